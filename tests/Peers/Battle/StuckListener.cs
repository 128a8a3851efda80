using System.Net;
using System.Net.Sockets;

namespace Peers.Battle;

/// <summary>
/// A loopback listener that never accepts, with its backlog filled by connections of its own, so
/// that a further connect gets no answer at all (as from an address that drops packets) and
/// must end by the caller's time-out.
/// </summary>
public sealed class StuckListener : IDisposable
{
    private const int MaxFillers = 16;

    private readonly Socket listener;
    private readonly List<Socket> fillers = new();

    public StuckListener()
    {
        listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        listener.Bind(Loopback.AnyPort);
        listener.Listen(1);
        var target = new IPEndPoint(Loopback.Address, Port);
        for (int i = 0; i < MaxFillers; i++)
        {
            var filler = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            fillers.Add(filler);
            var connect = filler.ConnectAsync(target);
            // Closing the filler fails a connect still waiting; that failure is the expected end.
            connect.ContinueWith(static t => _ = t.Exception, TaskContinuationOptions.OnlyOnFaulted);
            // A connect left unanswered means the backlog is full.
            if (!connect.Wait(TimeSpan.FromMilliseconds(300)))
            {
                IsFull = true;
                break;
            }
        }
    }

    public int Port => ((IPEndPoint)listener.LocalEndPoint!).Port;

    /// <summary>Whether a connect is known to go unanswered now.</summary>
    public bool IsFull { get; }

    public void Dispose()
    {
        foreach (var filler in fillers)
        {
            try { filler.Close(); } catch (Exception) { }
        }
        listener.Close();
    }
}
