namespace Quorvex.Framework;

/// <summary>Asynchronous tasks: stepped once per frame on the main thread, or on the centre's worker thread.</summary>
public sealed partial class ServiceCenter
{
    /// <summary>How long the worker sleeps between checks of its stop flag when it has nothing to do.</summary>
    public const int WORKER_IDLE_WAIT_MS = 1000;

    private readonly object asyncLock = new();
    private readonly LinkedList<AsyncTask.Executer> asyncTasks = new();
    private volatile bool asyncTerminateFlag;
    private AutoResetEvent? asyncWait;
    private Thread? asyncThread;

    /// <summary>The worker thread while it runs; null without multithreading and after the centre is destroyed.</summary>
    public Thread? WorkerThread => asyncThread;

    /// <summary>Executers queued on the worker.</summary>
    public int WorkerTaskCount
    {
        get
        {
            lock (asyncLock) return asyncTasks.Count;
        }
    }

    /// <summary>Queues the task's executer from the main thread in the next frame.</summary>
    public void RunAsyncTask(AsyncTask task)
    {
        ArgumentNullException.ThrowIfNull(task);
        RunOnGameThread(() => StartExecuter(task));
    }

    private void StartExecuter(AsyncTask task)
    {
        var executer = task.GetExecuter();
        var wait = asyncWait;
        if (!UseMultithreading || !task.CanRunOnThread || asyncThread == null || wait == null)
        {
            StartRoutine(executer);
            return;
        }
        lock (asyncLock) asyncTasks.AddLast(executer);
        wait.Set();
    }

    private void StartWorker()
    {
        asyncTerminateFlag = false;
        asyncWait = new AutoResetEvent(false);
        asyncThread = new Thread(WorkerLoop) { IsBackground = true, Name = "ServiceCenter worker" };
        asyncThread.Start(asyncWait);
    }

    /// <summary>Tells the worker to end; it is not waited for, a step in flight finishes first.</summary>
    private void StopWorker()
    {
        if (asyncThread == null) return;
        asyncTerminateFlag = true;
        asyncWait?.Set();
        asyncThread = null;
    }

    private void WorkerLoop(object? state)
    {
        var wait = (AutoResetEvent)state!;
        while (true)
        {
            if (asyncTerminateFlag)
            {
                lock (asyncLock) asyncTasks.Clear();
                return;
            }
            bool empty;
            lock (asyncLock) empty = asyncTasks.Count == 0;
            if (empty)
            {
                wait.WaitOne(WORKER_IDLE_WAIT_MS);
                continue;
            }
            // While executers remain they are stepped again and again, without a pause.
            StepWorkerTasks();
        }
    }

    /// <summary>One pass over the queued executers: each takes one step, the finished ones leave.</summary>
    private void StepWorkerTasks()
    {
        LinkedListNode<AsyncTask.Executer>? node;
        lock (asyncLock) node = asyncTasks.First;
        while (node != null && !asyncTerminateFlag)
        {
            LinkedListNode<AsyncTask.Executer>? next;
            lock (asyncLock) next = node.Next;
            bool keep;
            try
            {
                keep = node.Value.MoveNext();
            }
            catch (Exception e)
            {
                // The task is dropped; its failure is logged on the main thread, where the log is read.
                keep = false;
                RunOnGameThread(() => Log.Exception(e));
            }
            if (!keep)
            {
                lock (asyncLock)
                {
                    if (node.List == asyncTasks) asyncTasks.Remove(node);
                }
            }
            node = next;
        }
    }
}
