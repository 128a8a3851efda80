namespace Skirmish;

/// <summary>One kill, worded as the kill feed words it, with the teams of the killer and the victim.</summary>
public sealed record SkirmishKill(float Time, string Text, int KillerTeam, int VictimTeam);

/// <summary>A capture point changed hands.</summary>
public sealed record SkirmishCapture(float Time, string Point, int From, int To);

/// <summary>Soldiers who entered the battle in one frame.</summary>
public readonly record struct SkirmishSpawn(float Time, int Count);

/// <summary>The match at one moment: game seconds since its start, points, flags held and soldiers alive.</summary>
public readonly record struct SkirmishStatus(
    float Time, int BlueScore, int RedScore, int BlueFlags, int RedFlags, int NeutralFlags, int BlueAlive, int RedAlive);

/// <summary>How a skirmish ended.</summary>
public enum SkirmishEnd
{
    /// <summary>A team held no spawn point any more.</summary>
    SpawnPoints,

    /// <summary>A point was scored after the match's time; the side with more points won.</summary>
    TimeLimit,

    /// <summary>The run's game-time cap came first; nobody won.</summary>
    Cap,
}
