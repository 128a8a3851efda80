namespace Game.Battle;

/// <summary>One pooled blood drop: flies under gravity for 5 s, then goes back to the pool.</summary>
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
        velocity += Physics.Gravity * Clock.DeltaTime;
        Transform.Position += velocity * Clock.DeltaTime;
    }
}
