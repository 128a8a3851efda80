/*
 * Builds the blast as a root with the fire, the bang and the overall lifetime, plus two children
 * for the smoke and the flash. The children let the smoke have its own particle settings and the
 * light its own, much shorter, time limit.
 */
namespace Game.Content;

/// <summary>A fireball with smoke, a flash of light and its bang; gone after a few seconds.</summary>
public static class ExplosionTemplate
{
    /// <summary>
    /// Covers the longest part: smoke is emitted for 1.5 s and each puff lives 3 s, so the last
    /// fades at about 4.5 s, well after the 2.4 s bang.
    /// </summary>
    public const float Seconds = 5f;

    public static SceneObject Build()
    {
        var blast = new SceneObject("Explosion");
        var fire = blast.AddComponent<ParticleSystem>();
        fire.Loop = false;
        fire.Duration = 0.5f;
        fire.StartLifetime = 1.5f;
        fire.StartSpeed = 6f;
        fire.StartSize = 2f;
        fire.StartColor = new Color(1f, 0.6f, 0.2f);
        // With no steady emission, the fire consists only of the 40 particles burst at time 0.
        fire.EmissionRate = 0f;
        fire.Bursts = new[] { new ParticleBurst(0f, 40) };

        var smoke = new SceneObject("Smoke");
        smoke.Transform.SetParent(blast.Transform, false);
        var puffs = smoke.AddComponent<ParticleSystem>();
        puffs.Loop = false;
        puffs.Duration = 1.5f;
        puffs.StartLifetime = 3f;
        puffs.StartSpeed = 1.5f;
        puffs.StartSize = 3f;
        puffs.StartColor = new Color(0.25f, 0.25f, 0.25f, 0.7f);
        puffs.EmissionRate = 20f;

        var flash = new SceneObject("Flash");
        flash.Transform.SetParent(blast.Transform, false);
        var light = flash.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = new Color(1f, 0.7f, 0.3f);
        light.Intensity = 4f;
        light.Range = 15f;
        flash.AddComponent<PositionLight>();
        // Sits on the child so that the 0.2 s limit applies to the light and not to the fire,
        // smoke or sound.
        flash.AddComponent<AutoDisable>().m_fMaxTime = 0.2f;

        var sound = blast.AddComponent<AudioSource>();
        sound.Clip = EffectSounds.Clip(EffectSounds.ExplosionClip);
        sound.SpatialBlend = 1f;
        sound.MinDistance = 5f;
        sound.MaxDistance = 300f;

        blast.AddComponent<Lifetime>().lifetime = Seconds;
        return blast;
    }
}
