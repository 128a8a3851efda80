using System.Numerics;
using Platform.PhysicsInternal;

namespace Platform;

/// <summary>
/// A ball socket whose turning about each joint axis is locked, limited or free, with a spring
/// drive that turns the body towards <see cref="TargetRotation"/>. The target is given in the
/// joint's frame relative to the rest pose: the identity holds the rest pose, and a rotation T
/// asks for the body's rotation relative to the connected body to become
/// rest × J × T⁻¹ × J⁻¹, J being the joint frame in the body.
/// </summary>
public sealed class ConfigurableJoint : Joint
{
    [Persist] private Vector3 secondaryAxis = Vector3.UnitY;
    [Persist] private JointMotion angularXMotion = JointMotion.Free;
    [Persist] private JointMotion angularYMotion = JointMotion.Free;
    [Persist] private JointMotion angularZMotion = JointMotion.Free;
    [Persist] private bool linearLocked = true;
    [Persist] private float lowAngularXLimit;
    [Persist] private float highAngularXLimit;
    [Persist] private float angularYLimit;
    [Persist] private float angularZLimit;
    [Persist] private JointDrive slerpDrive;
    [Persist] private Quaternion targetRotation = Quaternion.Identity;

    public Vector3 SecondaryAxis
    {
        get => secondaryAxis;
        set { if (value.IsFinite() && value.LengthSquared() > 1e-12f) { secondaryAxis = value; Rebuild(); } }
    }

    private protected override Vector3 SecondaryAxisValue => secondaryAxis;

    public JointMotion AngularXMotion { get => angularXMotion; set { angularXMotion = value; Push(); } }

    public JointMotion AngularYMotion { get => angularYMotion; set { angularYMotion = value; Push(); } }

    public JointMotion AngularZMotion { get => angularZMotion; set { angularZMotion = value; Push(); } }

    /// <summary>When false the anchor is free to move (only the angular rules and drive act).</summary>
    public bool LinearLocked { get => linearLocked; set { linearLocked = value; Push(); } }

    /// <summary>Degrees about the joint's x axis.</summary>
    public float LowAngularXLimit { get => lowAngularXLimit; set { if (float.IsFinite(value)) { lowAngularXLimit = value; Push(); } } }

    public float HighAngularXLimit { get => highAngularXLimit; set { if (float.IsFinite(value)) { highAngularXLimit = value; Push(); } } }

    /// <summary>Degrees either way about the joint's y axis.</summary>
    public float AngularYLimit { get => angularYLimit; set { if (float.IsFinite(value)) { angularYLimit = MathF.Abs(value); Push(); } } }

    /// <summary>Degrees either way about the joint's z axis.</summary>
    public float AngularZLimit { get => angularZLimit; set { if (float.IsFinite(value)) { angularZLimit = MathF.Abs(value); Push(); } } }

    /// <summary>The drive towards the target rotation (all three axes together).</summary>
    public JointDrive SlerpDrive { get => slerpDrive; set { slerpDrive = value; Push(); } }

    public Quaternion TargetRotation
    {
        get => targetRotation;
        set
        {
            if (!float.IsFinite(value.LengthSquared()) || value.LengthSquared() < 1e-12f) return;
            var previous = targetRotation;
            targetRotation = Quaternion.Normalize(value);
            // A target set again to where it is (or off by rounding) leaves a resting body asleep.
            Push(!SameRotation(previous, targetRotation));
        }
    }

    private static bool SameRotation(Quaternion a, Quaternion b)
    {
        if (Quaternion.Dot(a, b) < 0f) b = -b;
        var d = a - b;
        return MathF.Max(MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y)), MathF.Max(MathF.Abs(d.Z), MathF.Abs(d.W))) < 1e-5f;
    }

    private void Push(bool wake = true)
    {
        if (State is null) return;
        Configure(State);
        if (wake) State.BodyA.WakeUp();
    }

    internal override void Configure(JointState s)
    {
        s.LinearLocked = linearLocked;
        s.Modes[0] = Mode(angularXMotion);
        s.Modes[1] = Mode(angularYMotion);
        s.Modes[2] = Mode(angularZMotion);
        s.Low[0] = MathF.Min(lowAngularXLimit, highAngularXLimit) * Angles.Deg2Rad;
        s.High[0] = MathF.Max(lowAngularXLimit, highAngularXLimit) * Angles.Deg2Rad;
        s.Low[1] = -angularYLimit * Angles.Deg2Rad;
        s.High[1] = angularYLimit * Angles.Deg2Rad;
        s.Low[2] = -angularZLimit * Angles.Deg2Rad;
        s.High[2] = angularZLimit * Angles.Deg2Rad;
        s.DriveEnabled = slerpDrive.Spring > 0f || slerpDrive.Damper > 0f;
        s.DriveSpring = MathF.Max(0f, slerpDrive.Spring);
        s.DriveDamper = MathF.Max(0f, slerpDrive.Damper);
        s.DriveMaxForce = slerpDrive.MaxForce > 0f ? slerpDrive.MaxForce : 0f;
        var j = s.Frame;
        s.DesiredRelative = Quaternion.Normalize(s.InitialRelative * j * Quaternion.Conjugate(targetRotation) * Quaternion.Conjugate(j));
    }

    private static AngularMode Mode(JointMotion m) => m switch
    {
        JointMotion.Locked => AngularMode.Locked,
        JointMotion.Limited => AngularMode.Limited,
        _ => AngularMode.Free,
    };
}
