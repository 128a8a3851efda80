namespace Platform;

/// <summary>
/// For tasks whose failure may outlive whoever would read it (a dropped fetch, a socket of a host
/// that is gone): the fault is marked seen, so collecting the task raises no unobserved task
/// exception. Whoever still holds the task reads its fault as before.
/// </summary>
public static class TaskFaults
{
    private static readonly Action<Task> Read = static t => _ = t.Exception;

    /// <summary>Marks the task's fault, when it comes, as seen; returns the task.</summary>
    public static T ObserveFaults<T>(this T task) where T : Task
    {
        task.ContinueWith(Read, CancellationToken.None,
            TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return task;
    }
}
