/*
 * Checks how the in-game weapon bag places weapons in its six items, marks the drawn one and turns
 * taps into slot requests. TouchDriver starts a HUD with the bag; the tests hand over a weapon and
 * its entry through Spawn, or draw a weapon through the HUD, and then read the items back. Two
 * numbers must be kept apart: the item index follows from the entry's WeaponSlot, while the
 * soldier slot is stored in the item and is what a tap asks for.
 */
namespace Game.Tests.Player;

[Collection("Process")]
public sealed class WeaponBagTests
{
    /// <summary>
    /// Returns the entry beside the weapon because the bag's spawn call takes both. The weapon is
    /// only built here; nothing reaches the bag until a test spawns or draws it.
    /// </summary>
    private static (Weapon Weapon, WeaponManager.WeaponEntry Entry) Weapon(string name, WeaponManager.WeaponSlot slot, int soldierSlot)
    {
        var entry = new WeaponManager.WeaponEntry
        {
            name = name,
            slot = slot,
            prefab = Templates.Build(() => new SceneObject(name)),
        };
        var weaponObject = new SceneObject(name);
        weaponObject.AddComponent<AudioSource>();
        var weapon = weaponObject.AddComponent<Weapon>();
        weapon.entry = entry;
        weapon.slot = soldierSlot;
        return (weapon, entry);
    }

    private static void Spawn(InGameWeaponBagUI bag, (Weapon Weapon, WeaponManager.WeaponEntry Entry) w) =>
        bag.SpawmWeapon(w.Entry, w.Weapon.slot, w.Weapon);

    private static string Shown(InGameWeaponUIItem item) => item.weaponText!.GetComponent<Text>()!.Value;

    /// <summary>
    /// One flag per item in item order, so comparing the array also catches a stray mark on another
    /// item.
    /// </summary>
    private static bool[] Marks(InGameWeaponBagUI bag) => bag.items.Select(i => i.selected!.ActiveSelf).ToArray();

    /// <summary>
    /// Gear and Other have no item of their own and land on item 3, the same as Gear1.
    /// </summary>
    [Theory]
    [InlineData(WeaponManager.WeaponSlot.Primary, 0)]
    [InlineData(WeaponManager.WeaponSlot.LargeGear, 1)]
    [InlineData(WeaponManager.WeaponSlot.Secondary, 2)]
    [InlineData(WeaponManager.WeaponSlot.Gear1, 3)]
    [InlineData(WeaponManager.WeaponSlot.Gear2, 4)]
    [InlineData(WeaponManager.WeaponSlot.Gear3, 5)]
    [InlineData(WeaponManager.WeaponSlot.Gear, 3)]
    [InlineData(WeaponManager.WeaponSlot.Other, 3)]
    public void ASpawnedWeaponFillsTheItemOfItsSlot(WeaponManager.WeaponSlot slot, int item)
    {
        using var d = TouchDriver.Start(withHud: true);
        var bag = d.Bag!;

        // Soldier slot 2 differs from the item index in every row but Secondary, so the slotNumer
        // check below would notice the two being mixed up.
        Spawn(bag, Weapon("RK-44", slot, 2));

        // Collects the index of each filled item, so filling a second one by mistake fails too.
        var filled = bag.items.Select((it, i) => (it, i)).Where(x => x.it.HasInit()).Select(x => x.i);
        Assert.Equal(new[] { item }, filled);
        Assert.Equal("RK-44", Shown(bag.items[item]));
        Assert.Equal(2, bag.items[item].slotNumer);
    }

    [Fact]
    public void OnlyTheFirstGearItemGoesToTheGearButton()
    {
        using var d = TouchDriver.Start(withHud: true);
        var bag = d.Bag!;

        Spawn(bag, Weapon("Frag", WeaponManager.WeaponSlot.Gear, 3));
        // Item 3 is already taken by "Frag", and a plain Gear weapon does not move on to item 4,
        // so this one leaves no trace in the items or the list.
        Spawn(bag, Weapon("Smoke", WeaponManager.WeaponSlot.Gear, 4));

        Assert.Equal("Frag", Shown(bag.items[3]));
        Assert.Equal(3, bag.items[3].slotNumer);
        Assert.False(bag.items[4].HasInit());
        Assert.Single(bag.list);
    }

