using System.Globalization;
using System.Text.RegularExpressions;

namespace Skirmish;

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
            return string.Create(CultureInfo.InvariantCulture, $"edge soldiers {Soldiers} vehicles {VehicleCount}{SkirmishVehicleLoss.Words(Vehicles)}");
        }
    }

    /// <summary>The losses worded in a line by <see cref="Text"/>; false when the line holds none.</summary>
    public static bool TryFind(string line, out SkirmishEdgeLosses losses)
    {
        losses = None;
        var match = Worded().Match(line);
        if (!match.Success) return false;
        var vehicles = new List<SkirmishVehicleLoss>();
        if (match.Groups["kinds"].Success && !SkirmishVehicleLoss.TryRead(match.Groups["kinds"].Value, out vehicles)) return false;
        losses = new SkirmishEdgeLosses(int.Parse(match.Groups["soldiers"].Value, CultureInfo.InvariantCulture), vehicles);
        return true;
    }

    /// <summary>Several matches' losses together, the kinds in name order.</summary>
    public static SkirmishEdgeLosses Sum(IEnumerable<SkirmishEdgeLosses> all)
    {
        var list = all.ToList();
        return new SkirmishEdgeLosses(list.Sum(l => l.Soldiers), SkirmishVehicleLoss.Sum(list.Select(l => l.Vehicles)));
    }

    [GeneratedRegex(@"edge soldiers (?<soldiers>\d+) vehicles \d+(?: \((?<kinds>[^()]+)\))?")]
    private static partial Regex Worded();
}
