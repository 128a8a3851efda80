namespace Platform.UI;

/// <summary>What a persistent call passes to its method.</summary>
public enum PersistentArgument
{
    /// <summary>The event's own argument; an event without one calls a method without parameters.</summary>
    Dynamic,

    /// <summary>Nothing: the method takes no parameters, whatever the event carries.</summary>
    None,

    Int,
    Float,
    String,
    Bool,

    /// <summary>An engine object (a scene object or a component) fixed on the call.</summary>
    Object,
}

/// <summary>
/// A listener stored with a widget: a method by name on a target object, with its argument. Being a
/// plain serialisable record with an engine-object field, it is cloned on instantiate and its target
/// (and object argument) are remapped to the copy when they lie inside the copied hierarchy.
/// </summary>
[Serializable]
public sealed class PersistentCall
{
    public EngineObject? Target;
    public string Method = "";
    public PersistentArgument Argument;
    public int IntValue;
    public float FloatValue;
    public string? StringValue;
    public bool BoolValue;
    public EngineObject? ObjectValue;

    /// <summary>The fixed argument of this call; null for dynamic and parameterless calls.</summary>
    internal object? FixedArgument => Argument switch
    {
        PersistentArgument.Int => IntValue,
        PersistentArgument.Float => FloatValue,
        PersistentArgument.String => StringValue ?? "",
        PersistentArgument.Bool => BoolValue,
        PersistentArgument.Object => ObjectValue,
        _ => null,
    };

    internal Type? FixedArgumentType => Argument switch
    {
        PersistentArgument.Int => typeof(int),
        PersistentArgument.Float => typeof(float),
        PersistentArgument.String => typeof(string),
        PersistentArgument.Bool => typeof(bool),
        PersistentArgument.Object => ObjectValue?.GetType() ?? typeof(EngineObject),
        _ => null,
    };

    public override string ToString() => $"{Target?.Name ?? "(none)"}.{Method}({Argument})";
}
