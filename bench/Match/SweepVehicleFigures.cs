using System.Globalization;
using Skirmish;

namespace Bench.Match;

/// <summary>
/// What the sweep says of the vehicles, read from the children's vehicle lines ("vehicles: ... |
/// helicopters: ... | crews: ..."): per level and over the whole sweep, the figures added up, then
/// the shares they come to (attack-run seconds flown of those started, crew rounds that struck
/// their own helicopter), the crews' kills per match and the helicopters that died by themselves.
/// </summary>
public static class SweepVehicleFigures
{
    /// <summary>The vehicle line in a child's output; null without one.</summary>
    public static string? VehicleLine(string output) =>
        output.Split('\n').FirstOrDefault(l => l.StartsWith("vehicles: ", StringComparison.Ordinal));

    /// <summary>Two lines per level, in the order the levels first come, then two over every level; only matches whose output tells the figures count.</summary>
    public static IReadOnlyList<string> Summary(IEnumerable<(string Map, string Output)> matches)
    {
        var told = new List<(string Map, SkirmishVehicleFigures Figures)>();
        foreach (var (map, output) in matches)
        {
            if (VehicleLine(output) is { } line && SkirmishVehicleFigures.TryFind(line, out var figures)) told.Add((map, figures));
        }
        if (told.Count == 0) return [];
        var lines = new List<string>();
        foreach (var level in told.GroupBy(t => t.Map)) lines.AddRange(Lines(level.Key, level.Select(t => t.Figures).ToList()));
        lines.AddRange(Lines("All levels", told.Select(t => t.Figures).ToList()));
        return lines;
    }

    private static IEnumerable<string> Lines(string name, IReadOnlyList<SkirmishVehicleFigures> matches)
    {
        var sum = SkirmishVehicleFigures.Sum(matches);
        yield return string.Create(CultureInfo.InvariantCulture, $"{name}: {sum.Text} in {matches.Count} match(es)");
        yield return string.Create(CultureInfo.InvariantCulture,
            $"{name}: attack runs flown {Share(sum.AttackFlownSeconds, sum.AttackStartedSeconds)} of their seconds; crew rounds on their own helicopter: pilots {Share(sum.PilotOwnStrikes, sum.PilotRounds)}, doors {Share(sum.DoorOwnStrikes, sum.DoorRounds)}; crew kills per match: pilots {(double)sum.PilotKills / matches.Count:0.00}, doors {(double)sum.DoorKills / matches.Count:0.00}; helicopters dead by themselves (crashes, upside down) {sum.HelicopterDeathsByThemselves}, {(double)sum.HelicopterDeathsByThemselves / matches.Count:0.00} per match");
    }

    private static string Share(double part, double whole) =>
        whole > 0 ? string.Create(CultureInfo.InvariantCulture, $"{100.0 * part / whole:0.0} %") : "none";
}
