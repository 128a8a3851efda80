/*
 * Keeps a sphere's centre and radius in persisted fields; setters that accept a value call
 * ShapeChanged, and ApplyShape copies both fields into the physics shape.
 */
using System.Numerics;
using Platform.PhysicsInternal;

namespace Platform;

/// <summary>A sphere; its radius scales with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    [Persist] private Vector3 center;
    [Persist] private float radius = 0.5f;

    public Vector3 Center
    {
        get => center;
        set { if (value.IsFinite()) { center = value; ShapeChanged(); } }
    }

    public float Radius
    {
        get => radius;
        // NaN or infinity leaves the radius unchanged; -2 is stored as 2.
        set { if (float.IsFinite(value)) { radius = MathF.Abs(value); ShapeChanged(); } }
    }

    private protected override Shape CreateShape() => new SphereShape();

    private protected override void ApplyShape(Shape shape)
    {
        // The cast relies on CreateShape returning a SphereShape.
        var s = (SphereShape)shape;
        s.LocalCenter = center;
        s.LocalRadius = radius;
    }
}
