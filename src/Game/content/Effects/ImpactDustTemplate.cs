namespace Game.Content;

/// <summary>A pooled puff of dust for surface hits; it switches itself off when done so the pool can reuse it.</summary>
public static class ImpactDustTemplate
{
    public const float ShownSeconds = 1f;

    public static SceneObject Build()
    {
        var puff = new SceneObject("Impact Dust");
        var particles = puff.AddComponent<ParticleSystem>();
        particles.Loop = false;
        particles.Duration = 0.3f;
        particles.StartLifetime = 0.8f;
        particles.StartSpeed = 2f;
        particles.StartSize = 0.25f;
        particles.StartColor = new Color(0.55f, 0.5f, 0.4f, 0.8f);
        particles.EmissionRate = 0f;
        particles.Bursts = new[] { new ParticleBurst(0f, 12) };
        puff.AddComponent<AutoDisable>().m_fMaxTime = ShownSeconds;
        return puff;
    }
}
