using System.Numerics;

namespace Platform.PhysicsInternal;

/// <summary>
/// A ray-cast wheel on a body: a spring-damper suspension along the body's down axis, a spinning
/// wheel driven by motor and brake torque, and tyre friction limited by the load.
/// </summary>
internal sealed class WheelState
{
    public WheelState(long order) => Order = order;

    public readonly long Order;
    public object? UserData;

    // Mount point and rest rotation in the body's frame.
    public Vector3 LocalMount;
    public Quaternion LocalRotation = Quaternion.Identity;

    public float Radius = 0.5f;
    public float SuspensionDistance = 0.3f;
    public float Spring = 35000f;
    public float Damper = 4500f;
    public float Mass = 20f;
    public float DampingRate = WheelCollider.DefaultDampingRate;
    public float ForwardGrip = 1f, ForwardStiffness = 1f;
    public float SideGrip = 1f, SideStiffness = 1f;
    public float SideFullGripSlip;
    public float MotorTorque, BrakeTorque;
    public float SteerDegrees;
    public int Mask = -1;

    // Results.
    public float AngularSpeed;   // rad/s
    public float SpinAngle;      // radians
    public float Compression;    // metres from full extension
    public bool Grounded;
    public ColliderProxy? Ground;
    public Vector3 ContactPoint, ContactNormal;
    public float Load, ForwardSlip, SideSlip;

    // Per-step scratch.
    private Vector3 forward, side, arm;
    private float longMass, heldMass, sideMass, longImpulse, sideImpulse, longLimit, sideLimit, brakeLimit, brakeImpulse;

    // Velocity across the wheel per unit of sideways impulse the tyre gives way by, over the step.
    private float sideSoftness;

    /// <summary>Brake torque over the step, as an angular impulse bounded by the brake, towards no spin.</summary>
    private void ApplyBrake()
    {
        if (brakeLimit <= 0f) return;
        float want = -AngularSpeed * Inertia;
        float total = Math.Clamp(brakeImpulse + want, -brakeLimit, brakeLimit);
        float d = total - brakeImpulse;
        brakeImpulse = total;
        AngularSpeed += d / Inertia;
    }

    /// <summary>
    /// Fastest a wheel spins, rad/s: far above any real wheel (a tank's motor in the air would near
    /// some 3e4), low enough that its rpm, slip and turn stay finite under any finite torque.
    /// </summary>
    public const float MaxSpin = 1e6f;

    private static float BoundSpin(float spin) => Math.Clamp(spin, -MaxSpin, MaxSpin);

    private float Inertia => MathF.Max(1e-3f, 0.5f * Mass * Radius * Radius);

    public Vector3 Up(BodyState body) => Vector3.Transform(Vector3.UnitY, body.Rotation * LocalRotation);

    public Vector3 Mount(BodyState body) => body.Position + Vector3.Transform(LocalMount, body.Rotation);

