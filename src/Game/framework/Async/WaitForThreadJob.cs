namespace Engine.Base.Async;

/// <summary>Runs a job on a new thread and waits until it has returned, or failed.</summary>
public class WaitForThreadJob : UserTypeWait
{
    protected readonly object locker = new();
    protected readonly Thread? thread;
    private volatile bool isDone;

    public WaitForThreadJob(VoidFuncVoid? job)
    {
        if (job == null)
        {
            isDone = true;
            return;
        }
        var host = Host.Current;
        thread = new Thread(() => RunJob(job, host)) { IsBackground = true, Name = "WaitForThreadJob" };
        thread.Start();
    }

    public bool IsDone => isDone;

    /// <summary>The job's thread; null when there was no job.</summary>
    public Thread? JobThread => thread;

    public override bool Loop() => !isDone;

    private void RunJob(VoidFuncVoid job, Host? host)
    {
        try
        {
            job();
        }
        catch (Exception e)
        {
            // Logged on the main thread; the wait still ends, or its routine would wait forever.
            if (host != null && Host.Current == host) host.Post(() => Log.Exception(e));
            else Log.Exception(e);
        }
        finally
        {
            lock (locker) isDone = true;
        }
    }
}
