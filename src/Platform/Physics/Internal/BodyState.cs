using System.Numerics;

namespace Platform.PhysicsInternal;

/// <summary>The simulation's record of one rigid body.</summary>
internal sealed class BodyState
{
    public BodyState(long order) => Order = order;

    public readonly long Order;
    public object? UserData;

    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;
    public Vector3 Velocity;
    public Vector3 AngularVelocity;

    private float mass = 1f;
    public float Mass
    {
        get => mass;
        set => mass = float.IsFinite(value) && value > 1e-7f ? value : mass;
    }

    public float Drag;
    public float AngularDrag = 0.05f;
    public bool UseGravity = true;
    public bool IsKinematic;
    public bool FreezeRotation;
    public bool DetectCollisions = true;
    public float MaxAngularVelocity = 7f;
    public float MaxDepenetrationVelocity = 10f;
    public float SleepThreshold = 0.005f;

    public Vector3 LocalCenterOfMass;
    public bool CustomCenterOfMass;
    /// <summary>Inertia per unit mass in the body frame (scaled by mass when used).</summary>
    public Mat3 LocalUnitInertia = Mat3.Diagonal(new Vector3(0.1f));

    public readonly List<ColliderProxy> Colliders = new();
    public readonly List<WheelState> Wheels = new();
    /// <summary>Joints this body takes part in, either side.</summary>
    public readonly List<JointState> Joints = new();

    // Accumulated for the next step (world space).
    public Vector3 Force, Torque, VelocityDelta, AngularDelta;

    public bool IsSleeping;
    public float SleepTimer;
    /// <summary>Kinetic energy per unit mass at the end of the last step (this step's gravity not yet in it).</summary>
    public float LastEnergy = float.MaxValue;

    public bool HasKinematicTarget;
    public Vector3 KinematicTargetPosition;
    public Quaternion KinematicTargetRotation = Quaternion.Identity;

    // Solver scratch.
    internal Mat3 WorldInverseInertia;
    internal Vector3 WorldCenter;
    internal Vector3 PseudoVelocity, PseudoAngular;
    internal int StepIndex = -1;
    internal bool MovedThisStep;
    /// <summary>Placed by code since its colliders last followed it: they still stand where they were.</summary>
    internal bool CollidersWaiting;

    // The layers of the colliders, read once until one is attached, detached or moves to another layer.
    private int colliderLayers;
    private bool colliderLayersKnown;

    /// <summary>One bit per layer that a collider of this body is on.</summary>
    internal int ColliderLayers()
    {
        if (!colliderLayersKnown)
        {
            int mask = 0;
            foreach (var proxy in Colliders) mask |= 1 << (proxy.Layer & 31);
            colliderLayers = mask;
            colliderLayersKnown = true;
        }
        return colliderLayers;
    }

    /// <summary>Told when a collider is attached or detached or changes layer.</summary>
    internal void ColliderLayersChanged() => colliderLayersKnown = false;

    public bool IsDynamic => !IsKinematic;

    public float InverseMass => IsKinematic ? 0f : 1f / mass;

    public Vector3 WorldCenterOfMass => Position + Vector3.Transform(LocalCenterOfMass, Rotation);

    public Mat3 LocalInertia => LocalUnitInertia * mass;

