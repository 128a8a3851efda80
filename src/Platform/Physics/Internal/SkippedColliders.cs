namespace Platform.PhysicsInternal;

/// <summary>Leaves out of a query the colliders a caller's rule passes over.</summary>
internal sealed class SkippedColliders : IProxyExclusion
{
    public Predicate<Collider>? Rule;

    public bool Excludes(ColliderProxy proxy) => proxy.UserData is Collider c && Rule!(c);
}
