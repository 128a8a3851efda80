using System.Numerics;
using Platform.PhysicsInternal;

namespace Platform;

/// <summary>
/// Moves its object (and the colliders on it and below it) under gravity, forces and contacts.
/// A kinematic body is moved by code only (<see cref="MovePosition"/> for a swept move that pushes
/// others). Positions are world positions of the object's transform.
/// </summary>
public sealed class RigidBody : Behaviour, IMovedWatcher
{
    [Persist] private float mass = 1f;
    [Persist] private float drag;
    [Persist] private float angularDrag = 0.05f;
    [Persist] private bool useGravity = true;
    [Persist] private bool isKinematic;
    [Persist] private bool freezeRotation;
    [Persist] private bool detectCollisions = true;
    [Persist] private float maxAngularVelocity = 7f;
    [Persist] private float maxDepenetrationVelocity = 10f;
    [Persist] private float sleepThreshold = 0.005f;
    [Persist] private bool customCenterOfMass;
    [Persist] private Vector3 centerOfMass;

    private BodyState? state;
    internal PhysicsWorld? World;
    internal int SeenPoseVersion = -1;

    MovedTransforms IMovedWatcher.MovedFeed => World!.MovedFeed;

    internal BodyState State
    {
        get
        {
            if (state is not null) return state;
            state = new BodyState(Id)
            {
                UserData = this,
                Mass = mass,
                Drag = drag,
                AngularDrag = angularDrag,
                UseGravity = useGravity,
                IsKinematic = isKinematic,
                FreezeRotation = freezeRotation,
                DetectCollisions = detectCollisions,
                MaxAngularVelocity = maxAngularVelocity,
                MaxDepenetrationVelocity = maxDepenetrationVelocity,
                SleepThreshold = sleepThreshold,
                CustomCenterOfMass = customCenterOfMass,
                LocalCenterOfMass = centerOfMass,
            };
            return state;
        }
    }

    protected override void OnEnabled() => Owner.Host.Module<PhysicsWorld>().Register(this);

    protected override void OnDisabled() => World?.Unregister(this);

    /// <summary>Mass in kilograms (positive).</summary>
    public float Mass
    {
        get => State.Mass;
        set { State.Mass = value; mass = State.Mass; }
    }

    /// <summary>Linear damping per second.</summary>
    public float Drag
    {
        get => drag;
        set { if (float.IsFinite(value)) { drag = MathF.Max(0f, value); State.Drag = drag; } }
    }

