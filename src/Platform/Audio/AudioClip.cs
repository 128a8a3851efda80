namespace Platform;

/// <summary>A sound asset: a name and a length in seconds (no samples are held).</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float length, int frequency = 44100, int channels = 1)
    {
        if (!float.IsFinite(length) || length < 0f)
            throw new ArgumentOutOfRangeException(nameof(length), length, "A clip length is a finite number of seconds, not below 0.");
        Name = name;
        Length = length;
        Frequency = Math.Max(1, frequency);
        Channels = Math.Max(1, channels);
    }

    public string Name { get; set; }

    /// <summary>Seconds of sound at pitch 1.</summary>
    public float Length { get; }

    public int Frequency { get; }

    public int Channels { get; }

    public int Samples => (int)(Length * Frequency);

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
