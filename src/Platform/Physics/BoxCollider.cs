using System.Numerics;
using Platform.PhysicsInternal;

namespace Platform;

/// <summary>A box of a given size around a centre in its object's frame.</summary>
public sealed class BoxCollider : Collider
{
    [Persist] private Vector3 center;
    [Persist] private Vector3 size = Vector3.One;

    public Vector3 Center
    {
        get => center;
        set { if (value.IsFinite()) { center = value; ShapeChanged(); } }
    }

    /// <summary>Full size along each local axis (scaled by the object's scale).</summary>
    public Vector3 Size
    {
        get => size;
        set { if (value.IsFinite()) { size = Vector3.Abs(value); ShapeChanged(); } }
    }

    private protected override Shape CreateShape() => new BoxShape();

    private protected override void ApplyShape(Shape shape)
    {
        var b = (BoxShape)shape;
        b.LocalCenter = center;
        b.LocalSize = size;
    }
}
