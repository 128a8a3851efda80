namespace Platform.UI;

/// <summary>
/// A widget event with one argument (a new value). Persistent calls run first, then runtime listeners
/// in the order they were added; a failing listener is logged and the others still run.
/// </summary>
[Serializable]
public sealed class UiEvent<T> : UiEventBase
{
    private Action<T>? runtime;
    private Action<T>? snapshotOf;
    private Delegate[]? snapshot;

    /// <summary>Adds a runtime listener; instantiate does not copy it.</summary>
    public void AddListener(Action<T> listener) => runtime += listener;

    public void RemoveListener(Action<T> listener) => runtime -= listener;

    /// <summary>Removes the runtime listeners; persistent calls stay.</summary>
    public void RemoveAllListeners() => runtime = null;

    public int ListenerCount => runtime?.GetInvocationList().Length ?? 0;

    public void Invoke(T value)
    {
        // Boxing the value only when a persistent call needs it keeps value events allocation-free.
        if (PersistentCount > 0) InvokePersistent(typeof(T), value);
        var current = runtime;
        if (current == null) return;
        if (!ReferenceEquals(snapshotOf, current))
        {
            snapshot = current.GetInvocationList();
            snapshotOf = current;
        }
        foreach (var d in snapshot!)
        {
            try
            {
                ((Action<T>)d)(value);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
