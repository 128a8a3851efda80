namespace Platform;

/// <summary>A method call at a time into a clip, by name on the behaviours of the animated object, with an optional argument.</summary>
public sealed record AnimationEvent(float Time, string FunctionName, object? Argument = null);
