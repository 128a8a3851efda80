/*
 * Keeps a capsule's settings and copies them into a CapsuleShape; each accepted change calls
 * ShapeChanged, which reapplies them all once the collider's proxy exists and until then does
 * nothing.
 */
using System.Numerics;
using Platform.PhysicsInternal;

namespace Platform;

/// <summary>A capsule: a cylinder with half-sphere caps, <see cref="Height"/> tall including the caps.</summary>
public sealed class CapsuleCollider : Collider
{
    [Persist] private Vector3 center;
    [Persist] private float radius = 0.5f;
    [Persist] private float height = 2f;
    [Persist] private CapsuleAxis direction = CapsuleAxis.Y;

    public Vector3 Center
    {
        get => center;
        set { if (value.IsFinite()) { center = value; ShapeChanged(); } }
    }

    public float Radius
    {
        get => radius;
        set { if (float.IsFinite(value)) { radius = MathF.Abs(value); ShapeChanged(); } }
    }

    public float Height
    {
        get => height;
        // NaN and infinity leave the old height in place; a negative value loses its sign, so -2
        // is stored as 2.
        set { if (float.IsFinite(value)) { height = MathF.Abs(value); ShapeChanged(); } }
    }

    public CapsuleAxis Direction
    {
        get => direction;
        set { if (Enum.IsDefined(value)) { direction = value; ShapeChanged(); } }
    }

    private protected override Shape CreateShape() => new CapsuleShape();

    private protected override void ApplyShape(Shape shape)
    {
        var c = (CapsuleShape)shape;
        c.LocalCenter = center;
        c.LocalRadius = radius;
        c.LocalHeight = height;
        // The shape takes the axis as a number, so the enum's values matter: Y must stay 1, the
        // value CharacterMover passes for its upright capsule.
        c.Direction = (int)direction;
    }
}
