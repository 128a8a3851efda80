using System.Numerics;
using Platform.PhysicsInternal;

namespace Platform;

/// <summary>What a cast struck: the collider, the point on its surface, the surface normal and how far the cast went.</summary>
public struct RayHit
{
    internal RayHit(in QueryHit hit)
    {
        Collider = (Collider)hit.Proxy.UserData!;
        Point = hit.Point;
        Normal = hit.Normal;
        Distance = hit.Distance;
    }

    public Collider Collider { get; }

    public Vector3 Point { get; }

    public Vector3 Normal { get; }

    /// <summary>Distance along the cast from its origin (for sphere and box casts, how far the shape moved).</summary>
    public float Distance { get; }

    public readonly RigidBody? RigidBody => Collider?.AttachedBody;

    public readonly Transform? Transform => Collider?.Transform;

    public override readonly string ToString() => $"RayHit({Collider?.Name}, {Point}, d={Distance})";
}
