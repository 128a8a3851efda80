namespace Game.Net;

/// <summary>A transport that exists only as a name: it never connects; nothing creates one.</summary>
public sealed class kcpSocket : SocketClient
{
    public kcpSocket()
    {
    }
}
