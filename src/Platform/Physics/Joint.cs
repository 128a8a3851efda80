using System.Numerics;
using Platform.PhysicsInternal;

namespace Platform;

/// <summary>
/// Ties the rigid body on its object to a connected body (or to its place in the world) at an
/// anchor. The joint's frame is given by <see cref="Axis"/> (its x) and a secondary axis (its y),
/// in the object's frame. The relative rotation when the joint is switched on is its rest pose.
/// Destroying or switching off the joint removes it.
/// </summary>
public abstract class Joint : Behaviour
{
    [Persist] private RigidBody? connectedBody;
    [Persist] private Vector3 anchor;
    [Persist] private Vector3 connectedAnchor;
    [Persist] private bool autoConfigureConnectedAnchor = true;
    [Persist] private Vector3 axis = Vector3.UnitX;
    [Persist] private bool enableCollision;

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
        set { connectedBody = value; Rebuild(); }
    }

    /// <summary>Anchor point in the object's frame.</summary>
    public Vector3 Anchor
    {
        get => anchor;
        set { if (value.IsFinite()) { anchor = value; Rebuild(); } }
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
        set { autoConfigureConnectedAnchor = value; Rebuild(); }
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

    /// <summary>Builds the simulation's joint between the two bodies as they are placed now.</summary>
    internal JointState Create(BodyState a, BodyState? b)
    {
        // A joint rebuilt on the same body (a ragdoll switched on again) reuses its last state.
        var s = spare is not null && spare.BodyA == a ? spare : new JointState(Id, a);
        spare = null;
        s.Reset();
        s.UserData = this;
        s.BodyB = b;
        s.EnableCollision = enableCollision;
        s.Frame = FrameRotation();
        var worldAnchor = Transform.TransformPoint(anchor);
        s.LocalAnchorA = Vector3.Transform(worldAnchor - a.Position, Quaternion.Conjugate(a.Rotation));
        if (autoConfigureConnectedAnchor)
        {
            connectedAnchor = b is null ? worldAnchor : Vector3.Transform(worldAnchor - b.Position, Quaternion.Conjugate(b.Rotation));
        }
        s.LocalAnchorB = connectedAnchor;
        s.InitialRelative = s.Relative;
        Configure(s);
        return s;
    }

    /// <summary>Copies the kind's limits, springs and drive targets into the simulation.</summary>
    internal abstract void Configure(JointState s);
}
