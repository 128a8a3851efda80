namespace Platform;

/// <summary>A named output bus sources send to (the first-person weapon mix, the world mix).</summary>
public sealed class AudioMixerGroup
{
    public AudioMixerGroup(string name) => Name = name;

    public string Name { get; }

    public float Volume { get; set; } = 1f;

    public override string ToString() => Name;
}