    [Fact]
    public void DrawingAGearWeaponMarksItsOwnItemAndShowsItOnTheGearButtonToo()
    {
        using var d = TouchDriver.Start(withHud: true);
        var bag = d.Bag!;
        Spawn(bag, Weapon("Medkit", WeaponManager.WeaponSlot.Gear1, 2));
        var second = Weapon("Ammo", WeaponManager.WeaponSlot.Gear2, 3);
        Spawn(bag, second);
        // Never spawned into the bag. Its soldier slot 3 is the one "Ammo" holds in item 4, so
        // drawing it overwrites the text there, and also that of item 3, which showed "Medkit"
        // from slot 2.
        var gear = Weapon("Frag", WeaponManager.WeaponSlot.Gear, 3);

        d.Hud!.SetWeapon(gear.Weapon);

        Assert.Equal(new[] { false, false, false, true, true, false }, Marks(bag));
        Assert.Equal("Frag", Shown(bag.items[4]));
        Assert.Equal("Frag", Shown(bag.items[3]));
        Assert.Equal("Frag", d.Hud.weaponText!.Value);
        // The item keeps the soldier slot it was first filled with.
        Assert.Equal(3, bag.items[4].slotNumer);
    }

    [Fact]
    public void DrawingNothingLeavesEveryItemUnmarked()
    {
        using var d = TouchDriver.Start(withHud: true);
        var bag = d.Bag!;
        var rifle = Weapon("RK-44", WeaponManager.WeaponSlot.Primary, 0);
        Spawn(bag, rifle);
        d.Hud!.SetWeapon(rifle.Weapon);
        Assert.True(bag.items[0].selected!.ActiveSelf);

        InGameWeaponBagUI.TrySetWeapon(null);

        Assert.All(Marks(bag), Assert.False);
        // Items 3 to 5 were never filled here, yet clearing the marks must leave their objects
        // active.
        Assert.All(bag.items.Skip(3), item => Assert.True(item.Owner.ActiveSelf));
    }

    [Fact]
    public void TappingAFilledItemAsksForItsSlotAndAnEmptyOneForNothing()
    {
        using var d = TouchDriver.Start(withHud: true);
        var bag = d.Bag!;
        d.Hud!.Show();
        Spawn(bag, Weapon("Pistol", WeaponManager.WeaponSlot.Secondary, 1));

        // Item 0 is empty, so the request stays at -1, the value for no request.
        d.Tap(bag.items[0].Owner);
        Assert.Equal(-1, bag.InputSlot);

        // The answer is the soldier slot 1 given at the spawn, not the item index 2.
        d.Tap(bag.items[2].Owner);
        Assert.Equal(1, bag.InputSlot);

        bag.OnChangeFixed(2);
        Assert.Equal(-1, bag.InputFixedSlot);
    }

    [Fact]
    public void AWeaponWithoutAnEntryIsReportedAndLeavesTheItemEmpty()
    {
        LogGuard.Expect("error if initWeaponData");
        using var d = TouchDriver.Start(withHud: true);
        using var log = new LogCapture();
        var (weapon, _) = Weapon("Broken", WeaponManager.WeaponSlot.Primary, 0);

        // Both ways in are tried, the item directly and then the bag, and each must log the error
        // once, which gives the count of two.
        d.Bag!.items[0].InitWeaponData(null, 0, weapon);
        d.Bag.SpawmWeapon(null, 0, weapon);

        Assert.False(d.Bag.items[0].HasInit());
        Assert.Equal(2, log.Texts(LogLevel.Error).Count(t => t == "error if initWeaponData"));
    }
}
