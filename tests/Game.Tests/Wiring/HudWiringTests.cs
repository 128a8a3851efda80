/*
 * Checks the local soldier's HUD, weapon bag and touch canvas against the soldier's own state.
 * Each test builds its own WiredBattle, acts through its driver helpers or directly on the
 * soldier, and then reads the widgets back. Some effects are read straight after the call, while
 * the supply flashes and the vehicle bar are read after a host step. Soldier slots, HUD counters
 * and bag items are numbered differently, so an index from one does not fit another.
 */
using static Game.Tests.Wiring.WiredBattle;

namespace Game.Tests.Wiring;

/// <summary>What the HUD, the weapon bag and the touch canvas show as the local soldier fights.</summary>
[Collection("Process")]
public sealed class HudWiringTests
{
    /// <summary>
    /// Turns a row's step text into input on the battle. The text must match a case exactly: an
    /// unknown one throws, so a misspelt row fails instead of passing as a soldier who did nothing.
    /// </summary>
    private static void Play(WiredBattle b, string step)
    {
        switch (step)
        {
            case "drawn":
                break;
            case "one shot":
                b.Shoot();
                break;
            case "a shot and a reload":
                b.Shoot();
                b.Reload();
                break;
            case "switched to the pistol":
                b.SwitchTo(1);
                break;
            case "a pistol shot, then back to the rifle":
                b.SwitchTo(1);
                b.Shoot();
                b.SwitchTo(0);
                break;
            default:
                throw new ArgumentException(step);
        }
    }

    /// <summary>
    /// A reload takes from the stock only what the magazine lacks: after one shot 29 + 1 makes 30,
    /// and 150 - 1 leaves 149. The last row shows that a pistol shot costs the rifle nothing.
    /// </summary>
    [Theory]
    [InlineData("drawn", RIFLE, "30", "/150")]
    [InlineData("one shot", RIFLE, "29", "/150")]
    [InlineData("a shot and a reload", RIFLE, "30", "/149")]
    [InlineData("switched to the pistol", PISTOL, "12", "/72")]
    [InlineData("a pistol shot, then back to the rifle", RIFLE, "30", "/150")]
    public void TheHudShowsTheWeaponInHandWithItsCounts(string step, string weapon, string current, string spare)
    {
        using var b = new WiredBattle();

        Play(b, step);

        Assert.Equal(weapon, b.WeaponName);
        // The picture is compared by reference with the drawn weapon's sprite, and by name with
        // the expected weapon, so a wrong weapon in hand cannot agree with itself.
        Assert.Same(b.Drawn.uiSprite, b.WeaponPicture);
        Assert.Equal(weapon, b.WeaponPicture!.Name);
        Assert.Equal((current, spare), b.Ammo);
    }

    [Fact]
    public void EverySlotsCountFollowsItsOwnWeapon()
    {
        using var b = new WiredBattle();
        var hud = b.Hud;
        Assert.Equal(("30", "/150"), (hud.firstCurrentAmmo!.Value, hud.firstSpareAmmo!.Value));
        Assert.Equal(("12", "/72"), (hud.secondCurrentAmmo!.Value, hud.secondSpareAmmo!.Value));
        Assert.Equal("1", hud.slot2CurrentAmmo!.Value);   // slot 3: the grenades
        Assert.Equal("1", hud.slot3CurrentAmmo!.Value);   // slot 4: the medic pack

        b.SwitchTo(1);
        b.Shoot();

        // Both counters are read again, because the shot must lower the pistol's 12 to 11 and
        // leave the undrawn rifle at 30.
        Assert.Equal("11", hud.secondCurrentAmmo.Value);
        Assert.Equal("30", hud.firstCurrentAmmo.Value);
    }

    [Fact]
    public void TheGrenadeButtonGoesWithTheLastGrenadeAndComesBackWithAResupply()
    {
        using var b = new WiredBattle();
        var button = b.Hud.FraggerButton!;
        Assert.True(button.ActiveSelf);

        // The grenades are the soldier's slot 3 but the HUD's slot2 counter. Magazine and stock
        // must both be emptied, and the button is read with no host step between, so it has to
        // follow at once.
        b.Player.weapons[3]!.ammo = 0;
        b.Player.RemoveSpareAmmo(2, 3);
        Assert.False(button.ActiveSelf);
        Assert.Equal("0", b.Hud.slot2CurrentAmmo!.Value);

        b.Player.ResupplyAmmo();
        Assert.True(button.ActiveSelf);
    }

    public enum Supply { PackHeals, ServerHeals, PackAtFullHealth, AmmoBag, AmmoBagWhenFull, ServerRefillsMagazine }

