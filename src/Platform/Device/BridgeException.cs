namespace Platform;

/// <summary>
/// An error raised on the Java side of the bridge: a missing class, a failing method, an argument
/// that cannot cross. Callers see it as the device would throw it.
/// </summary>
public sealed class BridgeException : Exception
{
    public BridgeException(string message)
        : base(message)
    {
    }

    public BridgeException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
