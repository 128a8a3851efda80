namespace Platform;

/// <summary>Per-host stepping of the particle effects that are running or still have particles.</summary>
internal sealed class ParticleSimulation : IHostModule
{
    private readonly List<ParticleSystem?> active = new();
    private bool holes;

    /// <summary>Reused by Play, Stop and Clear with children, so they need not allocate.</summary>
    internal readonly List<ParticleSystem> Scratch = new();

    public void Attach(Host host) => host.AddHook(HookPlace.Particles, Step);

    public void Add(ParticleSystem system)
    {
        if (system.InSimulation) return;
        system.InSimulation = true;
        active.Add(system);
    }

    private void Step()
    {
        int count = active.Count;
        for (int i = 0; i < count; i++)
        {
            var s = active[i];
            if (s == null) continue;
            if (!s.Advance())
            {
                s.InSimulation = false;
                active[i] = null;
                holes = true;
            }
        }
        if (holes)
        {
            active.RemoveAll(s => s == null);
            holes = false;
        }
    }
}