    public Vector3 VelocityAt(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    public void WakeUp()
    {
        IsSleeping = false;
        SleepTimer = 0f;
    }

    public void PutToSleep()
    {
        IsSleeping = true;
        LastEnergy = 0f;
        Velocity = AngularVelocity = Vector3.Zero;
        Force = Torque = VelocityDelta = AngularDelta = Vector3.Zero;
    }

    /// <summary>
    /// Back to the motion of a body new to the world: no velocity, spin or pending push. A body that
    /// leaves the world takes none of its motion back into it (a ragdoll of the last life, say).
    /// </summary>
    public void ForgetMotion()
    {
        Velocity = AngularVelocity = Vector3.Zero;
        Force = Torque = VelocityDelta = AngularDelta = Vector3.Zero;
        HasKinematicTarget = false;
        LastEnergy = float.MaxValue;
        WakeUp();
    }

    public void AddForce(Vector3 force, ForceMode mode)
    {
        // Nothing to add: a zero force leaves a sleeping body asleep.
        if (IsKinematic || !force.IsFinite() || force == Vector3.Zero) return;
        switch (mode)
        {
            case ForceMode.Force: Force += force; break;
            case ForceMode.Acceleration: Force += force * mass; break;
            case ForceMode.Impulse: VelocityDelta += force / mass; break;
            default: VelocityDelta += force; break;
        }
        WakeUp();
    }

    public void AddTorque(Vector3 torque, ForceMode mode)
    {
        if (IsKinematic || !torque.IsFinite() || torque == Vector3.Zero) return;
        switch (mode)
        {
            case ForceMode.Force: Torque += torque; break;
            case ForceMode.Acceleration: Torque += WorldInertia().Transform(torque); break;
            case ForceMode.Impulse: AngularDelta += WorldInverseInertiaNow().Transform(torque); break;
            default: AngularDelta += torque; break;
        }
        WakeUp();
    }

    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode)
    {
        if (IsKinematic || !force.IsFinite() || !position.IsFinite() || force == Vector3.Zero) return;
        AddForce(force, mode);
        var arm = position - WorldCenterOfMass;
        var torque = Vector3.Cross(arm, force);
        // The positional part of an acceleration or velocity change still scales with the inertia.
        switch (mode)
        {
            case ForceMode.Force: Torque += torque; break;
            case ForceMode.Acceleration: Torque += torque * mass; break;
            case ForceMode.Impulse: AngularDelta += WorldInverseInertiaNow().Transform(torque); break;
            default: AngularDelta += WorldInverseInertiaNow().Transform(torque * mass); break;
        }
    }

    public Mat3 WorldInertia() => Mat3.Rotated(LocalInertia, Rotation);

    public Mat3 WorldInverseInertiaNow() =>
        IsKinematic || FreezeRotation ? Mat3.Zero : Mat3.Rotated(LocalInertia.Inverted(), Rotation);

    /// <summary>Centre of mass and inertia from the solid colliders, assuming an even density.</summary>
    public void RecomputeMassProperties()
    {
        float totalVolume = 0f;
        var weighted = Vector3.Zero;
        foreach (var p in Colliders)
        {
            if (p.IsTrigger || !p.Enabled) continue;
            float v = MassProperties.Volume(p.Shape);
            totalVolume += v;
            weighted += ToBody(MassProperties.Center(p.Shape)) * v;
        }
        if (totalVolume <= 1e-12f)
        {
            if (!CustomCenterOfMass) LocalCenterOfMass = Vector3.Zero;
            LocalUnitInertia = Mat3.Diagonal(new Vector3(0.1f));
            return;
        }
        if (!CustomCenterOfMass) LocalCenterOfMass = weighted / totalVolume;
        var inertia = Mat3.Zero;
        var inverseRotation = Quaternion.Conjugate(Rotation);
        foreach (var p in Colliders)
        {
            if (p.IsTrigger || !p.Enabled) continue;
            float share = MassProperties.Volume(p.Shape) / totalVolume;
            var local = MassProperties.UnitInertia(p.Shape, inverseRotation);
            var d = ToBody(MassProperties.Center(p.Shape)) - LocalCenterOfMass;
            var parallel = Mat3.Diagonal(new Vector3(d.LengthSquared())) + OuterNegative(d);
            inertia = inertia + (local + parallel) * share;
        }
        LocalUnitInertia = inertia;
    }

    private static Mat3 OuterNegative(Vector3 d) => new()
    {
        M11 = -d.X * d.X, M12 = -d.X * d.Y, M13 = -d.X * d.Z,
        M21 = -d.Y * d.X, M22 = -d.Y * d.Y, M23 = -d.Y * d.Z,
        M31 = -d.Z * d.X, M32 = -d.Z * d.Y, M33 = -d.Z * d.Z,
    };

    private Vector3 ToBody(Vector3 world) => Vector3.Transform(world - Position, Quaternion.Conjugate(Rotation));
}
