namespace Game.Net;

/// <summary>The send and receive threads of one battle link.</summary>
public sealed class LinkThreads
{
    private Thread? send;
    private Thread? receive;
    private volatile bool started;

    /// <summary>Whether the threads were started.</summary>
    public bool Started => started;

    /// <summary>Whether both threads have ended (or never started).</summary>
    public bool Ended => (send == null || !send.IsAlive) && (receive == null || !receive.IsAlive);

    /// <summary>Starts both as background threads: a link left open never keeps the process alive.</summary>
    public void Start(string link, ThreadStart sendLoop, ThreadStart receiveLoop)
    {
        send = new Thread(sendLoop) { IsBackground = true, Name = "battle " + link + " send" };
        receive = new Thread(receiveLoop) { IsBackground = true, Name = "battle " + link + " receive" };
        started = true;
        send.Start();
        receive.Start();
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
