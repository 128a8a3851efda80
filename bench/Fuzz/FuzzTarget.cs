namespace Bench.Fuzz;

/// <summary>
/// One decoder under random input: <see cref="Run"/> gets a fresh random byte array and must
/// return without throwing. <see cref="Setup"/> and <see cref="Teardown"/> run once around the
/// whole run (a host, a server double); <see cref="MaxInput"/> bounds the input's length.
/// </summary>
public sealed record FuzzTarget(string Name, Action<byte[]> Run, int MaxInput = 256)
{
    public Action? Setup { get; init; }

    public Action? Teardown { get; init; }

    /// <summary>How far the inputs got behind the checks; asked for after the run, before <see cref="Teardown"/>.</summary>
    public Func<FuzzReach>? Reach { get; init; }

    /// <summary>How long one input may take before it counts as a hang.</summary>
    public TimeSpan HangAfter { get; init; } = TimeSpan.FromSeconds(2);
}
