using System.Net.Sockets;

namespace Game.Net;

/// <summary>One TCP connection of the RPC socket with its own receive buffers and send state.</summary>
internal sealed class RpcConnection
{
    private int closed;

    public RpcConnection(Socket socket, byte[] receiveKey, int serial)
    {
        Socket = socket;
        Reader = new RpcFrameReader(receiveKey);
        Serial = serial;
    }

    /// <summary>Numbers the socket's connections, from 1; requests remember the one they went out on.</summary>
    public int Serial { get; }

    public Socket Socket { get; }

    public RpcFrameReader Reader { get; }

    /// <summary>Set once the connect completed; guarded by the socket's link lock.</summary>
    public bool IsUp { get; set; }

    /// <summary>A send loop runs; guarded by the send queue's lock.</summary>
    public bool Sending { get; set; }

    public bool Closed => Volatile.Read(ref closed) != 0;

    public void Close()
    {
        if (Interlocked.Exchange(ref closed, 1) != 0) return;
        IsUp = false;
        try
        {
            Socket.Close();
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // Closing a broken socket may fail; it is gone either way.
        }
    }
}
