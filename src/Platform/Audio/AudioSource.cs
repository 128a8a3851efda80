namespace Platform;

/// <summary>
/// A sound emitter: a clip played from the start, looping or once, plus one-shot sounds laid on
/// top. Playback runs on unscaled time, each frame after the frame's own work, so a clip started
/// in a frame plays during the frames that follow: it stops after its length divided by the
/// pitch unless it loops. Nothing is heard; the state and a log of plays are kept.
/// </summary>
public sealed class AudioSource : Behaviour
{
    [Persist] private AudioClip? clip;
    [Persist] private float volume = 1f;
    [Persist] private float pitch = 1f;
    [Persist] private bool loop;
    [Persist] private bool mute;
    [Persist] private bool playOnAwake = true;
    [Persist] private float spatialBlend;
    [Persist] private float minDistance = 1f;
    [Persist] private float maxDistance = 500f;
    [Persist] private AudioRolloffMode rolloffMode = AudioRolloffMode.Logarithmic;
    [Persist] private float dopplerLevel = 1f;
    [Persist] private int priority = 128;
    [Persist] private AudioMixerGroup? outputGroup;
    [Persist] private bool ignoreListenerPause;

    private bool playing;
    private bool paused;
    private double time;
    private int startFrame = -1;
    private List<(double Remaining, int StartFrame)>? oneShots;

    internal bool Tracked;

    public AudioClip? Clip
    {
        get => clip;
        set => clip = value;
    }