    public float AngularDrag
    {
        get => angularDrag;
        set { if (float.IsFinite(value)) { angularDrag = MathF.Max(0f, value); State.AngularDrag = angularDrag; } }
    }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; State.UseGravity = value; State.WakeUp(); }
    }

    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            State.IsKinematic = value;
            State.HasKinematicTarget = false;
            if (value) State.Velocity = State.AngularVelocity = Vector3.Zero;
            State.WakeUp();
        }
    }

    public bool FreezeRotation
    {
        get => freezeRotation;
        set { freezeRotation = value; State.FreezeRotation = value; }
    }

    /// <summary>When false the body's colliders make no contacts (triggers and queries still see them).</summary>
    public bool DetectCollisions
    {
        get => detectCollisions;
        set { detectCollisions = value; State.DetectCollisions = value; }
    }

    /// <summary>
    /// Largest spin in radians per second; it holds after every step, whatever forces, contacts,
    /// joints or wheels gave. The cap is applied within each round of the solver, so that jointed
    /// parts slow as one; the price is that a capped body struck off its centre is shoved some
    /// 13 % harder than a plain clamp of its spin after the blow would leave it, since the blow's
    /// share that the cap takes from the spin is met again in the next round as push.
    /// </summary>
    public float MaxAngularVelocity
    {
        get => maxAngularVelocity;
        set { if (float.IsFinite(value)) { maxAngularVelocity = MathF.Max(0f, value); State.MaxAngularVelocity = maxAngularVelocity; } }
    }

    public float MaxDepenetrationVelocity
    {
        get => maxDepenetrationVelocity;
        set { if (float.IsFinite(value)) { maxDepenetrationVelocity = MathF.Max(0f, value); State.MaxDepenetrationVelocity = maxDepenetrationVelocity; } }
    }

    /// <summary>Kinetic energy per unit mass below which a resting body goes to sleep.</summary>
    public float SleepThreshold
    {
        get => sleepThreshold;
        set { if (float.IsFinite(value)) { sleepThreshold = MathF.Max(0f, value); State.SleepThreshold = sleepThreshold; } }
    }

    public Vector3 Velocity
    {
        get => State.Velocity;
        set { if (value.IsFinite() && !isKinematic) { State.Velocity = value; State.WakeUp(); } }
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => State.AngularVelocity;
        set { if (value.IsFinite() && !isKinematic) { State.AngularVelocity = value; State.WakeUp(); } }
    }

    /// <summary>Centre of mass in the object's frame; computed from the colliders until set.</summary>
    public Vector3 CenterOfMass
    {
        get => State.LocalCenterOfMass;
        set
        {
            if (!value.IsFinite()) return;
            customCenterOfMass = true;
            centerOfMass = value;
            State.CustomCenterOfMass = true;
            State.LocalCenterOfMass = value;
            State.WakeUp();
        }
    }

    public Vector3 WorldCenterOfMass => State.WorldCenterOfMass;

    /// <summary>Goes back to the centre of mass computed from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        customCenterOfMass = false;
        State.CustomCenterOfMass = false;
        MassChanged();
    }

    /// <summary>World position of the body's object; setting it teleports the body.</summary>
    public Vector3 Position
    {
        get => World is null ? Transform.Position : State.Position;
        set
        {
            if (!value.IsFinite()) return;
            State.Position = value;
            State.HasKinematicTarget = false;
            if (World is null) State.Rotation = Transform.Rotation;
            Place();
        }
    }

    public Quaternion Rotation
    {
        get => World is null ? Transform.Rotation : State.Rotation;
        set
        {
            if (!float.IsFinite(value.LengthSquared()) || value.LengthSquared() < 1e-12f) return;
            State.Rotation = Quaternion.Normalize(value);
            State.HasKinematicTarget = false;
            if (World is null) State.Position = Transform.Position;
            Place();
        }
    }

    /// <summary>
    /// Teleports the body to a position and rotation in one placement: the same as setting
    /// <see cref="Rotation"/> and then <see cref="Position"/>, at the cost of one. An invalid part is ignored.
    /// </summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        bool hasPosition = position.IsFinite();
        bool hasRotation = float.IsFinite(rotation.LengthSquared()) && rotation.LengthSquared() >= 1e-12f;
        if (!hasPosition && !hasRotation) return;
        var s = State;
        s.Position = hasPosition ? position : World is null ? Transform.Position : s.Position;
        s.Rotation = hasRotation ? Quaternion.Normalize(rotation) : World is null ? Transform.Rotation : s.Rotation;
        s.HasKinematicTarget = false;
        Place();
    }

    private void Place()
    {
        State.WakeUp();
        if (World is not null) World.PlaceBody(this);
        else Transform.SetPositionAndRotation(State.Position, State.Rotation);
    }

    public bool IsSleeping => State.IsSleeping;

    public void Sleep() => State.PutToSleep();

    public void WakeUp() => State.WakeUp();

    /// <summary>
    /// Moves a kinematic body to a position by the next physics step, with the velocity that takes
    /// it there (so it pushes dynamic bodies); a dynamic body is teleported.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!position.IsFinite()) return;
        if (!isKinematic || World is null) { Position = position; return; }
        var s = State;
        if (!s.HasKinematicTarget) s.KinematicTargetRotation = s.Rotation;
        s.KinematicTargetPosition = position;
        s.HasKinematicTarget = true;
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (!float.IsFinite(rotation.LengthSquared()) || rotation.LengthSquared() < 1e-12f) return;
        if (!isKinematic || World is null) { Rotation = rotation; return; }
        var s = State;
        if (!s.HasKinematicTarget) s.KinematicTargetPosition = s.Position;
        s.KinematicTargetRotation = Quaternion.Normalize(rotation);
        s.HasKinematicTarget = true;
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => State.AddForce(force, mode);

    /// <summary>A force given in the body's own frame.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        State.AddForce(Vector3.Transform(force, Rotation), mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => State.AddTorque(torque, mode);

    /// <summary>A torque given in the body's own frame.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        State.AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>A force at a world point: it pushes and, off the centre of mass, turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force) =>
        State.AddForceAtPosition(force, position, mode);

    /// <summary>Velocity of the body at a world point, spin included.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => State.VelocityAt(worldPoint);

    internal void MassChanged()
    {
        // The mass properties read the colliders' world shapes.
        World?.PlaceWaitingColliders();
        var s = State;
        s.Position = World is null ? Transform.Position : s.Position;
        s.RecomputeMassProperties();
        if (customCenterOfMass) s.LocalCenterOfMass = centerOfMass;
    }
}
