using Skirmish;

namespace Bench.Match;

/// <summary>What one sweep plays: the levels and seeds, the matches' bots and workers, how many matches at once, and how long each may take.</summary>
public sealed record SweepOptions
{
    public const int DEFAULT_SEEDS = 20;
    public const int DEFAULT_BOTS = SkirmishSettings.DEFAULT_BOTS;

    /// <summary>
    /// The slowest speed, in game seconds per wall second, at which a match still counts as
    /// running: a headless match plays tens of times faster than real time, about ten times at
    /// 150 bots, so one that takes longer than its game-time cap at this speed is hung.
    /// </summary>
    public const int SLOWEST_SPEED = 4;

    /// <summary>About eleven days, well within what a timer can wait.</summary>
    public const int MAX_TIME_LIMIT_SECONDS = 1_000_000;

    public required IReadOnlyList<string> Maps { get; init; }
    public int FirstSeed { get; init; } = SkirmishSettings.DEFAULT_SEED;

    /// <summary>Matches on each level, with the seeds from the first one up.</summary>
    public int Seeds { get; init; } = DEFAULT_SEEDS;

    public int Bots { get; init; } = DEFAULT_BOTS;

    /// <summary>Matches played at once, each in its own process.</summary>
    public int Parallel { get; init; } = DefaultParallel;

    /// <summary>Worker threads for path searches in each match.</summary>
    public int Workers { get; init; } = 1;

    /// <summary>Wall time a match may take before it is killed and listed as timed out.</summary>
    public TimeSpan TimeLimit { get; init; } = TimeSpan.FromSeconds(DefaultTimeLimitSeconds);

    public int LastSeed => FirstSeed + Seeds - 1;

    /// <summary>Half the cores: the other half stays free for the rest of the machine.</summary>
    public static int DefaultParallel => Math.Max(1, Environment.ProcessorCount / 2);

    /// <summary>A match's game-time cap played at the slowest speed that still counts as running.</summary>
    public static int DefaultTimeLimitSeconds => (int)(SkirmishSettings.DEFAULT_MAX_SECONDS / SLOWEST_SPEED);
}
