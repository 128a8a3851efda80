using System.Numerics;

namespace Platform.PhysicsInternal;

internal enum AngularMode : byte { Free, Limited, Locked }

/// <summary>
/// A joint between body A and body B (or the world): a ball socket at the anchor, per-axis angular
/// locks and limits in the joint's frame, and a spring drive towards a target relative rotation.
/// Relative rotation R = conj(qB) · qA; <see cref="InitialRelative"/> is R when the joint was made.
/// </summary>
internal sealed class JointState
{
    public JointState(long order, BodyState bodyA)
    {
        Order = order;
        BodyA = bodyA;
    }

    public readonly long Order;
    public readonly BodyState BodyA;
    public BodyState? BodyB;
    public object? UserData;
    public bool EnableCollision;

    public Vector3 LocalAnchorA;
    /// <summary>In B's frame, or a world point without B.</summary>
    public Vector3 LocalAnchorB;
    public bool LinearLocked = true;

    /// <summary>Joint frame in A's frame: x the main axis, y the secondary axis.</summary>
    public Quaternion Frame = Quaternion.Identity;
    public Quaternion InitialRelative = Quaternion.Identity;

    public readonly AngularMode[] Modes = [AngularMode.Free, AngularMode.Free, AngularMode.Free];
    /// <summary>Limits in radians per joint axis.</summary>
    public readonly float[] Low = new float[3], High = new float[3];

    // Three-axis drive towards DesiredRelative.
    public bool DriveEnabled;
    public Quaternion DesiredRelative = Quaternion.Identity;
    public float DriveSpring, DriveDamper, DriveMaxForce = float.MaxValue;

    // One-axis spring about joint x (hinges), target in radians from the initial pose.
    public bool AxisSpringEnabled;
    public float AxisSpringTarget, AxisSpring, AxisDamper;

    /// <summary>Angle about joint x from the initial pose, radians (read after each step).</summary>
    public float AxisAngle;
    public float AxisSpeed;

    /// <summary>How fast drift is corrected: the anchors pulled together (m/s) and locked or limited axes turned back (rad/s).</summary>
    public float MaxCorrectionVelocity = DefaultMaxCorrectionVelocity, MaxCorrectionAngularVelocity = DefaultMaxCorrectionAngularVelocity;

    public const float DefaultMaxCorrectionVelocity = 10f, DefaultMaxCorrectionAngularVelocity = 7f;

    private const float Baumgarte = 0.2f;

    // Step scratch.
    private Vector3 ra, rb, pointError, pointBias, positionBias;
    private Mat3 pointMass;
    private Vector3 pointImpulse;
    private readonly Vector3[] axes = new Vector3[3];
    private readonly float[] axisError = new float[3];
    private readonly float[] axisBias = new float[3];
    private readonly float[] axisMass = new float[3];
    private readonly float[] axisImpulse = new float[3];
    private readonly bool[] axisActive = new bool[3];
    private readonly bool[] axisLower = new bool[3];
    private Vector3 driveError;
    private Mat3 driveMass;
    private float driveBeta, driveGamma;
    private Vector3 driveImpulse;
    private float springMass, springBeta, springGamma, springImpulse, springError;

    /// <summary>Back to the state of a new joint on the same body A, so a rebuilt joint can reuse this one.</summary>
    public void Reset()
    {
        BodyB = null;
        EnableCollision = false;
        LocalAnchorA = LocalAnchorB = Vector3.Zero;
        LinearLocked = true;
        Frame = InitialRelative = DesiredRelative = Quaternion.Identity;
        Array.Fill(Modes, AngularMode.Free);
        Array.Clear(Low);
        Array.Clear(High);
        DriveEnabled = false;
        DriveSpring = DriveDamper = 0f;
        DriveMaxForce = float.MaxValue;
        AxisSpringEnabled = false;
        AxisSpringTarget = AxisSpring = AxisDamper = 0f;
        AxisAngle = AxisSpeed = 0f;
        MaxCorrectionVelocity = DefaultMaxCorrectionVelocity;
        MaxCorrectionAngularVelocity = DefaultMaxCorrectionAngularVelocity;
        ra = rb = pointError = pointBias = positionBias = pointImpulse = driveError = driveImpulse = Vector3.Zero;
        pointMass = driveMass = default;
        Array.Clear(axes);
        Array.Clear(axisError);
        Array.Clear(axisBias);
        Array.Clear(axisMass);
        Array.Clear(axisImpulse);
        Array.Clear(axisActive);
        Array.Clear(axisLower);
        driveBeta = driveGamma = 0f;
        springMass = springBeta = springGamma = springImpulse = springError = 0f;
    }

