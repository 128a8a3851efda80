namespace Platform.PhysicsInternal;

/// <summary>Which colliders a query or sweep considers.</summary>
internal struct QueryFilter
{
    public int Mask;
    public bool HitTriggers;
    public BodyState? IgnoreBody;
    public ColliderProxy? IgnoreProxy;

    public QueryFilter(int mask, bool hitTriggers)
    {
        Mask = mask;
        HitTriggers = hitTriggers;
        IgnoreBody = null;
        IgnoreProxy = null;
    }

    public readonly bool Accepts(ColliderProxy p) =>
        p.Enabled
        && (HitTriggers || !p.IsTrigger)
        && (Mask & (1 << (p.Layer & 31))) != 0
        && p != IgnoreProxy
        && (IgnoreBody is null || p.Body != IgnoreBody);
}
