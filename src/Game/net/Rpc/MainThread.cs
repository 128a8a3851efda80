namespace Game.Net;

/// <summary>
/// Runs callbacks posted from any thread on the main thread, all of them in the next frame's input
/// phase; a second queue runs one callback per frame.
/// </summary>
public sealed class MainThread : Behaviour
{
    private static MainThread? _ins;

    static MainThread() => Host.ProcessReset += () => _ins = null;

    public static MainThread? ins => _ins.Exists() ? _ins : null;

    public bool enable_heartbeat;
    public float time;
    public float interval = 60f;

    private readonly object gate = new();
    private Queue<System.Action> tasks = new();
    private Queue<System.Action> task_swap = new();
    private readonly Queue<System.Action> perFrameTasks = new();

    protected override void OnWake()
    {
        if (!_ins.Exists()) _ins = this;
        ReceivedMessages.Ensure();
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(_ins, this)) _ins = null;
    }

    public void Post(System.Action? callback)
    {
        if (callback == null) return;
        lock (gate) tasks.Enqueue(callback);
    }

    public void PostPerFrameTask(System.Action? callback)
    {
        if (callback != null) perFrameTasks.Enqueue(callback);
    }

    public void Clear()
    {
        lock (gate) tasks.Clear();
    }

    public void ClearPerFrameTask() => perFrameTasks.Clear();

    public void StartHeartBeat(int seconds)
    {
        interval = seconds;
        time = Clock.Time;
        enable_heartbeat = true;
    }

    public void StopHeartBeat() => enable_heartbeat = false;

    public void ResumeHeartBeat() => enable_heartbeat = true;

    /// <summary>Callbacks waiting for the next frame step.</summary>
    public int PendingCount
    {
        get
        {
            lock (gate) return tasks.Count;
        }
    }

    /// <summary>Run in the frame's input phase, with the battle session's messages (see <see cref="ReceivedMessages"/>).</summary>
    internal void RunFrameStep()
    {
        // 1. Swap under the lock, so callbacks run outside it and may post for the next frame.
        Queue<System.Action>? queue = null;
        lock (gate)
        {
            if (tasks.Count > 0)
            {
                queue = tasks;
                tasks = task_swap;
                task_swap = queue;
            }
        }
        // 2. Everything posted before this step.
        if (queue != null)
        {
            while (queue.Count > 0) Run(queue.Dequeue());
        }
        // 3. One per-frame callback.
        if (perFrameTasks.Count > 0) Run(perFrameTasks.Dequeue());
        // 4. Heartbeat clock.
        if (enable_heartbeat && Clock.Time - time > interval) time = Clock.Time;
    }

    private static void Run(System.Action callback)
    {
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Log.Warning("[MainThread] a posted callback failed:");
            Log.Exception(e);
        }
    }
}