    private static Quaternion RotationOf(BodyState? b) => b?.Rotation ?? Quaternion.Identity;

    /// <summary>A's rotation relative to B's now.</summary>
    public Quaternion Relative => Quaternion.Normalize(Quaternion.Conjugate(RotationOf(BodyB)) * BodyA.Rotation);

    private static Mat3 InverseInertia(BodyState? b) => b is { IsDynamic: true } ? b.WorldInverseInertia : Mat3.Zero;

    private static float InverseMass(BodyState? b) => b is { IsDynamic: true } ? b.InverseMass : 0f;

    public void Prepare(float dt)
    {
        var a = BodyA;
        var b = BodyB;
        if (a.StepIndex < 0 && (b is null || b.StepIndex < 0)) { Measure(); return; }
        var iA = InverseInertia(a);
        var iB = InverseInertia(b);

        // Ball socket.
        ra = Vector3.Transform(LocalAnchorA, a.Rotation) + a.Position - a.WorldCenter;
        var anchorB = b is null ? LocalAnchorB : b.Position + Vector3.Transform(LocalAnchorB, b.Rotation);
        rb = b is null ? Vector3.Zero : anchorB - b.WorldCenter;
        pointError = a.WorldCenter + ra - anchorB;
        var sa = Mat3.Skew(ra);
        var sb = Mat3.Skew(rb);
        var k = Mat3.Diagonal(new Vector3(InverseMass(a) + InverseMass(b)))
                + (sa * iA * sa.Transposed())
                + (sb * iB * sb.Transposed());
        pointMass = k.Inverted();
        pointImpulse = Vector3.Zero;
        // Drift is corrected at a bounded speed of the joint's own: a joint switched on from a torn
        // pose closes over a while instead of flinging its parts, and bodies kept from popping out
        // of walls (no depenetration speed) or from spinning still hold together.
        float closing = MaxCorrectionVelocity, turning = MaxCorrectionAngularVelocity;
        pointBias = pointError * (Baumgarte / dt);
        if (pointBias.LengthSquared() > closing * closing) pointBias *= closing / pointBias.Length();
        // The position pass closes as much again without adding motion, within what the bound leaves.
        float left = MathF.Max(closing - pointBias.Length(), 0f);
        positionBias = pointError * (Baumgarte / dt);
        if (positionBias.LengthSquared() > left * left) positionBias *= left / positionBias.Length();

        // Angular locks and limits about the joint axes (as seen from A).
        var frameWorld = Quaternion.Normalize(a.Rotation * Frame);
        var rel = Quaternion.Normalize(Quaternion.Conjugate(InitialRelative) * Relative);
        var relJoint = Quaternion.Normalize(Quaternion.Conjugate(Frame) * rel * Frame);
        var angles = Log(relJoint);
        var kAng = iA + iB;
        for (int i = 0; i < 3; i++)
        {
            axes[i] = Vector3.Transform(i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ, frameWorld);
            float angle = angles.Component(i);
            axisImpulse[i] = 0f;
            axisActive[i] = false;
            float m = Vector3.Dot(axes[i], kAng.Transform(axes[i]));
            axisMass[i] = m > 1e-12f ? 1f / m : 0f;
            switch (Modes[i])
            {
                case AngularMode.Locked:
                    axisActive[i] = true;
                    axisError[i] = angle;
                    break;
                case AngularMode.Limited when angle < Low[i]:
                    axisActive[i] = true;
                    axisLower[i] = true;
                    axisError[i] = angle - Low[i];
                    break;
                case AngularMode.Limited when angle > High[i]:
                    axisActive[i] = true;
                    axisLower[i] = false;
                    axisError[i] = angle - High[i];
                    break;
            }
            axisBias[i] = axisActive[i] ? Math.Clamp(axisError[i] * (Baumgarte / dt), -turning, turning) : 0f;
        }
        AxisAngle = angles.X;

        // Drive: a soft constraint whose stiffness and damping are the spring's.
        driveImpulse = Vector3.Zero;
        if (DriveEnabled && (DriveSpring > 0f || DriveDamper > 0f))
        {
            var desiredWorld = Quaternion.Normalize(RotationOf(b) * DesiredRelative);
            driveError = Log(Quaternion.Normalize(desiredWorld * Quaternion.Conjugate(a.Rotation)));
            Soft(DriveSpring, DriveDamper, dt, out driveBeta, out driveGamma);
            driveMass = (kAng + Mat3.Identity * driveGamma).Inverted();
        }
        springImpulse = 0f;
        if (AxisSpringEnabled && (AxisSpring > 0f || AxisDamper > 0f))
        {
            springError = WrapAngle(AxisSpringTarget - angles.X);
            Soft(AxisSpring, AxisDamper, dt, out springBeta, out springGamma);
            float m = Vector3.Dot(axes[0], kAng.Transform(axes[0])) + springGamma;
            springMass = m > 1e-12f ? 1f / m : 0f;
        }
    }

