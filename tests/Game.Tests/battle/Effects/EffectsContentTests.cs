/*
 * Checks that EffectsContent.Install registers the effect templates under their resource paths,
 * that a second install keeps the same objects, and that the templates refer to each other
 * properly. Each test makes its own Host before installing.
 */
namespace Game.Tests.Battle.Effects;

public sealed class EffectsContentTests
{
    [Theory]
    [InlineData(EffectsContent.BloodDrop, typeof(BloodParticle))]
    [InlineData(EffectsContent.HitPoint, typeof(LineRenderer))]
    [InlineData(EffectsContent.ImpactDust, typeof(AutoDisable))]
    [InlineData(EffectsContent.Explosion, typeof(Lifetime))]
    [InlineData(EffectsContent.PopupDamage, typeof(PopupDamage))]
    [InlineData(EffectsContent.DamageTint, typeof(TakeDamageEffect))]
    [InlineData(EffectsContent.EffectsManager, typeof(DecalManager))]
    [InlineData(EffectsContent.HealSounds, typeof(SoundBank))]
    [InlineData(EffectsContent.ResupplySounds, typeof(SoundBank))]
    [InlineData(EffectsContent.ImpactDecal, typeof(MeshRenderer))]
    [InlineData(EffectsContent.BloodDecal, typeof(MeshRenderer))]
    public void EveryEffectTemplateIsRegisteredWithItsWorkingPartAndInstallingTwiceKeepsIt(string path, Type part)
    {
        using var host = new Host();
        EffectsContent.Install();
        var first = Resources.Load(path);
        EffectsContent.Install();

        // Comparing the object from before the second install with the one loaded after it catches
        // a rebuild, which would leave earlier references pointing at a stale template. The part
        // is matched by IsInstanceOfType, so a derived component counts as well.
        Assert.NotNull(first);
        Assert.Same(first, Resources.Load(path));
        Assert.Contains(first.GetComponents<Component>(), c => part.IsInstanceOfType(c));
    }

    [Fact]
    public void TheEffectsManagerRefersToTheSharedTemplatesAndTheExplosionHasItsBang()
    {
        using var host = new Host();
        EffectsContent.Install();

        var manager = Resources.Load<DecalManager>(EffectsContent.EffectsManager)!;
        // The manager must hold the very objects that Resources returns, not copies.
        Assert.Same(Resources.Load(EffectsContent.BloodDrop), manager.bloodDropPrefab);
        Assert.Same(Resources.Load(EffectsContent.ImpactDecal), manager.impactPrefab);
        Assert.Same(Resources.Load(EffectsContent.BloodDecal), manager.bloodPrefab);

        var blast = World.Instantiate(Resources.Load(EffectsContent.Explosion)!);
        var bang = blast.GetComponent<AudioSource>()!;
        Assert.Same(EffectSounds.Clip(EffectSounds.ExplosionClip), bang.Clip);
        // No frame has run yet, so the sound starts as the explosion is instantiated.
        Assert.True(bang.IsPlaying);
        // A tenth of a second past the template's length leaves room for frame steps.
        host.RunFor(ExplosionTemplate.Seconds + 0.1f);
        Assert.False(blast.Exists());
    }
}