    public Quaternion SteeredRotation(BodyState body) =>
        Quaternion.Normalize(body.Rotation * LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerDegrees * Angles.Deg2Rad));

    /// <summary>World pose of the wheel's centre: down the suspension, steered and spun.</summary>
    public void WorldPose(BodyState body, out Vector3 position, out Quaternion rotation)
    {
        float extension = SuspensionDistance - Compression;
        position = Mount(body) - Up(body) * extension;
        rotation = Quaternion.Normalize(SteeredRotation(body) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, SpinAngle));
    }

    /// <summary>Suspension, drive and friction of every wheel of a body, as impulses on its velocity.</summary>
    public static void SolveAll(PhysicsSpace space, BodyState body, float dt)
    {
        var wheels = body.Wheels;
        if (wheels.Count == 0) return;
        foreach (var w in wheels) w.Suspend(space, body, dt);
        // Friction of all wheels together, a few rounds so they share the work.
        for (int it = 0; it < 6; it++)
            foreach (var w in wheels) if (w.Grounded) w.SolveFriction(body);
        foreach (var w in wheels) w.Finish(body, dt);
    }

    private void Suspend(PhysicsSpace space, BodyState body, float dt)
    {
        var up = Up(body);
        var mount = Mount(body);
        // The motor acts on the spin first; the brake is solved with the tyre friction.
        float inertia = Inertia;
        AngularSpeed = BoundSpin(AngularSpeed + MotorTorque / inertia * dt);
        // Damping torque -DampingRate x spin, taken implicitly so that no rate can reverse the spin.
        AngularSpeed /= 1f + DampingRate * dt / inertia;
        brakeLimit = BrakeTorque * dt;
        brakeImpulse = 0f;

        var filter = new QueryFilter(Mask, false) { IgnoreBody = body };
        float previous = Compression;
        Grounded = space.Raycast(mount, -up, SuspensionDistance + Radius, filter, out var hit);
        if (!Grounded)
        {
            ApplyBrake();
            Compression = 0f;
            Ground = null;
            Load = ForwardSlip = SideSlip = 0f;
            return;
        }
        Ground = hit.Proxy;
        ContactPoint = hit.Point;
        ContactNormal = hit.Normal;
        Compression = Math.Clamp(SuspensionDistance + Radius - hit.Distance, 0f, SuspensionDistance);
        float speed = (Compression - previous) / dt;
        float force = MathF.Max(0f, Spring * Compression + Damper * speed);
        // A bottomed-out suspension also stops the body sinking further.
        var pointVelocity = body.VelocityAt(hit.Point);
        float sinking = -Vector3.Dot(pointVelocity, up);
        arm = hit.Point - body.WorldCenter;
        if (Compression >= SuspensionDistance && sinking > 0f)
        {
            float k = ContactSolver.EffectiveMass(body, null, arm, Vector3.Zero, up);
            force = MathF.Max(force, sinking / MathF.Max(k, 1e-6f) / dt);
        }
        Load = force;
        ContactSolver.ApplyImpulse(body, null, arm, Vector3.Zero, up * (force * dt));

        var steered = SteeredRotation(body);
        var n = hit.Normal;
        forward = Vector3.Transform(Vector3.UnitZ, steered);
        forward = forward - n * Vector3.Dot(forward, n);
        // A wheel rolling head-on into the ground rolls along its axle's cross with the normal instead.
        if (!(forward.Length() > 1e-9f)) forward = Vector3.Cross(Vector3.Transform(Vector3.UnitX, steered), n);
        forward = forward.NormalizedOr(n.AnyPerpendicular());
        side = Vector3.Cross(n, forward).NormalizedOr(n.AnyPerpendicular());
        float kl = ContactSolver.EffectiveMass(body, null, arm, Vector3.Zero, forward);
        longMass = 1f / (kl + Radius * Radius / inertia);
        heldMass = 1f / MathF.Max(kl, 1e-6f);
        sideMass = 1f / MathF.Max(ContactSolver.EffectiveMass(body, null, arm, Vector3.Zero, side), 1e-6f);
        longLimit = ForwardGrip * ForwardStiffness * force * dt;
        sideLimit = SideGrip * SideStiffness * force * dt;
        longImpulse = sideImpulse = 0f;
        // The full sideways force at the slip the wheel asks for it: the faster it rolls over the
        // ground, the more it slides across before it grips fully. A wheel that stands, or does
        // not turn (braked, or nudged along while it stands), holds.
        float grip = SideGrip * SideStiffness * force;
        float rolling = MathF.Min(MathF.Abs(Vector3.Dot(pointVelocity, forward)), MathF.Abs(AngularSpeed * Radius));
        sideSoftness = SideFullGripSlip > 0f && grip > 0f ? SideFullGripSlip * rolling / (grip * dt) : 0f;
    }

    private void SolveFriction(BodyState body)
    {
        if (brakeLimit > 0f) SolveBrake(body);
        var v = body.Velocity + Vector3.Cross(body.AngularVelocity, arm);
        // Along the wheel: the tyre's surface speed against the ground's.
        float slip = AngularSpeed * Radius - Vector3.Dot(v, forward);
        float dl = slip * longMass;
        float nl = Math.Clamp(longImpulse + dl, -longLimit, longLimit);
        dl = nl - longImpulse;
        longImpulse = nl;
        ContactSolver.ApplyImpulse(body, null, arm, Vector3.Zero, forward * dl);
        AngularSpeed -= dl * Radius / Inertia;

        v = body.Velocity + Vector3.Cross(body.AngularVelocity, arm);
        // A soft constraint: the force grows with the slip left after it, up to the grip.
        float ds = sideSoftness > 0f
            ? -(Vector3.Dot(v, side) + sideSoftness * sideImpulse) / (1f / sideMass + sideSoftness)
            : -Vector3.Dot(v, side) * sideMass;
        float ns = Math.Clamp(sideImpulse + ds, -sideLimit, sideLimit);
        ds = ns - sideImpulse;
        sideImpulse = ns;
        ContactSolver.ApplyImpulse(body, null, arm, Vector3.Zero, side * ds);
    }

    /// <summary>
    /// The brake and the tyre together. A brake strong enough holds the wheel, and the tyre stops
    /// the body like a locked wheel, against the body's whole mass; a weaker one slips at its full
    /// torque and the tyre passes that on. Braking only down to the wheel's own spin, the light
    /// wheel took a sliver of the body's momentum per round, and no brake held a vehicle on a slope.
    /// </summary>
    private void SolveBrake(BodyState body)
    {
        var v = body.Velocity + Vector3.Cross(body.AngularVelocity, arm);
        float dl = -Vector3.Dot(v, forward) * heldMass;
        float nl = Math.Clamp(longImpulse + dl, -longLimit, longLimit);
        dl = nl - longImpulse;
        float inertia = Inertia;
        // What stops the wheel once the tyre has pushed back on it.
        float nb = brakeImpulse + dl * Radius - AngularSpeed * inertia;
        if (MathF.Abs(nb) <= brakeLimit)
        {
            brakeImpulse = nb;
            longImpulse = nl;
            ContactSolver.ApplyImpulse(body, null, arm, Vector3.Zero, forward * dl);
            AngularSpeed = 0f;
            return;
        }
        nb = Math.Clamp(nb, -brakeLimit, brakeLimit);
        AngularSpeed += (nb - brakeImpulse) / inertia;
        brakeImpulse = nb;
    }

    private void Finish(BodyState body, float dt)
    {
        if (Grounded)
        {
            var v = body.VelocityAt(ContactPoint);
            ForwardSlip = AngularSpeed * Radius - Vector3.Dot(v, forward);
            SideSlip = Vector3.Dot(v, side);
        }
        AngularSpeed = BoundSpin(AngularSpeed);
        SpinAngle = (SpinAngle + AngularSpeed * dt) % (2f * MathF.PI);
    }
}