    /// <summary>Loudness 0 to 1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : volume;
    }

    /// <summary>Playback speed, -3 to 3; the clip lasts its length divided by the pitch's size, and never ends at pitch 0.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsFinite(value) ? Math.Clamp(value, -3f, 3f) : pitch;
    }

    public bool Loop
    {
        get => loop;
        set => loop = value;
    }

    public bool Mute
    {
        get => mute;
        set => mute = value;
    }

    /// <summary>Play the clip whenever the source becomes active.</summary>
    public bool PlayOnAwake
    {
        get => playOnAwake;
        set => playOnAwake = value;
    }

    /// <summary>0 plays flat (interface sounds), 1 fully in the world, fading with distance.</summary>
    public float SpatialBlend
    {
        get => spatialBlend;
        set => spatialBlend = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : spatialBlend;
    }

    /// <summary>Within this distance the sound is at full loudness.</summary>
    public float MinDistance
    {
        get => minDistance;
        set => minDistance = float.IsFinite(value) ? MathF.Max(0f, value) : minDistance;
    }

    /// <summary>Beyond this distance the sound fades no further (logarithmic) or is silent (linear).</summary>
    public float MaxDistance
    {
        get => maxDistance;
        set => maxDistance = float.IsFinite(value) ? MathF.Max(minDistance, value) : maxDistance;
    }

    public AudioRolloffMode RolloffMode
    {
        get => rolloffMode;
        set => rolloffMode = value;
    }

    public float DopplerLevel
    {
        get => dopplerLevel;
        set => dopplerLevel = Math.Clamp(value, 0f, 5f);
    }

    /// <summary>0 most important, 256 least.</summary>
    public int Priority
    {
        get => priority;
        set => priority = Math.Clamp(value, 0, 256);
    }

    /// <summary>The mixer group the sound goes to; null for the master output.</summary>
    public AudioMixerGroup? OutputGroup
    {
        get => outputGroup;
        set => outputGroup = value;
    }

    /// <summary>Keep playing while the listener is paused (interface sounds in the pause menu).</summary>
    public bool IgnoreListenerPause
    {
        get => ignoreListenerPause;
        set => ignoreListenerPause = value;
    }

    /// <summary>The clip is playing (not paused, not finished); one-shots are not counted here.</summary>
    public bool IsPlaying => playing && !paused;

    public bool IsPaused => paused;

    /// <summary>One-shot sounds still sounding.</summary>
    public int ActiveOneShotCount => oneShots?.Count ?? 0;

    /// <summary>How many times the clip was started with <see cref="Play"/>.</summary>
    public int PlayCount { get; private set; }

    /// <summary>How many one-shots were started.</summary>
    public int OneShotCount { get; private set; }

    public AudioClip? LastOneShotClip { get; private set; }

    /// <summary>Seconds into the clip; setting it seeks (within the clip's length).</summary>
    public float Time
    {
        get => (float)time;
        set => time = clip == null || !float.IsFinite(value) ? 0 : Math.Clamp(value, 0f, clip.Length);
    }

    /// <summary>The loudness heard at the active listener: volume, mute, listener volume, group volume and distance fade.</summary>
    public float AudibleVolume
    {
        get
        {
            if (mute || (!IsPlaying && ActiveOneShotCount == 0)) return 0f;
            var system = Owner.Host.Module<AudioSystem>();
            float v = volume * system.ListenerVolume * (outputGroup?.Volume ?? 1f);
            if (spatialBlend <= 0f) return v;
            var listener = system.ActiveListener;
            if (listener == null) return v;
            float d = Vector3.Distance(listener.Transform.Position, Transform.Position);
            return v * (1f - spatialBlend + spatialBlend * Attenuation(d));
        }
    }

    /// <summary>Distance fade factor by the roll-off mode, 1 within the minimum distance.</summary>
    public float Attenuation(float distance)
    {
        if (distance <= minDistance) return 1f;
        if (rolloffMode == AudioRolloffMode.Linear)
        {
            float span = maxDistance - minDistance;
            return span <= 0f ? 0f : Math.Clamp(1f - (distance - minDistance) / span, 0f, 1f);
        }
        return minDistance / MathF.Min(distance, MathF.Max(maxDistance, minDistance));
    }

    /// <summary>Plays the clip from the start (restarting it when it already plays).</summary>
    public void Play()
    {
        if (!CanSound("Play")) return;
        if (clip == null) return;
        playing = true;
        paused = false;
        time = 0;
        startFrame = Clock.FrameCount;
        PlayCount++;
        var system = Owner.Host.Module<AudioSystem>();
        system.Track(this);
        system.Record(this, clip, false, volume, pitch);
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        playing = false;
        paused = false;
        time = 0;
        oneShots?.Clear();
    }

    public void Pause()
    {
        if (playing) paused = true;
    }

    public void UnPause() => paused = false;

    /// <summary>Plays a clip once on top of whatever plays, at the source's volume times the scale.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null)
        {
            Log.Warning($"PlayOneShot on '{Name}' was given no clip.");
            return;
        }
        if (!CanSound("PlayOneShot")) return;
        oneShots ??= new List<(double, int)>(2);
        oneShots.Add((oneShot.Length, Clock.FrameCount));
        OneShotCount++;
        LastOneShotClip = oneShot;
        var system = Owner.Host.Module<AudioSystem>();
        system.Track(this);
        system.Record(this, oneShot, true, volume * volumeScale, pitch);
    }

    /// <summary>Plays a clip once at a point in the world from a temporary object that removes itself afterwards.</summary>
    public static AudioSource PlayClipAtPoint(AudioClip clip, Vector3 position, float volume = 1f)
    {
        var obj = new SceneObject("One shot audio");
        obj.Transform.Position = position;
        var source = obj.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = clip;
        source.Volume = volume;
        source.SpatialBlend = 1f;
        source.Play();
        World.Destroy(obj, clip.Length + 0.1f);
        return source;
    }

    protected override void OnEnabled()
    {
        if (playOnAwake && clip != null) Play();
    }

    protected override void OnDisabled() => Stop();

    private bool CanSound(string what)
    {
        if (IsActiveAndEnabled) return true;
        Log.Warning($"{what} on '{Name}' ignored: the audio source is disabled or its object inactive.");
        return false;
    }

    /// <summary>One playback step; false once nothing sounds any more.</summary>
    internal bool Advance(double dt, bool listenerPaused)
    {
        if (IsDestroyed) return false;
        if (listenerPaused && !ignoreListenerPause) return playing || ActiveOneShotCount > 0;
        double rate = Math.Abs(pitch);
        int frame = Clock.FrameCount;

        if (oneShots != null)
        {
            int kept = 0;
            for (int i = 0; i < oneShots.Count; i++)
            {
                var (remaining, started) = oneShots[i];
                if (started != frame) remaining -= dt * rate;
                if (remaining > 1e-6) oneShots[kept++] = (remaining, started);
            }
            oneShots.RemoveRange(kept, oneShots.Count - kept);
        }

        if (playing && !paused && startFrame != frame && clip != null)
        {
            time += dt * rate;
            double length = clip.Length;
            if (time >= length - 1e-6)
            {
                if (loop) time = length > 0 ? Math.Max(0, time - length) % length : 0;
                else
                {
                    playing = false;
                    time = 0;
                }
            }
        }
        return playing || ActiveOneShotCount > 0;
    }
}
