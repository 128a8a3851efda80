namespace Platform;

/// <summary>
/// A particle effect kept as counts: it emits at a rate and in bursts while playing, and each
/// particle lives for the start lifetime. Nothing is drawn; emitted and living particle counts
/// are readable. A looping effect runs until stopped; a one-shot run stops emitting after its
/// duration and stays playing until its last particle has died.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    [Persist] private float duration = 5f;
    [Persist] private bool loop = true;
    [Persist] private bool playOnAwake = true;
    [Persist] private float startLifetime = 5f;
    [Persist] private float startSpeed = 5f;
    [Persist] private float startSize = 1f;
    [Persist] private Color startColor = Color.White;
    [Persist] private bool emissionEnabled = true;
    [Persist] private float emissionRate = 10f;
    [Persist] private ParticleBurst[] bursts = Array.Empty<ParticleBurst>();
    [Persist] private int maxParticles = 1000;
    [Persist] private float simulationSpeed = 1f;
    [Persist] private bool useUnscaledTime;

    // Particles are kept as batches born together; they die together at the batch's end time.
    private readonly List<(double Death, int Count)> batches = new();
    private double clock;
    private double runTime;
    private double rateCarry;
    private int alive;
    private bool playing;
    private bool emitting;
    private bool paused;

    internal bool InSimulation;

    /// <summary>Seconds of one run; a looping effect starts a new run at the end of each.</summary>
    public float Duration
    {
        get => duration;
        set => duration = float.IsFinite(value) ? MathF.Max(0.05f, value) : duration;
    }

    public bool Loop
    {
        get => loop;
        set => loop = value;
    }

    /// <summary>Start playing whenever the object becomes active (pooled effects replay on reuse).</summary>
    public bool PlayOnAwake
    {
        get => playOnAwake;
        set => playOnAwake = value;
    }

    /// <summary>Seconds each particle lives.</summary>
    public float StartLifetime
    {
        get => startLifetime;
        set => startLifetime = float.IsFinite(value) ? MathF.Max(0f, value) : startLifetime;
    }

    public float StartSpeed
    {
        get => startSpeed;
        set => startSpeed = value;
    }

    public float StartSize
    {
        get => startSize;
        set => startSize = MathF.Max(0f, value);
    }

    public Color StartColor
    {
        get => startColor;
        set => startColor = value;
    }

    public bool EmissionEnabled
    {
        get => emissionEnabled;
        set => emissionEnabled = value;
    }

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate
    {
        get => emissionRate;
        set => emissionRate = float.IsFinite(value) ? MathF.Max(0f, value) : emissionRate;
    }

    /// <summary>Bursts of each run, by time into the run.</summary>
    public ParticleBurst[] Bursts
    {
        get => (ParticleBurst[])bursts.Clone();
        set => bursts = (ParticleBurst[])(value ?? Array.Empty<ParticleBurst>()).Clone();
    }

    /// <summary>At most this many particles live at once; emission beyond it is dropped.</summary>
    public int MaxParticles
    {
        get => maxParticles;
        set => maxParticles = Math.Max(0, value);
    }

    public float SimulationSpeed
    {
        get => simulationSpeed;
        set => simulationSpeed = float.IsFinite(value) ? MathF.Max(0f, value) : simulationSpeed;
    }

    /// <summary>Run on unscaled time, so the effect goes on while the game is paused.</summary>
    public bool UseUnscaledTime
    {
        get => useUnscaledTime;
        set => useUnscaledTime = value;
    }

    /// <summary>Playing: from Play until Stop, or until the last particle of a finished one-shot run died.</summary>
    public bool IsPlaying => playing && !paused;

    public bool IsEmitting => emitting && !paused;

    public bool IsPaused => paused;

    /// <summary>Playing or still showing particles.</summary>
    public bool IsAlive => playing || alive > 0;

    /// <summary>Particles living now.</summary>
    public int ParticleCount => alive;

    /// <summary>Particles emitted since the effect was created (bursts, rate and <see cref="Emit"/>).</summary>
    public long EmittedCount { get; private set; }

    /// <summary>How many times the effect was asked to play while active (also when it was already playing).</summary>
    public int PlayCount { get; private set; }

    /// <summary>Seconds into the current run.</summary>
    public float Time => (float)runTime;

    /// <summary>Starts a run (or resumes a paused one); a run already under way goes on.</summary>
    public void Play(bool withChildren = true)
    {
        if (!withChildren)
        {
            PlaySelf();
            return;
        }
        var list = Children();
        for (int i = 0; i < list.Count; i++) list[i].PlaySelf();
        list.Clear();
    }

    /// <summary>Stops emitting; with clear, living particles vanish too.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        if (!withChildren)
        {
            StopSelf(clear);
            return;
        }
        var list = Children();
        for (int i = 0; i < list.Count; i++) list[i].StopSelf(clear);
        list.Clear();
    }

    /// <summary>Freezes the effect: no emission and no ageing until played again.</summary>
    public void Pause(bool withChildren = true)
    {
        if (!withChildren)
        {
            paused = playing || alive > 0;
            return;
        }
        var list = Children();
        for (int i = 0; i < list.Count; i++) list[i].Pause(false);
        list.Clear();
    }

    /// <summary>Removes every living particle; playing goes on.</summary>
    public void Clear(bool withChildren = true)
    {
        if (!withChildren)
        {
            ClearParticles();
            return;
        }
        var list = Children();
        for (int i = 0; i < list.Count; i++) list[i].ClearParticles();
        list.Clear();
    }

    /// <summary>Emits that many particles at once, playing or not (not while the object is inactive).</summary>
    public void Emit(int count)
    {
        if (count <= 0 || !IsActiveAndEnabled) return;
        EmitNow(count);
        Owner.Host.Module<ParticleSimulation>().Add(this);
    }

    protected override void OnEnabled()
    {
        if (playOnAwake) PlaySelf();
    }

    protected override void OnDisabled()
    {
        StopSelf(clear: true);
        paused = false;
    }

    private List<ParticleSystem> Children()
    {
        var list = Owner.Host.Module<ParticleSimulation>().Scratch;
        Owner.GetComponentsInChildren(list);
        return list;
    }

    private void PlaySelf()
    {
        if (!IsActiveAndEnabled) return;
        PlayCount++;
        if (paused)
        {
            paused = false;
            return;
        }
        if (playing && emitting) return;
        playing = true;
        emitting = true;
        runTime = 0;
        rateCarry = 0;
        FireBursts(0, 0, fromInclusive: true);
        Owner.Host.Module<ParticleSimulation>().Add(this);
    }

    private void StopSelf(bool clear)
    {
        playing = false;
        emitting = false;
        if (clear) ClearParticles();
    }

    private void ClearParticles()
    {
        batches.Clear();
        alive = 0;
    }

    /// <summary>One simulation step; false once the effect has nothing left to do.</summary>
    internal bool Advance()
    {
        if (IsDestroyed) return false;
        if (paused) return true;
        double dt = (useUnscaledTime ? Clock.UnscaledDeltaTime : Clock.DeltaTime) * (double)simulationSpeed;
        clock += dt;
        ExpireBatches();

        if (emitting && dt > 0)
        {
            double from = runTime;
            double to = runTime + dt;
            if (emissionEnabled && emissionRate > 0f)
            {
                rateCarry += emissionRate * dt;
                int n = (int)Math.Floor(rateCarry + 1e-9);
                if (n > 0)
                {
                    rateCarry -= n;
                    EmitNow(n);
                }
            }
            int runs = 0;
            while (to >= duration - 1e-9 && emitting)
            {
                FireBursts(from, duration, fromInclusive: false);
                if (!loop || ++runs > 64)
                {
                    emitting = false;
                    to = duration;
                    break;
                }
                to -= duration;
                from = 0;
                FireBursts(0, 0, fromInclusive: true);
            }
            if (emitting) FireBursts(from, to, fromInclusive: false);
            runTime = to;
        }

        if (playing && !emitting && alive == 0) playing = false;
        return playing || alive > 0;
    }

    private void FireBursts(double from, double to, bool fromInclusive)
    {
        if (!emissionEnabled) return;
        foreach (var b in bursts)
        {
            bool after = fromInclusive ? b.Time >= from - 1e-9 : b.Time > from + 1e-9;
            if (after && b.Time <= to + 1e-9) EmitNow(b.Count);
        }
    }

    private void EmitNow(int count)
    {
        int room = maxParticles - alive;
        if (count > room) count = room;
        if (count <= 0) return;
        alive += count;
        EmittedCount += count;
        batches.Add((clock + startLifetime, count));
    }

    private void ExpireBatches()
    {
        int kept = 0;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (b.Death <= clock + 1e-9) alive -= b.Count;
            else batches[kept++] = b;
        }
        batches.RemoveRange(kept, batches.Count - kept);
    }
}
