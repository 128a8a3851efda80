namespace Platform.PhysicsInternal;

/// <summary>Lets a caller leave out colliders by its own rule (a mover its own hierarchy).</summary>
internal interface IProxyExclusion
{
    bool Excludes(ColliderProxy proxy);
}

/// <summary>Which colliders a query or sweep considers.</summary>
internal struct QueryFilter
{
    public int Mask;
    public bool HitTriggers;
    public BodyState? IgnoreBody;
    public ColliderProxy? IgnoreProxy;
    public IProxyExclusion? Exclude;

    public QueryFilter(int mask, bool hitTriggers)
    {
        Mask = mask;
        HitTriggers = hitTriggers;
        IgnoreBody = null;
        IgnoreProxy = null;
        Exclude = null;
    }

    // Plain field tests first; the exclusion asks the caller's own rule.
    public readonly bool Accepts(ColliderProxy p) =>
        p.Enabled
        && (HitTriggers || !p.IsTrigger)
        && p != IgnoreProxy
        && (IgnoreBody is null || p.Body != IgnoreBody)
        && (Mask & (1 << (p.Layer & 31))) != 0
        && (Exclude is null || !Exclude.Excludes(p));
}
