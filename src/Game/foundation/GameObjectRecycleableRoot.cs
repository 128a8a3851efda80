namespace Base;

/// <summary>Tracks whether a pooled object is handed out and passes the pool's calls to its recyclable components.</summary>
public sealed class GameObjectRecycleableRoot : Behaviour
{
    [Persist] private bool _HasCallCycle = true;
    [Persist] private bool _HasCallAlloc;

    public bool IsHandedOut => _HasCallAlloc;

    public void OnAlloc()
    {
        if (_HasCallAlloc || !_HasCallCycle)
        {
            Log.Error("invalid pool object status " + Owner.Name);
            return;
        }
        _HasCallAlloc = true;
        _HasCallCycle = false;
        foreach (var r in Owner.GetComponents<GameObjectRecycleable>()) r.OnAlloc();
    }

    public void OnRecycle()
    {
        if (!_HasCallAlloc || _HasCallCycle)
        {
            Log.Error("invalid pool object status " + Owner.Name);
            return;
        }
        _HasCallAlloc = false;
        _HasCallCycle = true;
        foreach (var r in Owner.GetComponents<GameObjectRecycleable>()) r.OnRecycle();
    }

    protected override void OnDestroyed()
    {
        // The recycle hooks run once per hand-out, even when the object dies while handed out.
        if (_HasCallAlloc) OnRecycle();
    }
}
