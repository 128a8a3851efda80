using System.Diagnostics;
using Peers.Battle;

namespace Net.Tests.Net;

/// <summary>
/// A host, the battle double and the client's links to it. Disposing terminates the links, checks
/// that their threads ended within a bound, and stops the double.
/// </summary>
public sealed class LinkFixture : IDisposable
{
    public static readonly TimeSpan Wait = TimeSpan.FromSeconds(5);

    private readonly List<SocketClient> links = new();

    public LinkFixture(bool manualClock = false)
    {
        Host = new Host();
        if (manualClock)
        {
            Clock = new ManualWallClock(new DateTime(2026, 12, 18, 12, 0, 0, DateTimeKind.Utc));
            WallClock.Use(Clock);
        }
        Server = new BattleDouble();
    }

    public Host Host { get; }

    public ManualWallClock? Clock { get; }

    public BattleDouble Server { get; }

    /// <summary>A started TCP link to the double and the double's side of it.</summary>
    public (TcpSocket Link, BattleDoubleClient Peer) ConnectTcp() => ConnectTcp(new TcpSocket());

    /// <summary>Starts <paramref name="link"/> (one made with a test's seams) against the double.</summary>
    public (TcpSocket Link, BattleDoubleClient Peer) ConnectTcp(TcpSocket link)
    {
        links.Add(link);
        // Only connections accepted from now on: a closed one may have had the same local port.
        int before = Server.Clients.Count;
        Assert.True(link.Startup(Server.Address, Server.TcpPort), "the TCP link did not start");
        BattleDoubleClient? peer = null;
        Assert.True(Server.WaitUntil(() => (peer = Server.Clients.Skip(before).FirstOrDefault(c => c.RemoteEndPoint.Equals(link.LocalEndPoint))) != null, Wait),
            "the double did not accept the link");
        return (link, peer!);
    }

    public UdpSocket StartUdp(int port)
    {
        var link = new UdpSocket();
        links.Add(link);
        Assert.True(link.Startup(Server.Address, port), "the UDP link did not start");
        return link;
    }

    public T Track<T>(T link) where T : SocketClient
    {
        links.Add(link);
        return link;
    }

    /// <summary>The next message the link received, waiting for it within the bound.</summary>
    public static MsgStream Pick(SocketClient link, TimeSpan? limit = null)
    {
        MsgStream? msg = null;
        Assert.True(Until(() => (msg = link.PickOneMsg()) != null, limit), "no message arrived");
        return msg!;
    }

    /// <summary>Polls until the condition holds or the bound passes; the result says which.</summary>
    public static bool Until(Func<bool> condition, TimeSpan? limit = null)
    {
        var clock = Stopwatch.StartNew();
        var max = limit ?? Wait;
        while (!condition())
        {
            if (clock.Elapsed > max) return false;
            Thread.Sleep(2);
        }
        return true;
    }

    /// <summary>Whether the socket was closed (a closed socket refuses every question).</summary>
    public static bool IsClosed(System.Net.Sockets.Socket socket)
    {
        try
        {
            _ = socket.Available;
            return false;
        }
        catch (ObjectDisposedException)
        {
            return true;
        }
    }

    public static bool ThreadsEnded(SocketClient link) => link switch
    {
        TcpSocket tcp => tcp.WaitForThreads(Wait),
        UdpSocket udp => udp.WaitForThreads(Wait),
        _ => true,
    };

    public void Dispose()
    {
        try
        {
            foreach (var link in links)
            {
                link.Terminal();
                Assert.True(ThreadsEnded(link), "a link's threads outlived Terminal");
            }
        }
        finally
        {
            Server.Dispose();
            Host.Dispose();
        }
    }
}
