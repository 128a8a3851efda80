namespace Game.Net;

/// <summary>A reliable transport that exists only as a name: it never connects (the base link's behaviour).</summary>
public sealed class UdtSocket : SocketClient
{
    public UdtSocket()
    {
    }
}