    /// <summary>
    /// A flash needs a supply that gave something: the pack lifts 50 to 80, and the server's call
    /// sets 90 outright. Full health or full ammo shows nothing, and neither does the server's
    /// magazine refill, although it does add a round.
    /// </summary>
    [Theory]
    [InlineData(Supply.PackHeals, true, false, "80")]
    [InlineData(Supply.ServerHeals, true, false, "90")]
    [InlineData(Supply.PackAtFullHealth, false, false, "100")]
    [InlineData(Supply.AmmoBag, false, true, "100")]
    [InlineData(Supply.AmmoBagWhenFull, false, false, "100")]
    [InlineData(Supply.ServerRefillsMagazine, false, false, "100")]
    public void ResuppliesFlashOnTheHud(Supply supply, bool healFlash, bool ammoFlash, string health)
    {
        using var b = new WiredBattle();
        var p = b.Player;
        switch (supply)
        {
            case Supply.PackHeals:
                p.health = 50f;
                Assert.True(p.ResupplyHealth());
                break;
            case Supply.ServerHeals:
                p.health = 50f;
                p.SyncResupplyHealth(90);
                break;
            case Supply.PackAtFullHealth:
                Assert.False(p.ResupplyHealth());
                break;
            case Supply.AmmoBag:
                // The shot and reload leave 30 and /149, so the bag has one spare round to give
                // back.
                b.Shoot();
                b.Reload();
                p.ResupplyAmmo();
                Assert.Equal(("30", "/150"), b.Ammo);
                break;
            case Supply.AmmoBagWhenFull:
                p.ResupplyAmmo();
                break;
            case Supply.ServerRefillsMagazine:
                b.Shoot();
                p.SyncResupplyAmmo(0, 1);
                Assert.Equal(("30", "/150"), b.Ammo);
                break;
        }
        b.Host.Step();

        Assert.Equal(healFlash, b.Hud.resupplyHealthIndicator!.Enabled);
        Assert.Equal(ammoFlash, b.Hud.resupplyAmmoIndicator!.Enabled);
        Assert.Equal(health, b.HealthText);

        // 1.6 s later both indicators must be off, so a flash has to end by itself.
        b.Host.RunFor(1.6f);
        Assert.False(b.Hud.resupplyHealthIndicator.Enabled);
        Assert.False(b.Hud.resupplyAmmoIndicator.Enabled);
    }

    [Fact]
    public void ABotsResupplyShowsNothing()
    {
        using var b = new WiredBattle();
        var (bot, _) = b.F.SpawnSoldier(new Vector3(3f, 0f, 0f), team: 1);
        bot.health = 40f;

        // The heal must succeed, otherwise a dark indicator would prove nothing about whose
        // resupply the HUD shows.
        Assert.True(bot.ResupplyHealth());
        b.Host.Step();

        Assert.False(b.Hud.resupplyHealthIndicator!.Enabled);
        Assert.Equal("100", b.HealthText);
    }

    /// <summary>
    /// Each row gives a bag item, its weapon and the soldier slot that filled it. The two indices
    /// differ, as with the pistol in soldier slot 1 and bag item 2, and slotNumer keeps the link
    /// back to the slot.
    /// </summary>
    [Theory]
    [InlineData(0, RIFLE, 0)]
    [InlineData(2, PISTOL, 1)]
    [InlineData(3, WRENCH, 2)]     // the first gear item
    [InlineData(4, "MEDIPACK", 4)] // a second gear kind has its own item
    [InlineData(5, GRENADE, 3)]
    public void EachSpawnedWeaponFillsItsItemOfTheBag(int item, string weapon, int soldierSlot)
    {
        using var b = new WiredBattle();

        Assert.Equal(weapon, b.ItemName(item));
        Assert.Same(b.Player.weapons[soldierSlot]!.uiSprite, b.ItemPicture(item));
        Assert.Equal(soldierSlot, b.Bag.items[item].slotNumer);
        Assert.Equal(new[] { 0 }, b.MarkedItems);
    }

    [Fact]
    public void TheBagMarksTheWeaponDrawn()
    {
        using var b = new WiredBattle();

        b.SwitchTo(1);
        Assert.Equal(new[] { 2 }, b.MarkedItems);

        b.SwitchTo(0);
        Assert.Equal(new[] { 0 }, b.MarkedItems);
    }

    [Theory]
    [InlineData(0, true)]   // the automatic rifle
    [InlineData(1, false)]  // the pistol
    public void TheAutoFireSwitchIsOfferedOnlyForWeaponsThatSupportIt(int slot, bool offered)
    {
        using var b = new WiredBattle();
        // Going to the pistol first makes the rifle row a real switch back, rather than a look at
        // the starting state.
        b.SwitchTo(1);
        b.SwitchTo(slot);

        Assert.Equal(offered, b.Canvas.autoShotSuport!.ActiveSelf);
    }

