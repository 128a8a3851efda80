using System.Globalization;

namespace Skirmish;

/// <summary>What a skirmish came to. Everything but the timings follows from the settings and the seed alone.</summary>
public sealed record SkirmishResult
{
    public required string Map { get; init; }
    public required int Seed { get; init; }

    /// <summary>0 blue, 1 red, -1 nobody (the cap came first).</summary>
    public required int Winner { get; init; }

    public required SkirmishEnd End { get; init; }
    public required float GameSeconds { get; init; }
    public required int BlueScore { get; init; }
    public required int RedScore { get; init; }

    /// <summary>Enemies killed by blue soldiers, by red soldiers, and soldiers killed by their own side.</summary>
    public required int BlueKills { get; init; }
    public required int RedKills { get; init; }
    public required int TeamKills { get; init; }

    /// <summary>Soldiers of each team who died, whoever or whatever killed them.</summary>
    public required int BlueDeaths { get; init; }
    public required int RedDeaths { get; init; }

    /// <summary>Soldiers and vehicles the level's edge killed.</summary>
    public required SkirmishEdgeLosses Edge { get; init; }

    /// <summary>How the vehicles fared: parked ones rolling away, the bot helicopters' flight and their crews' fire.</summary>
    public SkirmishVehicleFigures Vehicles { get; init; } = SkirmishVehicleFigures.None;

    public required int BlueFlags { get; init; }
    public required int RedFlags { get; init; }
    public required int Frames { get; init; }

    /// <summary>Wall seconds of the match itself, after the level had loaded.</summary>
    public required double WallSeconds { get; init; }

    /// <summary>Wall seconds of the level load, a navigation bake included.</summary>
    public required double LoadSeconds { get; init; }

    public required IReadOnlyList<string> Errors { get; init; }
    public required IReadOnlyList<SkirmishSpawn> Spawns { get; init; }
    public required IReadOnlyList<SkirmishCapture> Captures { get; init; }
    public required IReadOnlyList<SkirmishKill> Kills { get; init; }

    /// <summary>Game seconds simulated per wall second.</summary>
    public double SpeedRatio => WallSeconds > 0 ? GameSeconds / WallSeconds : 0;

    public static string TeamName(int team) => team switch
    {
        0 => "Blue",
        1 => "Red",
        _ => "Nobody",
    };

    /// <summary>The result in one line; the same settings and seed give the same line.</summary>
    public string ResultLine
    {
        get
        {
            return string.Create(CultureInfo.InvariantCulture,
                $"{Outcome(Winner, End)} | {Map}, seed {Seed}, {Clock(GameSeconds)} | score blue {BlueScore} red {RedScore} | kills blue {BlueKills} red {RedKills} own side {TeamKills} | flags blue {BlueFlags} red {RedFlags} | {Edge.Text}");
        }
    }

    /// <summary>The vehicles' figures in one line; the same settings and seed give the same line.</summary>
    public string VehicleLine => Vehicles.Text;

    /// <summary>Who won and why the match ended, in words.</summary>
    public static string Outcome(int winner, SkirmishEnd end) => end switch
    {
        SkirmishEnd.SpawnPoints => $"{TeamName(winner)} wins: {TeamName(1 - winner).ToLowerInvariant()} holds no spawn point",
        SkirmishEnd.TimeLimit => $"{TeamName(winner)} wins on points after the time limit",
        _ => "No winner: the run's time cap came first",
    };

    /// <summary>How fast the match ran; differs from run to run.</summary>
    public string SpeedLine => string.Create(CultureInfo.InvariantCulture,
        $"Simulated {GameSeconds:0} s in {WallSeconds:0.00} s of wall time: {SpeedRatio:0.0} x real time ({Frames} frames, {1000.0 * WallSeconds / Math.Max(1, Frames):0.000} ms per frame); level load {LoadSeconds:0.00} s");

    /// <summary>Minutes and seconds.</summary>
    public static string Clock(float seconds)
    {
        int s = Math.Max(0, (int)seconds);
        return string.Create(CultureInfo.InvariantCulture, $"{s / 60:00}:{s % 60:00}");
    }
}
