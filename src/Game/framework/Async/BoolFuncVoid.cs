namespace Engine.Base.Async;

/// <summary>A callback without arguments that answers yes or no.</summary>
public delegate bool BoolFuncVoid();
