/*
 * Ties each effect's resource path to the method that builds it, so other code can load effects by
 * path alone. Install registers the sounds first and then the templates, all through a check that
 * skips paths already taken.
 */
namespace Game.Content;

/// <summary>The effect templates and sounds, registered by resource path.</summary>
public static class EffectsContent
{
    public const string BloodDrop = "Effects/BloodDrop";
    public const string ImpactDecal = "Effects/ImpactDecal";
    public const string BloodDecal = "Effects/BloodDecal";
    public const string HitPoint = "Effects/HitPoint";
    public const string ImpactDust = "Effects/ImpactDust";
    public const string Explosion = "Effects/Explosion";
    public const string PopupDamage = "Effects/PopupDamage";
    public const string DamageTint = "Effects/DamageTint";
    public const string EffectsManager = "Effects/EffectsManager";
    public const string HealSounds = "Effects/HealSounds";
    public const string ResupplySounds = "Effects/ResupplySounds";

    /// <summary>Registers every effect template and clip of this host; a second call keeps the first registration.</summary>
    public static void Install()
    {
        // The clips come first because builders such as ExplosionTemplate.Build look them up by
        // path when they run.
        EffectSounds.Install();
        Register(BloodDrop, BloodDropTemplate.Build);
        Register(ImpactDecal, () => DecalTemplate.Build("Impact Decal", DecalTemplate.ImpactColor));
        Register(BloodDecal, () => DecalTemplate.Build("Blood Decal", DecalTemplate.BloodColor));
        Register(HitPoint, HitPointTemplate.Build);
        Register(ImpactDust, ImpactDustTemplate.Build);
        Register(Explosion, ExplosionTemplate.Build);
        Register(PopupDamage, PopupDamageTemplate.Build);
        Register(DamageTint, DamageTintTemplate.Build);
        // This builder loads the blood drop and both decals by path, so those three must be
        // registered before it runs.
        Register(EffectsManager, EffectsManagerTemplate.Build);
        // Heal is passed as a method, not called here, so registering the bank does not itself
        // load the clips.
        Register(HealSounds, () => SoundBankTemplate.Build("Heal Sounds", EffectSounds.Heal));
        Register(ResupplySounds, () => SoundBankTemplate.Build("Resupply Sounds", EffectSounds.Resupply));
    }

    private static void Register(string path, Func<SceneObject> build)
    {
        if (!Templates.IsRegistered(path)) Templates.Register(path, build);
    }
}
