using System.Numerics;
using Platform.PhysicsInternal;

namespace Platform;

/// <summary>
/// A wheel of the rigid body above it: a ray from the wheel's mount point (its position plus
/// <see cref="Center"/>) down the object's down axis finds the ground; a spring and damper hold
/// the body up, motor and brake torque spin the wheel, a damping torque resists its spin, and tyre
/// friction along and across the wheel pushes the body. Steering turns the wheel about its up axis.
/// </summary>
public sealed class WheelCollider : Behaviour
{
    /// <summary>
    /// Damping of a wheel nobody set one for, in N·m per rad/s: a quarter, the usual figure for a
    /// road wheel. A free wheel of the default mass and radius loses half its spin in about 7 s;
    /// on the ground it is a small rolling resistance growing with speed, which slows a vehicle let
    /// go without costing a motor more than a few per cent of its torque.
    /// </summary>
    public const float DefaultDampingRate = 0.25f;

    [Persist] private float radius = 0.5f;
    [Persist] private float suspensionDistance = 0.3f;
    [Persist] private JointSpring suspension = new(35000f, 4500f, 0.5f);
    [Persist] private float wheelMass = 20f;
    [Persist] private float dampingRate = DefaultDampingRate;
    [Persist] private Vector3 center;
    [Persist] private WheelFriction forwardFriction = WheelFriction.Default;
    [Persist] private WheelFriction sidewaysFriction = WheelFriction.Default;
    [Persist] private float sidewaysFullGripSlip;
    [Persist] private float motorTorque;
    [Persist] private float brakeTorque;
    [Persist] private float steerAngle;

    private WheelState? state;
    internal PhysicsWorld? World;
    internal RigidBody? Body;
    internal int SeenPoseVersion = -1;

    internal WheelState State
    {
        get
        {
            if (state is not null) return state;
            state = new WheelState(Id) { UserData = this };
            Push();
            return state;
        }
    }

    private void Push()
    {
        if (state is null) return;
        state.Radius = radius;
        state.SuspensionDistance = suspensionDistance;
        state.Spring = suspension.Spring;
        state.Damper = suspension.Damper;
        state.Mass = wheelMass;
        state.DampingRate = dampingRate;
        state.ForwardGrip = forwardFriction.Grip;
        state.ForwardStiffness = forwardFriction.Stiffness;
        state.SideGrip = sidewaysFriction.Grip;
        state.SideStiffness = sidewaysFriction.Stiffness;
        state.SideFullGripSlip = sidewaysFullGripSlip;
        state.MotorTorque = motorTorque;
        state.BrakeTorque = brakeTorque;
        state.SteerDegrees = steerAngle;
    }

    private void Changed(bool wake)
    {
        Push();
        if (wake) Body?.State.WakeUp();
    }

    protected override void OnEnabled() => Owner.Host.Module<PhysicsWorld>().Register(this);

    protected override void OnDisabled() => World?.Unregister(this);

    public float Radius
    {
        get => radius;
        set { if (float.IsFinite(value)) { radius = MathF.Max(0.01f, MathF.Abs(value)); Changed(true); } }
    }

    /// <summary>Travel of the suspension in metres.</summary>
    public float SuspensionDistance
    {
        get => suspensionDistance;
        set { if (float.IsFinite(value)) { suspensionDistance = MathF.Max(0f, value); Changed(true); } }
    }

    /// <summary>Suspension spring (N/m) and damper (N·s/m).</summary>
    public JointSpring Suspension
    {
        get => suspension;
        set { if (float.IsFinite(value.Spring) && float.IsFinite(value.Damper)) { suspension = value; Changed(true); } }
    }

    public float WheelMass
    {
        get => wheelMass;
        set { if (float.IsFinite(value) && value > 0f) { wheelMass = value; Changed(false); } }
    }

    /// <summary>Torque against the wheel's spin per unit of spin, N·m per rad/s; 0 lets it spin freely.</summary>
    public float DampingRate
    {
        get => dampingRate;
        set { if (float.IsFinite(value)) { dampingRate = MathF.Max(0f, value); Changed(false); } }
    }

