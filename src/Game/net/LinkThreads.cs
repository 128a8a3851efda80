namespace Game.Net;

/// <summary>
/// The send and receive threads of one battle link, and the lines the link logs when they start
/// and when it is terminated: the same for the TCP and the UDP link.
/// </summary>
public sealed class LinkThreads(string link, string openLine, string terminalLine)
{
    private Thread? send;
    private Thread? receive;
    private volatile bool started;

    /// <summary>Whether both threads have ended (or never started).</summary>
    public bool Ended => (send == null || !send.IsAlive) && (receive == null || !receive.IsAlive);

    /// <summary>Starts both as background threads (a link left open never keeps the process alive), then says so.</summary>
    public void Start(ThreadStart sendLoop, ThreadStart receiveLoop)
    {
        send = new Thread(sendLoop) { IsBackground = true, Name = "battle " + link + " send" };
        receive = new Thread(receiveLoop) { IsBackground = true, Name = "battle " + link + " receive" };
        started = true;
        send.Start();
        receive.Start();
        Log.Info(openLine);
    }

    /// <summary>The link's close: says it was terminated when its threads had started, then closes its socket, which ends them.</summary>
    public void Close(System.Action closeSocket)
    {
        if (started)
        {
            Log.Info(terminalLine);
        }
        closeSocket();
    }

    /// <summary>Waits, bounded, until both threads have ended; true when they have.</summary>
    public bool WaitForEnd(TimeSpan limit)
    {
        var until = Environment.TickCount64 + (long)limit.TotalMilliseconds;
        foreach (var thread in new[] { send, receive })
        {
            if (thread != null && !thread.Join(TimeSpan.FromMilliseconds(Math.Max(0, until - Environment.TickCount64))))
            {
                return false;
            }
        }
        return true;
    }
}
