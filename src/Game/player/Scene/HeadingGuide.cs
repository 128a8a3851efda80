namespace Game.Player;

/// <summary>Turns towards the direction its vehicle moves in, or its parent's facing when nearly still.</summary>
public sealed class HeadingGuide : Behaviour
{
    public const float ROTATION_SPEED = 200f;
    public const float VELOCITY_THRESHOLD = 0.2f;

    [NonSerialized] public RigidBody? rigidbody;

    protected override void OnWake() => rigidbody = GetComponentInParent<RigidBody>();

    protected override void OnLateFrame()
    {
        // Looked up again while missing: a guide may be put under its vehicle after it woke.
        if (!rigidbody.Exists()) rigidbody = GetComponentInParent<RigidBody>();
        var parent = Transform.Parent;
        var target = parent?.Rotation ?? Transform.Rotation;
        if (rigidbody.Exists())
        {
            var velocity = rigidbody.Velocity;
            if (velocity.Length() > VELOCITY_THRESHOLD) target = Mathx.LookRotation(velocity, rigidbody.Transform.Up);
        }
        Transform.Rotation = Mathx.RotateTowards(Transform.Rotation, target, ROTATION_SPEED * Clock.DeltaTime);
    }
}
