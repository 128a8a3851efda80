using System.Globalization;
using System.Text.RegularExpressions;

namespace Skirmish;

/// <summary>A kind of vehicle the level's edge killed, and how many of it.</summary>
public sealed record SkirmishVehicleLoss(string Kind, int Count);

/// <summary>
/// What the level's edge (its kill zones) killed in a match: soldiers, and vehicles by kind in
/// name order. It is worded in the match's result line and read back from it by the sweep.
/// </summary>
public sealed partial record SkirmishEdgeLosses(int Soldiers, IReadOnlyList<SkirmishVehicleLoss> Vehicles)
{
    public static readonly SkirmishEdgeLosses None = new(0, Array.Empty<SkirmishVehicleLoss>());

    public int VehicleCount => Vehicles.Sum(v => v.Count);

    /// <summary>"edge soldiers 3 vehicles 2 (Boat 1, Jeep 1)"; no brackets without vehicles.</summary>
    public string Text
    {
        get
        {
            string kinds = Vehicles.Count == 0 ? "" : " (" + string.Join(", ", Vehicles.Select(v => string.Create(CultureInfo.InvariantCulture, $"{v.Kind} {v.Count}"))) + ")";
            return string.Create(CultureInfo.InvariantCulture, $"edge soldiers {Soldiers} vehicles {VehicleCount}{kinds}");
        }
    }

    /// <summary>The losses worded in a line by <see cref="Text"/>; false when the line holds none.</summary>
    public static bool TryFind(string line, out SkirmishEdgeLosses losses)
    {
        losses = None;
        var match = Worded().Match(line);
        if (!match.Success) return false;
        var vehicles = new List<SkirmishVehicleLoss>();
        if (match.Groups["kinds"].Success)
        {
            foreach (string part in match.Groups["kinds"].Value.Split(", "))
            {
                int space = part.LastIndexOf(' ');
                if (space <= 0 || !int.TryParse(part[(space + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out int count)) return false;
                vehicles.Add(new SkirmishVehicleLoss(part[..space], count));
            }
        }
        losses = new SkirmishEdgeLosses(int.Parse(match.Groups["soldiers"].Value, CultureInfo.InvariantCulture), vehicles);
        return true;
    }

    /// <summary>Several matches' losses together, the kinds in name order.</summary>
    public static SkirmishEdgeLosses Sum(IEnumerable<SkirmishEdgeLosses> all)
    {
        int soldiers = 0;
        var kinds = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var losses in all)
        {
            soldiers += losses.Soldiers;
            foreach (var v in losses.Vehicles) kinds[v.Kind] = kinds.GetValueOrDefault(v.Kind) + v.Count;
        }
        return new SkirmishEdgeLosses(soldiers, kinds.Select(k => new SkirmishVehicleLoss(k.Key, k.Value)).ToArray());
    }

    [GeneratedRegex(@"edge soldiers (?<soldiers>\d+) vehicles \d+(?: \((?<kinds>[^()]+)\))?")]
    private static partial Regex Worded();
}