    private void Measure()
    {
        var rel = Quaternion.Normalize(Quaternion.Conjugate(InitialRelative) * Relative);
        AxisAngle = Log(Quaternion.Normalize(Quaternion.Conjugate(Frame) * rel * Frame)).X;
    }

    private static void Soft(float spring, float damper, float dt, out float beta, out float gamma)
    {
        float d = damper + dt * spring;
        if (d <= 1e-12f) { beta = 0f; gamma = 0f; return; }
        gamma = 1f / (dt * d);
        beta = dt * spring / d;
    }

    private Vector3 RelativeSpin() => BodyA.AngularVelocity - (BodyB?.AngularVelocity ?? Vector3.Zero);

    private void ApplyAngular(Vector3 impulse)
    {
        if (BodyA.IsDynamic) BodyA.AngularVelocity += BodyA.WorldInverseInertia.Transform(impulse);
        if (BodyB is { IsDynamic: true }) BodyB.AngularVelocity -= BodyB.WorldInverseInertia.Transform(impulse);
    }

    public void SolveVelocity(float dt)
    {
        var a = BodyA;
        var b = BodyB;
        if (a.StepIndex < 0 && (b is null || b.StepIndex < 0)) return;

        // Drive first, so the hard constraints have the last word.
        if (DriveEnabled && (DriveSpring > 0f || DriveDamper > 0f))
        {
            var w = RelativeSpin();
            var lambda = driveMass.Transform(driveError * (driveBeta / dt) - w - driveImpulse * driveGamma);
            var total = driveImpulse + lambda;
            float max = DriveMaxForce * dt;
            if (total.LengthSquared() > max * max) total *= max / total.Length();
            lambda = total - driveImpulse;
            driveImpulse = total;
            ApplyAngular(lambda);
        }
        if (AxisSpringEnabled && springMass > 0f)
        {
            float w = Vector3.Dot(RelativeSpin(), axes[0]);
            float lambda = springMass * (springError * (springBeta / dt) - w - springImpulse * springGamma);
            springImpulse += lambda;
            ApplyAngular(axes[0] * lambda);
        }
        for (int i = 0; i < 3; i++)
        {
            if (!axisActive[i] || axisMass[i] <= 0f) continue;
            float w = Vector3.Dot(RelativeSpin(), axes[i]);
            float lambda = -axisMass[i] * (w + axisBias[i]);
            if (Modes[i] == AngularMode.Limited)
            {
                float total = axisImpulse[i] + lambda;
                total = axisLower[i] ? MathF.Max(total, 0f) : MathF.Min(total, 0f);
                lambda = total - axisImpulse[i];
                axisImpulse[i] = total;
            }
            ApplyAngular(axes[i] * lambda);
        }
        if (LinearLocked)
        {
            var vA = a.Velocity + Vector3.Cross(a.AngularVelocity, ra);
            var vB = b is null ? Vector3.Zero : b.Velocity + Vector3.Cross(b.AngularVelocity, rb);
            var lambda = pointMass.Transform(-(vA - vB) - pointBias);
            pointImpulse += lambda;
            if (a.IsDynamic)
            {
                a.Velocity += lambda * a.InverseMass;
                a.AngularVelocity += a.WorldInverseInertia.Transform(Vector3.Cross(ra, lambda));
            }
            if (b is { IsDynamic: true })
            {
                b.Velocity -= lambda * b.InverseMass;
                b.AngularVelocity -= b.WorldInverseInertia.Transform(Vector3.Cross(rb, lambda));
            }
        }
    }

