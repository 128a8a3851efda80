namespace Bench.Fuzz;

/// <summary>
/// The decoders behind a target's checks, in the order an input meets them, and how many inputs
/// reached each; read after the run for the report. The first stage is the decoder right behind
/// the outer checks.
/// </summary>
public sealed class FuzzReach
{
    private readonly Func<int, long> count;

    public FuzzReach(IReadOnlyList<string> stages, Func<int, long> count)
    {
        Stages = stages;
        this.count = count;
    }

    public IReadOnlyList<string> Stages { get; }

    public long Count(int stage) => count(stage);
}
