using System.Globalization;

namespace Skirmish;

/// <summary>A kind of vehicle and how many of it (lost to the edge, rolled away parked, ...).</summary>
public sealed record SkirmishVehicleLoss(string Kind, int Count)
{
    /// <summary>" (Boat 1, Jeep 2)" as the result line words the kinds; empty without any.</summary>
    public static string Words(IReadOnlyList<SkirmishVehicleLoss> kinds) =>
        kinds.Count == 0 ? "" : " (" + string.Join(", ", kinds.Select(v => string.Create(CultureInfo.InvariantCulture, $"{v.Kind} {v.Count}"))) + ")";

    /// <summary>The kinds read back from what <see cref="Words"/> put between the brackets; false when a part is no "Kind n".</summary>
    public static bool TryRead(string worded, out List<SkirmishVehicleLoss> kinds)
    {
        kinds = new List<SkirmishVehicleLoss>();
        foreach (string part in worded.Split(", "))
        {
            int space = part.LastIndexOf(' ');
            if (space <= 0 || !int.TryParse(part[(space + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out int count)) return false;
            kinds.Add(new SkirmishVehicleLoss(part[..space], count));
        }
        return true;
    }

    /// <summary>Several lists added up by kind, the kinds in name order.</summary>
    public static SkirmishVehicleLoss[] Sum(IEnumerable<IReadOnlyList<SkirmishVehicleLoss>> lists)
    {
        var kinds = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var list in lists)
        {
            foreach (var v in list) kinds[v.Kind] = kinds.GetValueOrDefault(v.Kind) + v.Count;
        }
        return kinds.Select(k => new SkirmishVehicleLoss(k.Key, k.Value)).ToArray();
    }
}
