namespace Game.Battle;

/// <summary>A set of clips played at random, never the same one twice in a row when there are two or more.</summary>
public sealed class SoundBank : Behaviour
{
    public AudioClip?[] clips = Array.Empty<AudioClip?>();

    /// <summary>The source the clips play over; the object's own when not set.</summary>
    public AudioSource? audioSource;

    [NonSerialized] public int lastIndex;

    protected override void OnStart()
    {
        var source = Source();
        lastIndex = Rng.Range(0, clips.Length);
        if (source != null && source.PlayOnAwake)
        {
            source.Stop();
            PlayRandom();
        }
    }

    /// <summary>Plays a clip other than the last one; a bank without clips stays silent.</summary>
    public void PlayRandom()
    {
        int count = clips.Length;
        if (count == 0) return;
        int step = Rng.Range(1, count);
        // A last index set from outside may be anything; keep the result inside the bank.
        lastIndex = ((lastIndex + step) % count + count) % count;
        PlayClip(lastIndex);
    }

    public void PlaySoundBank(int index)
    {
        if (index < 0 || index >= clips.Length)
        {
            Log.Warning($"Sound bank '{Owner.Name}' has no clip {index}; it holds {clips.Length}.");
            return;
        }
        PlayClip(index);
    }

    private void PlayClip(int index)
    {
        var source = Source();
        if (source == null)
        {
            Log.Warning($"Sound bank '{Owner.Name}' has no audio source to play over.");
            return;
        }
        source.PlayOneShot(clips[index]);
    }

    private AudioSource? Source()
    {
        if (!audioSource.Exists()) audioSource = GetComponent<AudioSource>();
        return audioSource.Exists() ? audioSource : null;
    }
}
