using System.Numerics;
using Platform.PhysicsInternal;

namespace Platform;

/// <summary>
/// An upright capsule moved by code: <see cref="Move"/> sweeps it through the world, sliding along
/// what it meets, climbing steps up to <see cref="StepOffset"/> and walkable slopes up to
/// <see cref="SlopeLimit"/>. It is a collider itself (bodies and queries see it) but it never
/// touches its own object's hierarchy. Switched off, it neither moves nor blocks.
/// </summary>
public sealed class CharacterMover : Collider, IProxyExclusion
{
    private const int MaxPasses = 4;

    [Persist] private float height = 2f;
    [Persist] private float radius = 0.5f;
    [Persist] private Vector3 center;
    [Persist] private float slopeLimit = 45f;
    [Persist] private float stepOffset = 0.3f;
    [Persist] private float skinWidth = 0.02f;
    [Persist] private float minMoveDistance = 0.0001f;

    private readonly List<ICharacterMoverHitHandler> handlers = new();
    private float feetAtStart;
    private readonly ColliderProxy[] overlapBuffer = new ColliderProxy[16];

    /// <summary>Full height of the capsule, caps included.</summary>
    public float Height
    {
        get => height;
        set { if (float.IsFinite(value)) { height = MathF.Abs(value); ShapeChanged(); } }
    }

    public float Radius
    {
        get => radius;
        set { if (float.IsFinite(value)) { radius = MathF.Abs(value); ShapeChanged(); } }
    }

    /// <summary>Centre of the capsule relative to the object's position.</summary>
    public Vector3 Center
    {
        get => center;
        set { if (value.IsFinite()) { center = value; ShapeChanged(); } }
    }

    /// <summary>Steepest walkable slope in degrees; steeper ground blocks like a wall.</summary>
    public float SlopeLimit
    {
        get => slopeLimit;
        set { if (float.IsFinite(value)) slopeLimit = Math.Clamp(value, 0f, 180f); }
    }

    /// <summary>Highest ledge the mover steps onto without jumping.</summary>
    public float StepOffset
    {
        get => stepOffset;
        set { if (float.IsFinite(value)) stepOffset = MathF.Max(0f, value); }
    }

    /// <summary>Gap kept between the capsule and what it touches.</summary>
    public float SkinWidth
    {
        get => skinWidth;
        set { if (float.IsFinite(value)) skinWidth = Math.Clamp(value, 0.001f, 0.5f); }
    }

    /// <summary>Moves shorter than this are skipped.</summary>
    public float MinMoveDistance
    {
        get => minMoveDistance;
        set { if (float.IsFinite(value)) minMoveDistance = MathF.Max(0f, value); }
    }

    /// <summary>Displacement of the last move divided by the frame time.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Whether the last move ended standing on something.</summary>
    public bool IsGrounded { get; private set; }

    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>World position of the capsule's centre.</summary>
    public Vector3 WorldCenter => Transform.Position + center * Vector3.Abs(Transform.LossyScale);

    internal override Pose CurrentPose()
    {
        var t = Transform;
        return new Pose(t.Position, Quaternion.Identity, t.LossyScale);
    }

    private protected override Shape CreateShape() => new CapsuleShape();

    private protected override void ApplyShape(Shape shape)
    {
        var c = (CapsuleShape)shape;
        c.LocalCenter = center;
        c.LocalRadius = radius;
        c.LocalHeight = MathF.Max(height, 2f * radius);
        c.Direction = 1;
    }

    protected override void OnEnabled()
    {
        Proxy.ActsAsBody = true;
        base.OnEnabled();
    }

    bool IProxyExclusion.Excludes(ColliderProxy proxy) =>
        proxy.UserData is Collider c && (c.Owner == Owner || c.Transform.IsChildOf(Transform));

    /// <summary>Moves by a displacement, sliding along obstacles; returns where it touched.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        var world = World;
        if (world is null || !motion.IsFinite())
        {
            CollisionFlags = CollisionFlags.None;
            return CollisionFlags.None;
        }
        world.BeforeQuery(~0);
        var space = world.Space;
        var proxy = Proxy;
        if (Transform.PoseVersion != SeenPoseVersion)
        {
            space.MoveCollider(proxy, CurrentPose());
            SeenPoseVersion = Transform.PoseVersion;
        }
        var shape = (CapsuleShape)proxy.Shape;
        var filter = MoveFilter(space);
        var start = Transform.Position;
        var p = start;
        float r = shape.Radius;
        var coreA = shape.PointA - start;
        var coreB = shape.PointB - start;
        var flags = CollisionFlags.None;
        feetAtStart = start.Y + MathF.Min(coreA.Y, coreB.Y) - r;

        p = Depenetrate(space, filter, p, coreA, coreB, r);
        if (motion.LengthSquared() >= minMoveDistance * minMoveDistance)
        {
            var horizontal = new Vector3(motion.X, 0f, motion.Z);
            float down = motion.Y;
            float climbed = 0f;
            if (stepOffset > 0f && down <= 0f && horizontal.LengthSquared() > 1e-10f && IsGrounded)
            {
                var before = p;
                p = Slide(space, filter, p, coreA, coreB, r, new Vector3(0f, stepOffset, 0f), false, ref flags, false);
                climbed = p.Y - before.Y;
            }
            p = Slide(space, filter, p, coreA, coreB, r, horizontal, true, ref flags, true);
            var vertical = new Vector3(0f, down - climbed, 0f);
            if (vertical.Y != 0f) p = Slide(space, filter, p, coreA, coreB, r, vertical, false, ref flags, true);
        }

