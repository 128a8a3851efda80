using System.Net.Sockets;

namespace Net.Tests.Net;

/// <summary>
/// A datagram link's send (<see cref="UdpSocket.Sender"/>) that, the first time
/// <paramref name="hold"/> holds, stays in flight until its socket is closed and then sends:
/// a send that Terminal cuts short. The hold is bounded (<see cref="LinkFixture.Wait"/>).
/// </summary>
public sealed class HeldSend(Func<bool> hold)
{
    private volatile bool held;

    /// <summary>A send was held.</summary>
    public bool Held => held;

    public int Send(Socket socket, byte[] datagram, int length)
    {
        if (!held && hold())
        {
            held = true;
            LinkFixture.Until(() => LinkFixture.IsClosed(socket));
        }
        return socket.Send(datagram, 0, length, SocketFlags.None);
    }
}
