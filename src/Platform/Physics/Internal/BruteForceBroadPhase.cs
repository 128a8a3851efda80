/*
 * Keeps the proxies in one unsorted list and checks each against the layer mask and bounds on
 * every query or cast. Each proxy's Slot holds its index in that list, which lets Remove work
 * without a search. Bounds and layers are read from the proxy at query time, so the two update
 * methods have nothing to do.
 */
using System.Numerics;

namespace Platform.PhysicsInternal;

/// <summary>Tests every collider: the baseline the grid is measured against.</summary>
internal sealed class BruteForceBroadPhase : BroadPhase
{
    private readonly List<ColliderProxy> proxies = new();

    public override int Count => proxies.Count;

    public override void Add(ColliderProxy proxy)
    {
        proxy.Slot = proxies.Count;
        proxies.Add(proxy);
    }

    public override void Remove(ColliderProxy proxy)
    {
        int i = proxy.Slot;
        // A negative slot means the proxy is not filed, so removing it twice is harmless.
        if (i < 0) return;
        int last = proxies.Count - 1;
        // The last proxy fills the gap: removing slot 1 of 4 moves slot 3 into 1. Slot is cleared
        // at the end because the removed proxy may itself be the last one.
        proxies[i] = proxies[last];
        proxies[i].Slot = i;
        proxies.RemoveAt(last);
        proxy.Slot = -1;
    }

    public override void Update(ColliderProxy proxy) { }

    public override void UpdateLayer(ColliderProxy proxy) { }

    public override void Query(in Aabb region, List<ColliderProxy> into, int layerMask = ~0)
    {
        foreach (var p in proxies)
            if ((layerMask & (1 << (p.Layer & 31))) != 0 && p.Bounds.Overlaps(region)) into.Add(p);
    }

    public override void All(List<ColliderProxy> into) => into.AddRange(proxies);

    internal void CastAll<T>(Vector3 origin, Vector3 dir, float radius, float maxDistance, int layerMask, ref T visitor) where T : struct, ICastVisitor
    {
        for (int i = 0; i < proxies.Count; i++)
        {
            var p = proxies[i];
            // The visitor returns the reach for the remaining proxies, so a close hit can rule out
            // later ones by their bounds alone.
            if ((layerMask & (1 << (p.Layer & 31))) != 0 && p.Bounds.Inflated(radius).Ray(origin, dir, maxDistance, out _, out _))
                maxDistance = visitor.Visit(p, maxDistance);
        }
    }
}
