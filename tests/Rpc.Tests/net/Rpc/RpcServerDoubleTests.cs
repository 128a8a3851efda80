using System.Net.Sockets;
using Peers;
using Peers.Rpc;

namespace Rpc.Tests.Net.Rpc;

/// <summary>The RPC server double itself, which the client's tests stand on.</summary>
public sealed class RpcServerDoubleTests
{
    private static readonly TimeSpan Bounded = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Disposed while its accept loop stands between its check for the stop and its next accept
    /// (held there until the listener is stopped, a window too narrow to meet by chance), the double
    /// ends quietly: the accept on a stopped listener ends the loop instead of failing it.
    /// </summary>
    [Fact]
    public void DisposedBetweenItsChecksAndItsNextAcceptTheDoubleEndsQuietly()
    {
        var server = new RpcServerDouble(RpcLinkFixture.Key) { HoldAcceptUntilStopped = true };
        Exception? disposed;
        try
        {
            // Where the loop's first accept was already waiting, a client brings it round to the check again.
            using var client = new TcpClient();
            client.Connect(Loopback.Address, server.Port);
            Assert.True(server.WaitFor(s => s.AcceptHeld, Bounded), "the accept loop did not come round");
        }
        finally
        {
            disposed = Record.Exception(server.Dispose);
        }

        Assert.Null(disposed);
    }
}
