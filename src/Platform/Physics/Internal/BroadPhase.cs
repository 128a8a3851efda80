using System.Numerics;

namespace Platform.PhysicsInternal;

/// <summary>Finds the colliders near a region or along a cast without testing every collider.</summary>
internal abstract class BroadPhase
{
    public abstract int Count { get; }

    public abstract void Add(ColliderProxy proxy);

    public abstract void Remove(ColliderProxy proxy);

    /// <summary>Called after the proxy's bounds changed.</summary>
    public abstract void Update(ColliderProxy proxy);

    /// <summary>Called after the proxy's layer changed.</summary>
    public abstract void UpdateLayer(ColliderProxy proxy);

    /// <summary>
    /// Appends each proxy on a layer of the mask whose bounds overlap the region once (in no
    /// particular order).
    /// </summary>
    public abstract void Query(in Aabb region, List<ColliderProxy> into, int layerMask = ~0);

    /// <summary>
    /// The same proxies as <see cref="Query"/>, perhaps in another order, for callers whose results
    /// do not depend on it; a large region reaching far past everything filed costs no more than
    /// the part of it over what is filed.
    /// </summary>
    public virtual void QueryAnyOrder(in Aabb region, List<ColliderProxy> into, int layerMask = ~0) => Query(region, into, layerMask);

    /// <summary>Every proxy once, for maintenance passes.</summary>
    public abstract void All(List<ColliderProxy> into);

    /// <summary>
    /// Offers the visitor every proxy on a layer of the mask whose bounds, grown by radius, the ray
    /// meets within reach; candidates come roughly nearest first so a shrinking reach ends the walk early.
    /// </summary>
    public void Cast<T>(Vector3 origin, Vector3 dir, float radius, float maxDistance, int layerMask, ref T visitor) where T : struct, ICastVisitor
    {
        if (this is GridBroadPhase grid) grid.CastGrid(origin, dir, radius, maxDistance, layerMask, ref visitor);
        else ((BruteForceBroadPhase)this).CastAll(origin, dir, radius, maxDistance, layerMask, ref visitor);
    }
}
