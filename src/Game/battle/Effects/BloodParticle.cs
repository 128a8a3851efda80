namespace Game.Battle;

/// <summary>One pooled blood drop: flies for <see cref="LIFETIME"/> seconds from being taken, then goes back to the pool.</summary>
public class BloodParticle : Behaviour
{
    public const float LIFETIME = 5f;

    [NonSerialized] public float expires;
    [NonSerialized] public Vector3 velocity;
    [NonSerialized] public int team;

    protected override void OnEnabled() => expires = Clock.Time + LIFETIME;

    protected override void OnFrame()
    {
        if (Clock.Time > expires)
        {
            GlobalCache.bloodParticle.Recycle(Owner);
            return;
        }
        // No collision: a drop falls through the ground until its time is up.
        float dt = Clock.DeltaTime;
        velocity += Physics.Gravity * dt;
        Transform.Position += velocity * dt;
    }
}
