/*
 * Keeps the name and length of each effect clip in tables, registers the clips from them, and
 * later looks them up by the same folder and name. Install has to run before Heal, Resupply or
 * Clip can find these clips.
 */
namespace Game.Content;

/// <summary>The clips of the effect sounds, registered as assets under "Effects/Sounds/".</summary>
public static class EffectSounds
{
    public const string Folder = "Effects/Sounds/";

    public static readonly (string Name, float Seconds)[] HealClips =
    {
        ("heal_bandage", 0.9f), ("heal_syringe", 0.6f), ("heal_breath", 1.2f),
    };

    public static readonly (string Name, float Seconds)[] ResupplyClips =
    {
        ("resupply_magazine", 0.7f), ("resupply_pouch", 0.5f), ("resupply_clip", 0.4f),
    };

    public const string ExplosionClip = "explosion_large";
    public const float ExplosionSeconds = 2.4f;

    internal static void Install()
    {
        foreach (var (name, seconds) in HealClips) RegisterClip(name, seconds);
        foreach (var (name, seconds) in ResupplyClips) RegisterClip(name, seconds);
        RegisterClip(ExplosionClip, ExplosionSeconds);
    }

    public static AudioClip?[] Heal() => Load(HealClips);

    public static AudioClip?[] Resupply() => Load(ResupplyClips);

    public static AudioClip? Clip(string name) => Resources.LoadAsset<AudioClip>(Folder + name);

    private static void RegisterClip(string name, float seconds)
    {
        // The check is made per path, so a repeated Install neither creates nor registers a clip
        // again.
        if (!Templates.IsRegistered(Folder + name)) Resources.RegisterAsset(Folder + name, new AudioClip(name, seconds));
    }

    private static AudioClip?[] Load((string Name, float Seconds)[] list)
    {
        // The result keeps the table's order and length; a clip that is not found leaves a null at
        // its index instead of shortening the array.
        var clips = new AudioClip?[list.Length];
        for (int i = 0; i < list.Length; i++) clips[i] = Clip(list[i].Name);
        return clips;
    }
}
