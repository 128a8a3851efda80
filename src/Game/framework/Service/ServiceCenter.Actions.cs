namespace Quorvex.Framework;

/// <summary>Work posted from any thread, run on the main thread in the next frame.</summary>
public sealed partial class ServiceCenter
{
    private readonly object actionLock = new();
    private List<System.Action> actionQueue = new();
    private List<System.Action> localActionQueue = new();
    private volatile bool isActionQueueEmpty = true;

    /// <summary>Runs the action on the main thread after the next frame's service step; safe from any thread.</summary>
    public void RunOnGameThread(System.Action action)
    {
        ArgumentNullException.ThrowIfNull(action, "Action");
        lock (actionLock)
        {
            actionQueue.Add(action);
            isActionQueueEmpty = false;
        }
    }

    private void RunPostedActions()
    {
        if (isActionQueueEmpty) return;
        localActionQueue.Clear();
        lock (actionLock)
        {
            // Swapped, not copied: posting stays allocation-free once both lists have grown.
            (localActionQueue, actionQueue) = (actionQueue, localActionQueue);
            isActionQueueEmpty = true;
        }
        foreach (var action in localActionQueue)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                // One failing action must not drop the rest of the frame's queue.
                Log.Exception(e);
            }
        }
        localActionQueue.Clear();
    }
}
