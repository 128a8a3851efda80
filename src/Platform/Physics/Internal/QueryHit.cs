using System.Numerics;

namespace Platform.PhysicsInternal;

/// <summary>One result of a cast: the collider, how far along the cast, where, and the surface normal.</summary>
internal struct QueryHit
{
    public ColliderProxy Proxy;
    public float Distance;
    public Vector3 Point;
    public Vector3 Normal;

    /// <summary>Nearer first; equal distances in creation order.</summary>
    public static int Compare(in QueryHit a, in QueryHit b)
    {
        int c = a.Distance.CompareTo(b.Distance);
        return c != 0 ? c : a.Proxy.Order.CompareTo(b.Proxy.Order);
    }
}
