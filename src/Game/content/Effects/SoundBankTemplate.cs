namespace Game.Content;

/// <summary>A flat (interface) sound source with a bank of clips to pick from.</summary>
public static class SoundBankTemplate
{
    public static SceneObject Build(string name, Func<AudioClip?[]> clips)
    {
        var bank = new SceneObject(name);
        var source = bank.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.SpatialBlend = 0f;
        var sounds = bank.AddComponent<SoundBank>();
        sounds.clips = clips();
        sounds.audioSource = source;
        return bank;
    }
}
