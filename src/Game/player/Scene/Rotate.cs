namespace Game.Player;

/// <summary>Turns its rigid body about its own up axis at 20 degrees per second.</summary>
public sealed class Rotate : Behaviour
{
    public const float DEGREES_PER_SECOND = 20f;

    [NonSerialized] public RigidBody? rigidbody;

    protected override void OnWake() => rigidbody = GetComponent<RigidBody>();

    protected override void OnPhysicsStep()
    {
        if (!rigidbody.Exists()) return;
        var turn = Mathx.AngleAxis(DEGREES_PER_SECOND * Clock.DeltaTime, Vector3.UnitY);
        rigidbody.MoveRotation(rigidbody.Rotation * turn);
    }
}
