using Platform.PhysicsInternal;

namespace Platform;

/// <summary>
/// Lets the body turn only about the joint's axis, optionally within limits and pulled by a spring
/// towards a target angle (degrees from the rest pose, positive by the right-hand rule about the axis).
/// </summary>
public sealed class HingeJoint : Joint
{
    [Persist] private bool useSpring;
    [Persist] private JointSpring spring;
    [Persist] private bool useLimits;
    [Persist] private JointLimits limits;

    public bool UseSpring { get => useSpring; set { useSpring = value; Push(); } }

    public JointSpring Spring
    {
        get => spring;
        set
        {
            if (!float.IsFinite(value.Spring) || !float.IsFinite(value.Damper) || !float.IsFinite(value.TargetPosition)) return;
            // The same spring again (or a target off by rounding) leaves a resting body asleep.
            bool changed = spring.Spring != value.Spring || spring.Damper != value.Damper || MathF.Abs(spring.TargetPosition - value.TargetPosition) > 1e-4f;
            spring = value;
            Push(changed);
        }
    }

    public bool UseLimits { get => useLimits; set { useLimits = value; Push(); } }

    /// <summary>Angle range in degrees from the rest pose.</summary>
    public JointLimits Limits
    {
        get => limits;
        set { if (float.IsFinite(value.Min) && float.IsFinite(value.Max)) { limits = value; Push(); } }
    }

    /// <summary>Current angle in degrees from the rest pose.</summary>
    public float Angle => State is null ? 0f : State.AxisAngle * Angles.Rad2Deg;

    /// <summary>Current turning speed about the axis in degrees per second.</summary>
    public float Velocity => State is null ? 0f : State.AxisSpeed * Angles.Rad2Deg;

    private void Push(bool wake = true)
    {
        if (State is null) return;
        Configure(State);
        if (wake) State.BodyA.WakeUp();
    }

    internal override void Configure(JointState s)
    {
        s.LinearLocked = true;
        s.Modes[0] = useLimits ? AngularMode.Limited : AngularMode.Free;
        s.Modes[1] = AngularMode.Locked;
        s.Modes[2] = AngularMode.Locked;
        s.Low[0] = MathF.Min(limits.Min, limits.Max) * Angles.Deg2Rad;
        s.High[0] = MathF.Max(limits.Min, limits.Max) * Angles.Deg2Rad;
        s.DriveEnabled = false;
        s.AxisSpringEnabled = useSpring;
        s.AxisSpring = MathF.Max(0f, spring.Spring);
        s.AxisDamper = MathF.Max(0f, spring.Damper);
        s.AxisSpringTarget = spring.TargetPosition * Angles.Deg2Rad;
    }
}
