using System.Diagnostics;
using System.Text;
using Peers.Rpc;

namespace Rpc.Tests;

/// <summary>
/// A host with a dispatcher, the RPC server double on loopback and the client pointed at it.
/// Frames are stepped while waiting for the network, every wait bounded by wall time.
/// </summary>
internal sealed class RpcLinkFixture : IDisposable
{
    public readonly Host Host;
    public readonly RpcServerDouble Server;
    public readonly InMemoryRoomRegistry Rooms = new("127.0.0.1", 4321);
    public readonly List<LogEntry> Lines = new();

    public RpcLinkFixture(bool dispatcher = true, bool gateway = false, HostOptions? options = null)
    {
        Host = new Host(options);
        Log.MessageLogged += e =>
        {
            lock (Lines) Lines.Add(e);
        };
        Server = new RpcServerDouble(Key, Rooms);
        RpcSettings.Current = new RpcSettings { EndpointHost = "127.0.0.1", EndpointPort = Server.Port };
        if (dispatcher) new SceneObject("Dispatcher").AddComponent<MainThread>();
        if (gateway) new SceneObject("Gateway").AddComponent<GatewayServer>();
    }

    public static byte[] Key => Encoding.ASCII.GetBytes(new RpcSettings().DefaultKey);

    public static RpcClient Client => RpcClient.ins;

    /// <summary>How long a wait on the double's threads may take: room for a loaded machine.</summary>
    public static readonly TimeSpan Limit = Threads.JoinLimit;

    /// <summary>How far a wait's game time may run ahead of the wall clock: a second of frames, far below the client's time-outs.</summary>
    public const double GAME_LEAD_SECONDS = 1;

    /// <summary>
    /// Steps frames until the condition holds; false after <paramref name="seconds"/> of wall time
    /// (<see cref="Limit"/> when not given). The client's request time-out (10 s) and keep-alive
    /// (12 s or more after the link comes up) count game time, while the double answers in wall
    /// time; so the frames are paced, game time running at most <see cref="GAME_LEAD_SECONDS"/>
    /// ahead of the wall time waited. A double that a loaded machine holds up then has nine
    /// seconds of wall time to answer before a request expires, and no keep-alive comes between
    /// the calls a test counts. Unpaced, the frames ran some thirty game seconds a wall second.
    /// </summary>
    public bool WaitFor(Func<bool> condition, double? seconds = null)
    {
        double limit = seconds ?? Limit.TotalSeconds;
        var clock = Stopwatch.StartNew();
        double gameStart = Clock.UnscaledTime;
        while (!condition())
        {
            double wall = clock.Elapsed.TotalSeconds;
            if (wall > limit) return false;
            if (Clock.UnscaledTime - gameStart <= wall + GAME_LEAD_SECONDS) Host.Step();
            Thread.Sleep(1);
        }
        return true;
    }

    public void Connect()
    {
        Client.Connect("", 0);
        // The status copy arrives a frame late: right after a reconnect it still says Connected for
        // the old link, so the link itself must be up too before anything is sent on it.
        Assert.True(WaitFor(() => Client.IsConnected && Client.Status == RpcTcpSocket.Status.Connected), "the client did not connect");
    }

    /// <summary>Sends a request and counts the answers its callback gets.</summary>
    public List<RpcRespone> Send(string service, string method, string json = "")
    {
        var answers = new List<RpcRespone>();
        Client.SendRequest(service, method, json, answers.Add);
        return answers;
    }

    public bool Logged(LogLevel level, string fragment)
    {
        lock (Lines) return Lines.Any(l => l.Level == level && l.Text.Contains(fragment, StringComparison.Ordinal));
    }

    public void Dispose()
    {
        RpcClient.ins.socket.Terminal();
        Server.Dispose();
        Host.Dispose();
    }
}
