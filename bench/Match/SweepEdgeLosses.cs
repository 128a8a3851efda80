using System.Globalization;
using Skirmish;

namespace Bench.Match;

/// <summary>
/// What the sweep says of the level's edge, read from the children's result lines ("who won |
/// level, seed N, time | ... | edge soldiers N vehicles M (...)"): each match's column, and the
/// summary per level and over the whole sweep.
/// </summary>
public static class SweepEdgeLosses
{
    /// <summary>The result line of the match of that level and seed in a child's output; null without one.</summary>
    public static string? ResultLine(string output, string map, int seed)
    {
        string tag = string.Create(CultureInfo.InvariantCulture, $" | {map}, seed {seed}, ");
        return output.Split('\n').FirstOrDefault(l => l.Contains(tag, StringComparison.Ordinal));
    }

    /// <summary>", " and who won, then ", " and what the edge killed when the line says; nothing without a line.</summary>
    public static string Column(string? resultLine)
    {
        if (resultLine == null) return "";
        int end = resultLine.IndexOf(" | ", StringComparison.Ordinal);
        string outcome = end < 0 ? resultLine : resultLine[..end];
        string edge = SkirmishEdgeLosses.TryFind(resultLine, out var losses) ? ", " + losses.Text : "";
        return ", " + outcome + edge;
    }

    /// <summary>
    /// A line per level, in the order the levels first come, then one over every level; only the
    /// matches whose result line tells the losses count; no lines when none does.
    /// </summary>
    public static IReadOnlyList<string> Summary(IEnumerable<(string Map, string? ResultLine)> matches)
    {
        var told = new List<(string Map, SkirmishEdgeLosses Losses)>();
        foreach (var (map, line) in matches)
        {
            if (line != null && SkirmishEdgeLosses.TryFind(line, out var losses)) told.Add((map, losses));
        }
        if (told.Count == 0) return [];
        var lines = told.GroupBy(t => t.Map)
            .Select(level => string.Create(CultureInfo.InvariantCulture,
                $"{level.Key}: {SkirmishEdgeLosses.Sum(level.Select(t => t.Losses)).Text} in {level.Count()} match(es)"))
            .ToList();
        lines.Add(string.Create(CultureInfo.InvariantCulture,
            $"All levels: {SkirmishEdgeLosses.Sum(told.Select(t => t.Losses)).Text} in {told.Count} match(es)"));
        return lines;
    }
}
