/*
 * Turns a constant table of names into class records, resolving each kit name through
 * WeaponManager.EntryNamed slot by slot. Rows holds only names, so every Build call asks the
 * catalogue again and returns a new list of new records. A failed lookup does not stop the build;
 * the names are gathered and logged together at the end.
 */
namespace Game.Shell;

/// <summary>The eight soldier classes of online play with their fixed five-item kits, in lobby order.</summary>
public static class InfantryClasses
{
    /// <summary>
    /// LockedByDefault becomes the record's m_bEnableAD. Kit needs at least ENTRY_COUNT names,
    /// since Build indexes it that far.
    /// </summary>
    public readonly record struct Row(int Id, string DisplayName, bool LockedByDefault, string[] Kit);

    public static readonly IReadOnlyList<Row> Rows =
    [
        new(0, "步枪兵", false, ["M1", "S-IND7", "WRENCH", "FRAG", "FRAG"]),
        new(1, "冲锋步兵A型", true, ["ak", "S-IND7", "WRENCH", "FRAG", "FRAG"]),
        new(2, "狙击步兵", true, ["AWP", "S-IND7", "WRENCH", "FRAG", "FRAG"]),
        new(3, "医疗兵", true, ["Type38", "S-IND7", "SPEARHEAD", "MEDIPACK", "MEDIPACK"]),
        new(4, "冲锋步兵B型", true, ["sten5-S", "S-IND7", "WRENCH", "FRAG", "FRAG"]),
        new(5, "重型狙击兵", true, ["Barrett", "S-IND7", "WRENCH", "FRAG", "FRAG"]),
        new(6, "补给兵", true, ["Kar98k", "S-IND7", "WRENCH", "AMMO BAG", "AMMO BAG"]),
        new(7, "重型机枪兵", true, ["Bren Gun", "S-IND7", "WRENCH", "FRAG", "FRAG"]),
    ];

    /// <summary>New class records with their kits looked up in the catalogue; a name the catalogue lacks leaves its place empty.</summary>
    public static List<WeaponManager.InfantryEntry> Build()
    {
        var list = new List<WeaponManager.InfantryEntry>(Rows.Count);
        // A set names each lacking weapon once: without FRAG, row 0 alone would add it twice.
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var row in Rows)
        {
            var entry = new WeaponManager.InfantryEntry { m_iId = row.Id, m_sDisplayName = row.DisplayName, m_bEnableAD = row.LockedByDefault };
            for (int i = 0; i < WeaponManager.InfantryEntry.ENTRY_COUNT; i++)
            {
                var weapon = WeaponManager.EntryNamed(row.Kit[i]);
                if (weapon == null) missing.Add(row.Kit[i]);
                // Null is stored too, so later items keep their slot numbers.
                entry.m_pWeaponEntryArray[i] = weapon;
            }
            list.Add(entry);
        }
        if (missing.Count > 0)
        {
            Log.Warning("InfantryClasses: the catalogue lacks " + string.Join(", ", missing) + "; their places stay empty");
        }
        return list;
    }
}
