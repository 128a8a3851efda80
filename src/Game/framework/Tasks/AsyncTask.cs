using System.Collections;

namespace Quorvex.Framework;

/// <summary>
/// One step of a chain of work polled until <see cref="IsDone"/>: once per frame on the main thread, or
/// continuously on the centre's worker thread. Its handler runs on the main thread when it is done and
/// decides what runs next: a plain value starts the next task with that value, a task starts that task's chain.
/// </summary>
public class AsyncTask : C0
{
    protected ServiceCenter? center;
    protected bool canRunOnThread;
    protected volatile bool isExecuting;
    protected Func<AsyncTask, object?>? handler;
    protected System.Action<AsyncTask>? progress;
    protected AsyncTask? parent;
    protected AsyncTask? child;
    private readonly Executer executer;
    private System.Action? completionStep;

    public AsyncTask(bool canRunOnThread = false)
    {
        this.canRunOnThread = canRunOnThread;
        executer = new Executer(this);
    }

    /// <summary>The value handed on by the task before this one.</summary>
    public object? Result { get; set; }

    public bool CanRunOnThread => canRunOnThread;

    public bool IsExecuting => isExecuting;

    public ServiceCenter? Center => center;

    public AsyncTask? Parent => parent;

    public AsyncTask? Child => child;

    /// <summary>The first task of this task's chain.</summary>
    public AsyncTask Root
    {
        get
        {
            var task = this;
            for (int guard = 0; task.parent != null && guard < MAX_CHAIN; guard++) task = task.parent;
            return task;
        }
    }

    /// <summary>Run on the main thread when the task is done; its result decides the next task.</summary>
    public Func<AsyncTask, object?>? Handler
    {
        get => handler;
        set => handler = value;
    }

    /// <summary>Called at every step, on the thread that steps the task.</summary>
    public System.Action<AsyncTask>? Progress
    {
        get => progress;
        set => progress = value;
    }

    /// <summary>Longest chain walked, so that a chain linked into a loop cannot hang the main thread.</summary>
    public const int MAX_CHAIN = 4096;

    /// <summary>Makes <paramref name="next"/> the task after this one; returns it, for chaining.</summary>
    public AsyncTask Then(AsyncTask next)
    {
        ArgumentNullException.ThrowIfNull(next);
        child = next;
        next.parent = this;
        return next;
    }

    /// <summary>Starts this task on the centre.</summary>
    public void Start(ServiceCenter center)
    {
        ArgumentNullException.ThrowIfNull(center);
        this.center = center;
        _StartTask(this);
    }

    public virtual bool IsDone() => true;

    public Executer GetExecuter() => executer;

    public void _StartTask(AsyncTask task)
    {
        if (!center.Exists())
        {
            Log.Error("AsyncTask: there is no ServiceCenter to run the task on.");
            return;
        }
        task.isExecuting = true;
        task.center = center;
        center.RunAsyncTask(task);
    }

    public void _ProgressTask() => progress?.Invoke(this);

    public void _CompleteTask()
    {
        if (handler == null) return;
        if (!center.Exists()) return;
        center.RunOnGameThread(completionStep ??= Complete);
    }

    /// <summary>The task to start after this one, given what its handler returned.</summary>
    public AsyncTask? _NextTask(object? result)
    {
        if (result is AsyncTask replacement)
        {
            if (child != null)
            {
                replacement.child = child.child;
                if (replacement.child != null) replacement.child.parent = replacement;
                replacement.handler = child.handler;
            }
            else
            {
                Log.Warning("AsyncTask: a handler returned a task after the last task of its chain; it runs with its own continuation.");
            }
            return _SearchValidTaskFrom(replacement);
        }
        if (child == null) return null;
        child.Result = result;
        return child;
    }

    /// <summary>The topmost task above <paramref name="task"/>, or null when a task on the way already runs.</summary>
    public AsyncTask? _SearchValidTaskFrom(AsyncTask task)
    {
        var at = task;
        for (int guard = 0; guard < MAX_CHAIN; guard++)
        {
            if (at.isExecuting) return null;
            if (at.parent == null) return at;
            at = at.parent;
        }
        Log.Error("AsyncTask: the chain is longer than " + MAX_CHAIN + " tasks or linked into a loop; nothing is started.");
        return null;
    }

    private void Complete()
    {
        var h = handler;
        if (h == null) return;
        var next = _NextTask(h(this));
        if (next != null) _StartTask(next);
    }

    /// <summary>One step of the task: true while it is not done.</summary>
    private bool Step()
    {
        _ProgressTask();
        if (!IsDone()) return true;
        _CompleteTask();
        return false;
    }

    /// <summary>Advances its task one step per call; a routine or the worker thread drives it.</summary>
    public sealed class Executer : IEnumerator
    {
        private readonly AsyncTask task;

        internal Executer(AsyncTask task) => this.task = task;

        public AsyncTask Task => task;

        public object? Current => null;

        public bool MoveNext() => task.Step();

        public void Reset()
        {
        }
    }
}