    /// <summary>
    /// One round of the position pass: the parts move apart at the anchor, and turn apart about a
    /// locked axis, no more than they are allowed to move on the velocities. Contacts push single
    /// parts out of what they overlap; held here, a push on one part carries the jointed whole out
    /// with it instead of tearing that part off.
    /// </summary>
    public void SolvePosition()
    {
        var a = BodyA;
        var b = BodyB;
        if (a.StepIndex < 0 && (b is null || b.StepIndex < 0)) return;
        bool aMoves = a.IsDynamic && a.StepIndex >= 0;
        bool bMoves = b is { IsDynamic: true, StepIndex: >= 0 };
        if (!aMoves && !bMoves) return;
        for (int i = 0; i < 3; i++)
        {
            if (Modes[i] != AngularMode.Locked || axisMass[i] <= 0f) continue;
            var spin = PseudoSpin(a, aMoves) - PseudoSpin(b, bMoves);
            var impulse = axes[i] * (-axisMass[i] * Vector3.Dot(spin, axes[i]));
            if (aMoves) a.PseudoAngular += a.WorldInverseInertia.Transform(impulse);
            if (bMoves) b!.PseudoAngular -= b.WorldInverseInertia.Transform(impulse);
        }
        if (!LinearLocked) return;
        var vA = aMoves ? a.PseudoVelocity + Vector3.Cross(a.PseudoAngular, ra) : Vector3.Zero;
        var vB = bMoves ? b!.PseudoVelocity + Vector3.Cross(b.PseudoAngular, rb) : Vector3.Zero;
        var lambda = pointMass.Transform(vB - vA - positionBias);
        if (aMoves)
        {
            a.PseudoVelocity += lambda * a.InverseMass;
            a.PseudoAngular += a.WorldInverseInertia.Transform(Vector3.Cross(ra, lambda));
        }
        if (bMoves)
        {
            b!.PseudoVelocity -= lambda * b.InverseMass;
            b.PseudoAngular -= b.WorldInverseInertia.Transform(Vector3.Cross(rb, lambda));
        }
    }

    private static Vector3 PseudoSpin(BodyState? b, bool moves) => moves ? b!.PseudoAngular : Vector3.Zero;

    /// <summary>After the step: the angle and spin about the main axis.</summary>
    public void Finish()
    {
        Measure();
        var axis = Vector3.Transform(Vector3.UnitX, Quaternion.Normalize(BodyA.Rotation * Frame));
        AxisSpeed = Vector3.Dot(RelativeSpin(), axis);
    }

    /// <summary>Rotation vector (axis × angle, angle in (−π, π]) of a unit quaternion.</summary>
    public static Vector3 Log(Quaternion q)
    {
        if (q.W < 0f) q = -q;
        var v = new Vector3(q.X, q.Y, q.Z);
        float s = v.Length();
        if (s < 1e-9f) return v * 2f;
        float angle = 2f * MathF.Atan2(s, q.W);
        return v * (angle / s);
    }

    private static float WrapAngle(float a)
    {
        // Far beyond a turn a float no longer changes by one turn, and the loops below would never end.
        if (MathF.Abs(a) > 64f * MathF.PI) a = MathF.IEEERemainder(a, 2f * MathF.PI);
        while (a > MathF.PI) a -= 2f * MathF.PI;
        while (a < -MathF.PI) a += 2f * MathF.PI;
        return a;
    }
}
