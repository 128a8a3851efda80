namespace Game.Battle;

/// <summary>A drivable machine with seats.</summary>
public partial class Vehicle : Behaviour
{
    /// <summary>What a soldier seated in it counts as for weapon choice.</summary>
    public Actor.TargetType targetType = Actor.TargetType.Unarmored;

    public Seat[] seats = Array.Empty<Seat>();

    [NonSerialized] public RigidBody? rigidbody;

    protected override void OnWake()
    {
        rigidbody = GetComponent<RigidBody>();
    }

    public Vector3 Velocity() => rigidbody != null ? rigidbody.Velocity : Vector3.Zero;
}