        Transform.Position = p;
        space.MoveCollider(proxy, CurrentPose());
        SeenPoseVersion = Transform.PoseVersion;
        float dt = Clock.DeltaTime;
        Velocity = dt > 0f ? (p - start) / dt : Vector3.Zero;
        CollisionFlags = flags;
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        return flags;
    }

    /// <summary>Moves at a speed for this frame under gravity, sideways only; returns grounded.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        float dt = Clock.DeltaTime;
        var g = World?.Gravity ?? new Vector3(0f, -9.81f, 0f);
        var v = new Vector3(speed.X, 0f, speed.Z) * dt + g * dt * dt;
        Move(v);
        return IsGrounded;
    }

    private QueryFilter MoveFilter(PhysicsSpace space)
    {
        return new QueryFilter(space.Layers.MaskOf(Owner.Layer), false) { IgnoreProxy = Proxy, Exclude = this };
    }

    private Vector3 Depenetrate(PhysicsSpace space, in QueryFilter filter, Vector3 p, Vector3 a, Vector3 b, float r)
    {
        for (int iter = 0; iter < 4; iter++)
        {
            var core = ConvexCore.Capsule(p + a, p + b, r);
            int n = space.Overlap(core, filter, overlapBuffer);
            bool moved = false;
            for (int i = 0; i < n; i++)
            {
                if (!overlapBuffer[i].Shape.Penetration(core, out var normal, out float depth) || depth <= 1e-5f) continue;
                p += normal * (depth + 1e-4f);
                core = ConvexCore.Capsule(p + a, p + b, r);
                moved = true;
            }
            Array.Clear(overlapBuffer, 0, n);
            if (!moved) break;
        }
        return p;
    }

    private Vector3 Slide(PhysicsSpace space, in QueryFilter filter, Vector3 p, Vector3 a, Vector3 b, float r, Vector3 motion,
        bool walking, ref CollisionFlags flags, bool report)
    {
        float cosLimit = MathF.Cos(slopeLimit * Angles.Deg2Rad);
        var remaining = motion;
        var original = motion;
        for (int pass = 0; pass < MaxPasses; pass++)
        {
            float dist = remaining.Length();
            if (dist < 1e-6f) break;
            var dir = remaining / dist;
            var core = ConvexCore.Capsule(p + a, p + b, r);
            if (!space.Sweep(core, dir, dist + skinWidth, filter, out var hit))
            {
                p += remaining;
                break;
            }
            float travel = MathF.Max(0f, hit.Distance - skinWidth);
            p += dir * travel;
            var n = hit.Normal;
            float lowCenter = p.Y + MathF.Min(a.Y, b.Y);
            float highCenter = p.Y + MathF.Max(a.Y, b.Y);
            if (hit.Point.Y < lowCenter - r * 0.1f) flags |= CollisionFlags.Below;
            else if (hit.Point.Y > highCenter + r * 0.1f) flags |= CollisionFlags.Above;
            else flags |= CollisionFlags.Sides;
            if (report) ReportHit(hit, dir, dist);
            remaining = dir * (dist - travel);
            // Ground too steep to walk blocks a walking move like a wall.
            if (walking && n.Y > 0f && n.Y < cosLimit)
            {
                var flat = new Vector3(n.X, 0f, n.Z);
                if (flat.LengthSquared() > 1e-8f) n = Vector3.Normalize(flat);
            }
            // Coming down onto walkable ground, or onto the edge of a walkable step: stand there.
            if (!walking && motion.Y < 0f)
            {
                if (n.Y >= cosLimit) break;
                if (n.Y > 0f && hit.Point.Y <= feetAtStart + stepOffset + skinWidth && SurfaceNormal(hit).Y >= cosLimit) break;
            }
            float into = Vector3.Dot(remaining, n);
            if (into < 0f) remaining -= n * into;
            // Never slide back against the intended move.
            if (Vector3.Dot(remaining, original) <= 0f) break;
        }
        return p;
    }

    /// <summary>The normal of the surface itself at a hit (a box's top face when the capsule rests on its edge).</summary>
    private static Vector3 SurfaceNormal(in QueryHit hit)
    {
        switch (hit.Proxy.Shape)
        {
            case BoxShape box:
                {
                    var local = box.Box.ToLocal(hit.Point);
                    var best = hit.Normal;
                    float bestY = float.MinValue;
                    for (int i = 0; i < 3; i++)
                    {
                        float h = box.Box.Half.Component(i), l = local.Component(i);
                        if (MathF.Abs(l) < h - 1e-3f) continue;
                        var face = box.Box.Axis(i) * MathF.Sign(l);
                        if (face.Y > bestY) { bestY = face.Y; best = face; }
                    }
                    return best;
                }
            case HeightFieldShape field:
                field.HeightAt(hit.Point.X, hit.Point.Z, out var up);
                return up;
            default:
                return hit.Normal;
        }
    }

    private void ReportHit(in QueryHit hit, Vector3 dir, float length)
    {
        if (hit.Proxy.UserData is not Collider other) return;
        Owner.GetComponents(handlers);
        if (handlers.Count == 0) return;
        var info = new MoverHit(this, other, hit.Point, hit.Normal, dir, length);
        foreach (var h in handlers)
        {
            if (h is Behaviour { IsActiveAndEnabled: false }) continue;
            try
            {
                h.OnMoverHit(info);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        handlers.Clear();
    }
}