    [Fact]
    public void TheReloadSweepEmptiesOverTheReload()
    {
        using var b = new WiredBattle();
        var fills = new[] { b.Canvas.fireFillImage!, b.Canvas.fireFillImage2!, b.Canvas.fireFillImage3! };
        b.Shoot();
        Assert.All(fills, f => Assert.Equal(0f, f.FillAmount));

        // The reload input is held for one step and then released, like a button press. The fill
        // jumps from 0 to nearly 1 and then runs down with the reload time.
        b.Driver.reload = true;
        b.Host.Step();
        b.Driver.reload = false;
        b.Host.Step(2);
        float early = fills[0].FillAmount;
        b.Host.RunFor(b.Drawn.configuration.reloadTime / 2f);
        float halfway = fills[0].FillAmount;

        Assert.InRange(early, 0.9f, 1f);
        Assert.InRange(halfway, 0.4f, 0.6f);
        Assert.All(fills, f => Assert.Equal(halfway, f.FillAmount));

        // A whole reload time on top of the half already run takes the sweep past its end.
        b.Host.RunFor(b.Drawn.configuration.reloadTime);
        Assert.All(fills, f => Assert.Equal(0f, f.FillAmount));
    }

    public enum Panel { Hud, CheatPanel }

    [Theory]
    [InlineData(Panel.Hud, true, 1)]
    [InlineData(Panel.Hud, false, -1)]
    [InlineData(Panel.CheatPanel, true, 1)]
    [InlineData(Panel.CheatPanel, false, -1)]
    public void WeaponCyclingHandsTheLocalSoldierTheNextEntryDrawn(Panel panel, bool add, int index)
    {
        using var b = new WiredBattle(developmentBuild: true);
        var catalogue = b.F.Catalogue.weapons;
        // A negative index counts from the end of the catalogue: with 10 entries, -1 gives entry
        // 9. Stepping back from the first entry therefore wraps to the last.
        var entry = catalogue[index < 0 ? catalogue.Count + index : index];
        // With the pistol in hand, the entry given to slot 0 must also be drawn to become the
        // active weapon.
        b.SwitchTo(1);

        if (panel == Panel.Hud) b.Hud.TestGiveEntryToPlayer(add);
        else World.Instantiate(Resources.Load(UiContent.CHEAT_PANEL_PATH)!).GetComponentInChildren<SuperKey>(true)!.TestGiveEntryToPlayer(add);

        var given = b.Player.weapons[0]!;
        Assert.Same(entry, given.entry);
        Assert.Same(given, b.Player.activeWeapon);
        Assert.Equal(entry.name, b.WeaponName);
        Assert.Same(given.uiSprite, b.WeaponPicture);
        Assert.Equal(IngameUi.CountText(given.ammo), b.Ammo.Current);
        // The bag's item of the entry's kind shows it, marked, and keeps the slot it was first filled with.
        int item = InGameWeaponBagUI.ItemOf(entry.slot);
        Assert.Equal(entry.name, b.ItemName(item));
        Assert.Equal(new[] { item }, b.MarkedItems);
        Assert.Equal(0, b.Bag.items[item].slotNumer);
    }

    [Fact]
    public void TheVehicleBarFollowsTheSeatedPlayersVehicle()
    {
        using var b = new WiredBattle();
        var vehicle = Battle.Weapons.WeaponTestKit.BuildVehicle(new Vector3(0f, 0f, 10f));
        b.Host.Step();
        Assert.True(b.Player.EnterSeat(vehicle.seats[1]));

        // Losing 0.6 of the full health leaves 0.4, which the bar shows as its right anchor's X.
        vehicle.Damage(0.6f * vehicle.maxHealth, null);
        b.Host.Step();

        Assert.Equal(0.4f, b.Hud.vehicleHealth!.Layout.AnchorMax.X, 3);
    }

    [Theory]
    [InlineData(-2, "/∞")]  // unlimited
    [InlineData(-1, "")]    // a weapon without a stock
    public void ANegativeStockIsNeverTakenFrom(int stock, string shown)
    {
        using var b = new WiredBattle();
        var p = b.Player;
        // Negative stocks are markers, not counts. Taking a round must return 0 and leave the
        // marker unchanged, since -1 lowered by one would turn into -2 and read as unlimited.
        p.spareAmmo[0] = stock;
        p.weapons[0]!.ammo = 20;

        // A shell-by-shell reload takes straight from the soldier's stock.
        Assert.Equal(0, p.RemoveSpareAmmo(1, 0));
        // Stock and magazine were written directly, so the soldier is told of the change before
        // the HUD is read.
        p.AmmoChanged();

        Assert.Equal(stock, p.GetSpareAmmo(0));
        Assert.Equal(("20", shown), b.Ammo);
    }
}
