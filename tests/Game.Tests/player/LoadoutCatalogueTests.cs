/*
 * Checks how hidden weapons reach the loadout screen. A small catalogue replaces the game's own,
 * the fixture optionally runs ShowAllWeapons before it builds the screen, and the button names in
 * the six lists are compared with the expected ones. The order matters, because the call clears
 * flags on the entries and the screen built afterwards lists what is then visible.
 */
using static Game.Battle.WeaponManager;

namespace Game.Tests.Player;

[Collection("Process")]
public sealed class LoadoutCatalogueTests
{
    /// <summary>A shown and a hidden entry for the primary and secondary slots, hidden gear of every listed slot, and a hidden entry no list takes.</summary>
    private static WeaponEntry[] Catalogue() =>
    [
        new WeaponEntry { name = "rifle", slot = WeaponSlot.Primary },
        new WeaponEntry { name = "hidden rifle", slot = WeaponSlot.Primary, hidden = true },
        new WeaponEntry { name = "hidden pistol", slot = WeaponSlot.Secondary, hidden = true },
        new WeaponEntry { name = "pistol", slot = WeaponSlot.Secondary },
        new WeaponEntry { name = "hidden grenade", slot = WeaponSlot.Gear1, hidden = true },
        new WeaponEntry { name = "hidden launcher", slot = WeaponSlot.LargeGear, hidden = true },
        new WeaponEntry { name = "hidden medkit", slot = WeaponSlot.Gear2, hidden = true },
        new WeaponEntry { name = "hidden flare", slot = WeaponSlot.Gear3, hidden = true },
        new WeaponEntry { name = "hidden other", slot = WeaponSlot.Other, hidden = true },
    ];

    /// <summary>
    /// Reads the names from the list's buttons even when the list is closed, so no slot has to be
    /// tapped open first.
    /// </summary>
    private static string[] Names(ScrollView? list) => LoadoutFixture.Buttons(list!).Select(b => b.Name).ToArray();

    /// <summary>Whether the catalogue shows all before the screen is built, then the primary, secondary, gear (gear 1 and large), gear 2 and gear 3 lists.</summary>
    public static TheoryData<bool, string[], string[], string[], string[], string[]> Listed => new()
    {
        { false, ["rifle"], ["pistol"], [], [], [] },
        { true, ["rifle", "hidden rifle"], ["hidden pistol", "pistol"], ["hidden grenade", "hidden launcher"], ["hidden medkit"], ["hidden flare"] },
    };

    [Theory]
    [MemberData(nameof(Listed))]
    public void AfterShowAllWeaponsTheLoadoutScreenBuiltNextListsEveryEntry(bool showAll, string[] primary, string[] secondary,
        string[] gear, string[] gear2, string[] gear3)
    {
        using var f = new LoadoutFixture(catalogue: Catalogue(), beforeScreen: () =>
        {
            // Runs after the fixture has made the catalogue, so the instance exists, and before
            // the screen is created.
            if (showAll) WeaponManager.instance!.ShowAllWeapons();
        });
        var screen = f.Screen;

        // Entries keep their catalogue order, which is why the hidden pistol comes before the
        // shown one once all are listed.
        Assert.Equal(primary, Names(screen.primaryContainer));
        Assert.Equal(secondary, Names(screen.secondaryContainer));
        Assert.Equal(gear, Names(screen.gearContainer));
        // Empty in both cases, since gear 1 entries go into the general gear list with the large
        // ones.
        Assert.Empty(Names(screen.gear1Container));
        Assert.Equal(gear2, Names(screen.gear2Container));
        Assert.Equal(gear3, Names(screen.gear3Container));
        // Looks at the flags themselves, which also covers the entry in the Other slot that
        // appears in no list.
        Assert.Equal(!showAll, f.Catalogue.weapons.Any(e => e.hidden));
    }
}
