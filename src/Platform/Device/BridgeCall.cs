namespace Platform;

/// <summary>One static call made through the bridge, as recorded by the host.</summary>
public sealed class BridgeCall
{
    internal BridgeCall(string className, string method, object?[] args, BridgeResultKind result, int frame)
    {
        ClassName = className;
        Method = method;
        Args = args;
        Result = result;
        Frame = frame;
    }

    public string ClassName { get; }

    public string Method { get; }

    /// <summary>The boxed arguments, copied at the moment of the call.</summary>
    public IReadOnlyList<object?> Args { get; }

    public BridgeResultKind Result { get; }

    /// <summary>The frame count when the call was made.</summary>
    public int Frame { get; }

    public object? Arg(int index) => index >= 0 && index < Args.Count ? Args[index] : null;

    public override string ToString() =>
        $"{ClassName}.{Method}({string.Join(", ", Args.Select(a => a switch { null => "null", string s => "\"" + s + "\"", _ => a.ToString() }))})";
}
