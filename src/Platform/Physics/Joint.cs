using System.Numerics;
using Platform.PhysicsInternal;

namespace Platform;

/// <summary>
/// Ties the rigid body on its object to a connected body (or to its place in the world) at an
/// anchor. The joint's frame is given by <see cref="Axis"/> (its x) and a secondary axis (its y),
/// in the object's frame. The relative rotation when the joint is switched on is its rest pose.
/// An auto-configured connected anchor is worked out once, when the joint is first made with its
/// connected body, and kept: switching the joint or its bodies off and on again, wherever they lie
/// meanwhile, joins them where they were first joined. An auto-configured joint to the world keeps no such anchor:
/// each time it is built again it is anchored where its body stands then. Destroying or
/// switching off the joint removes it.
/// </summary>
public abstract class Joint : Behaviour
{
    [Persist] private RigidBody? connectedBody;
    [Persist] private Vector3 anchor;
    [Persist] private Vector3 connectedAnchor;
    [Persist] private bool autoConfigureConnectedAnchor = true;
    /// <summary>Whether the auto-configured connected anchor was worked out for the present anchor and connected body.</summary>
    [Persist] private bool connectedAnchorKept;
    [Persist] private Vector3 axis = Vector3.UnitX;
    [Persist] private bool enableCollision;
    [Persist] private float maxCorrectionVelocity = JointState.DefaultMaxCorrectionVelocity;
    [Persist] private float maxCorrectionAngularVelocity = JointState.DefaultMaxCorrectionAngularVelocity;

    internal JointState? State;
    private JointState? spare;

    /// <summary>Takes the joint out of the simulation, keeping its state for the next build.</summary>
    internal void Retire()
    {
        if (State is not null) spare = State;
        State = null;
    }
    internal PhysicsWorld? World;
    internal bool Pending;

    public RigidBody? ConnectedBody
    {
        get => connectedBody;
        set { connectedBody = value; connectedAnchorKept = false; Rebuild(); }
    }

    /// <summary>Anchor point in the object's frame.</summary>
    public Vector3 Anchor
    {
        get => anchor;
        set { if (value.IsFinite()) { anchor = value; connectedAnchorKept = false; Rebuild(); } }
    }

    /// <summary>Anchor in the connected body's frame (a world point without one); computed while auto-configured.</summary>
    public Vector3 ConnectedAnchor
    {
        get => connectedAnchor;
        set { if (value.IsFinite()) { connectedAnchor = value; autoConfigureConnectedAnchor = false; Rebuild(); } }
    }

    public bool AutoConfigureConnectedAnchor
    {
        get => autoConfigureConnectedAnchor;
        set { autoConfigureConnectedAnchor = value; connectedAnchorKept = false; Rebuild(); }
    }

    /// <summary>The joint's main axis (its x) in the object's frame.</summary>
    public Vector3 Axis
    {
        get => axis;
        set { if (value.IsFinite() && value.LengthSquared() > 1e-12f) { axis = value; Rebuild(); } }
    }

    /// <summary>Whether the two joined bodies still collide with each other.</summary>
    public bool EnableCollision
    {
        get => enableCollision;
        set { enableCollision = value; if (State is not null) State.EnableCollision = value; }
    }

    /// <summary>
    /// Fastest the joint pulls its anchors back together when they drift apart, in m/s; the
    /// bodies' own <see cref="RigidBody.MaxDepenetrationVelocity"/> does not bound it.
    /// </summary>
    public float MaxCorrectionVelocity
    {
        get => maxCorrectionVelocity;
        set
        {
            if (!float.IsFinite(value)) return;
            maxCorrectionVelocity = MathF.Max(0f, value);
            if (State is not null) State.MaxCorrectionVelocity = maxCorrectionVelocity;
        }
    }

    /// <summary>
    /// Fastest the joint turns a locked or limited axis back, in rad/s; the bodies' spin cap
    /// (<see cref="RigidBody.MaxAngularVelocity"/>) still holds after each step.
    /// </summary>
    public float MaxCorrectionAngularVelocity
    {
        get => maxCorrectionAngularVelocity;
        set
        {
            if (!float.IsFinite(value)) return;
            maxCorrectionAngularVelocity = MathF.Max(0f, value);
            if (State is not null) State.MaxCorrectionAngularVelocity = maxCorrectionAngularVelocity;
        }
    }

    public RigidBody? Body => Owner.GetComponent<RigidBody>();

    private protected virtual Vector3 SecondaryAxisValue => Vector3.UnitY;

    protected override void OnEnabled() => Owner.Host.Module<PhysicsWorld>().Register(this);

    protected override void OnDisabled() => World?.Unregister(this);

    private protected void Rebuild()
    {
        var world = World;
        if (world is null) return;
        world.Unregister(this);
        world.Register(this);
    }

    /// <summary>The joint frame in the object's frame: x along the axis, y along the secondary axis made square to it.</summary>
    internal Quaternion FrameRotation()
    {
        var x = Vector3.Normalize(axis);
        var z = Vector3.Cross(x, SecondaryAxisValue);
        if (z.LengthSquared() < 1e-10f) z = Vector3.Cross(x, x.AnyPerpendicular());
        z = Vector3.Normalize(z);
        var y = Vector3.Cross(z, x);
        var m = new Matrix4x4(
            x.X, x.Y, x.Z, 0f,
            y.X, y.Y, y.Z, 0f,
            z.X, z.Y, z.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Builds the simulation's joint between the two bodies as they are placed now (b null: to the world).</summary>
    internal JointState Create(BodyState a, BodyState? b)
    {
        // A joint rebuilt on the same body (a ragdoll switched on again) reuses its last state.
        var s = spare is not null && spare.BodyA == a ? spare : new JointState(Id, a);
        spare = null;
        s.Reset();
        s.UserData = this;
        s.BodyB = b;
        s.EnableCollision = enableCollision;
        s.MaxCorrectionVelocity = maxCorrectionVelocity;
        s.MaxCorrectionAngularVelocity = maxCorrectionAngularVelocity;
        s.Frame = FrameRotation();
        var t = Transform;
        s.LocalAnchorA = Vector3.Transform(t.TransformPoint(anchor) - t.Position, Quaternion.Conjugate(t.Rotation));
        var worldAnchor = a.Position + Vector3.Transform(s.LocalAnchorA, a.Rotation);
        if (b is null)
        {
            // To the world: its own anchor point there, or where the body stands now while its
            // connected body is out of the world (the anchor kept for that body is left alone).
            if (connectedBody is null && autoConfigureConnectedAnchor) connectedAnchor = worldAnchor;
            s.LocalAnchorB = connectedBody is null ? connectedAnchor : worldAnchor;
        }
        else
        {
            // Worked out from the pose the bodies are in only once: a pose torn or stretched while
            // the joint was off must not become the joint's idea of whole.
            if (autoConfigureConnectedAnchor && !connectedAnchorKept)
            {
                connectedAnchor = Vector3.Transform(worldAnchor - b.Position, Quaternion.Conjugate(b.Rotation));
                connectedAnchorKept = true;
            }
            s.LocalAnchorB = connectedAnchor;
        }
        s.InitialRelative = s.Relative;
        Configure(s);
        return s;
    }

    /// <summary>Copies the kind's limits, springs and drive targets into the simulation.</summary>
    internal abstract void Configure(JointState s);
}
