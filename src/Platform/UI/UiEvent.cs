namespace Platform.UI;

/// <summary>
/// A widget event without argument (a click). Persistent calls run first, then runtime listeners in
/// the order they were added; a failing listener is logged and the others still run.
/// </summary>
[Serializable]
public sealed class UiEvent : UiEventBase
{
    private Action? runtime;
    private Action? snapshotOf;
    private Delegate[]? snapshot;

    /// <summary>Adds a runtime listener; instantiate does not copy it.</summary>
    public void AddListener(Action listener) => runtime += listener;

    public void RemoveListener(Action listener) => runtime -= listener;

    /// <summary>Removes the runtime listeners; persistent calls stay.</summary>
    public void RemoveAllListeners() => runtime = null;

    public int ListenerCount => runtime?.GetInvocationList().Length ?? 0;

    public void Invoke()
    {
        InvokePersistent(null, null);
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
                ((Action)d)();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
