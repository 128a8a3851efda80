namespace Platform.UI;

/// <summary>
/// The part of a widget event shared by its forms: the persistent calls, which are copied with the
/// widget when it is instantiated. Runtime listeners live in the derived forms as delegates, which
/// instantiate does not copy.
/// </summary>
[Serializable]
public abstract class UiEventBase
{
    private List<PersistentCall>? persistent;

    public IReadOnlyList<PersistentCall> PersistentCalls => (IReadOnlyList<PersistentCall>?)persistent ?? Array.Empty<PersistentCall>();

    public int PersistentCount => persistent?.Count ?? 0;

    /// <summary>Adds a call of a method by name on a target; it survives instantiate.</summary>
    public PersistentCall AddPersistentCall(EngineObject target, string method, PersistentArgument argument = PersistentArgument.Dynamic)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentException.ThrowIfNullOrEmpty(method);
        var call = new PersistentCall { Target = target, Method = method, Argument = argument };
        (persistent ??= new List<PersistentCall>()).Add(call);
        return call;
    }

    public PersistentCall AddPersistentCall(EngineObject target, string method, int value)
    {
        var call = AddPersistentCall(target, method, PersistentArgument.Int);
        call.IntValue = value;
        return call;
    }

    public PersistentCall AddPersistentCall(EngineObject target, string method, float value)
    {
        var call = AddPersistentCall(target, method, PersistentArgument.Float);
        call.FloatValue = value;
        return call;
    }

    public PersistentCall AddPersistentCall(EngineObject target, string method, string value)
    {
        var call = AddPersistentCall(target, method, PersistentArgument.String);
        call.StringValue = value;
        return call;
    }

    public PersistentCall AddPersistentCall(EngineObject target, string method, bool value)
    {
        var call = AddPersistentCall(target, method, PersistentArgument.Bool);
        call.BoolValue = value;
        return call;
    }

    public PersistentCall AddPersistentCall(EngineObject target, string method, EngineObject? value)
    {
        var call = AddPersistentCall(target, method, PersistentArgument.Object);
        call.ObjectValue = value;
        return call;
    }

    public void RemovePersistentCalls() => persistent?.Clear();

    /// <summary>Persistent calls first, in order, each isolated from the others' failures.</summary>
    private protected void InvokePersistent(Type? dynamicType, object? dynamicValue)
    {
        var calls = persistent;
        if (calls == null) return;
        int count = calls.Count;
        for (int i = 0; i < count && i < calls.Count; i++)
        {
            PersistentCallInvoker.Invoke(calls[i], dynamicType, dynamicValue);
        }
    }
}