    /// <summary>Mount point relative to the object, in its frame.</summary>
    public Vector3 Center
    {
        get => center;
        set { if (value.IsFinite()) { center = value; SeenPoseVersion = -1; } }
    }

    public WheelFriction ForwardFriction
    {
        get => forwardFriction;
        set { forwardFriction = Sane(value); Changed(false); }
    }

    public WheelFriction SidewaysFriction
    {
        get => sidewaysFriction;
        set { sidewaysFriction = Sane(value); Changed(false); }
    }

    /// <summary>
    /// How far the wheel slips sideways before it gives its full sideways force: the tangent of the
    /// angle between where the wheel heads and where its contact travels over the ground. Below it
    /// the force grows in proportion to the slip, as a tyre's or a track's does, so a yaw that
    /// asks less than the grip still turns a rolling vehicle. 0, the default, gives the full force
    /// at once: the wheel holds still sideways until what it takes passes its grip. A wheel that
    /// does not roll holds either way.
    /// </summary>
    public float SidewaysFullGripSlip
    {
        get => sidewaysFullGripSlip;
        set { if (float.IsFinite(value)) { sidewaysFullGripSlip = MathF.Max(0f, value); Changed(false); } }
    }

    private static WheelFriction Sane(WheelFriction f) => new(
        float.IsFinite(f.Grip) ? MathF.Max(0f, f.Grip) : 1f,
        float.IsFinite(f.Stiffness) ? MathF.Max(0f, f.Stiffness) : 1f);

    /// <summary>Driving torque in N·m; positive drives forwards.</summary>
    public float MotorTorque
    {
        get => motorTorque;
        set { if (float.IsFinite(value)) { bool wake = value != motorTorque; motorTorque = value; Changed(wake); } }
    }

    public float BrakeTorque
    {
        get => brakeTorque;
        set { if (float.IsFinite(value)) { bool wake = value != brakeTorque; brakeTorque = MathF.Max(0f, value); Changed(wake); } }
    }

    /// <summary>Steering angle in degrees about the wheel's up axis; positive turns right.</summary>
    public float SteerAngle
    {
        get => steerAngle;
        set { if (float.IsFinite(value)) { bool wake = value != steerAngle; steerAngle = value; Changed(wake); } }
    }

    /// <summary>Wheel speed in revolutions per minute.</summary>
    public float Rpm => State.AngularSpeed * 60f / (2f * MathF.PI);

    public bool IsGrounded => World is not null && State.Grounded;

    public RigidBody? AttachedBody => Body;

    /// <summary>Where the wheel's centre is and how it is turned (steer and spin), for placing its mesh.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        if (Body is null || World is null)
        {
            position = Transform.TransformPoint(center) - Transform.Up * suspensionDistance;
            rotation = Transform.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, steerAngle * Angles.Deg2Rad);
            return;
        }
        State.WorldPose(Body.State, out position, out rotation);
    }

    public bool TryGetGroundHit(out WheelHit hit)
    {
        var s = State;
        if (World is null || !s.Grounded || s.Ground?.UserData is not Collider c)
        {
            hit = default;
            return false;
        }
        hit = new WheelHit(c, s.ContactPoint, s.ContactNormal, s.Load, s.ForwardSlip, s.SideSlip);
        return true;
    }

    /// <summary>Reads the mount point relative to the body after the wheel's transform moved.</summary>
    internal void RefreshPlacement()
    {
        if (Body is null) return;
        var b = Body.State;
        var t = Transform;
        var inv = Quaternion.Conjugate(b.Rotation);
        var mount = t.TransformPoint(center);
        State.LocalMount = Vector3.Transform(mount - b.Position, inv);
        State.LocalRotation = Quaternion.Normalize(inv * t.Rotation);
        SeenPoseVersion = t.PoseVersion;
    }
}
