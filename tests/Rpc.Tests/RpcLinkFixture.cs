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

    /// <summary>Steps frames until the condition holds; false after <paramref name="seconds"/> of wall time.</summary>
    public bool WaitFor(Func<bool> condition, double seconds = 5)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            Host.Step();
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
