namespace Game.Content;

/// <summary>
/// Where a shot struck: a two-point tracer line the projectile stretches from the muzzle, a puff of
/// dust, and a spark with its light that vanishes at once.
/// </summary>
public static class HitPointTemplate
{
    public const float TracerSeconds = 0.25f;

    public static SceneObject Build()
    {
        var hit = new SceneObject("Hit Point");
        var line = hit.AddComponent<LineRenderer>();
        line.PositionCount = 2;
        line.UseWorldSpace = true;
        line.StartWidth = 0.03f;
        line.EndWidth = 0.01f;
        line.StartColor = new Color(1f, 0.9f, 0.5f, 0.8f);
        line.EndColor = new Color(1f, 0.8f, 0.3f, 0.2f);
        line.SharedMaterial = new Material("Particles/Additive", "Tracer");

        var dust = hit.AddComponent<ParticleSystem>();
        dust.Loop = false;
        dust.Duration = 0.2f;
        dust.StartLifetime = 0.5f;
        dust.StartSpeed = 1.5f;
        dust.StartSize = 0.15f;
        dust.StartColor = new Color(0.6f, 0.55f, 0.45f, 0.7f);
        dust.EmissionRate = 0f;
        dust.Bursts = new[] { new ParticleBurst(0f, 8) };

        hit.AddComponent<Lifetime>().lifetime = TracerSeconds;

        var spark = new SceneObject("Spark");
        spark.Transform.SetParent(hit.Transform, false);
        var light = spark.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = new Color(1f, 0.8f, 0.4f);
        light.Intensity = 2f;
        light.Range = 3f;
        spark.AddComponent<PositionLight>();
        spark.AddComponent<HitPointSpark>();
        return hit;
    }
}
