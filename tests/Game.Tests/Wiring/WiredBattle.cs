using Game.Tests.Battle;
using Game.Tests.Battle.Weapons;
using Game.Tests.Fixtures;

namespace Game.Tests.Wiring;

/// <summary>
/// An offline battle with the whole interface: the battle screen (HUD and weapon bag), the touch
/// canvas shown, the full weapon catalogue, and the local player's soldier spawned with a rifle,
/// a pistol, a wrench, grenades and a medic pack, the rifle drawn and ready.
/// </summary>
public sealed class WiredBattle : IDisposable
{
    public const string RIFLE = "HK416突击步枪";
    public const string PISTOL = "S-IND7";
    public const string WRENCH = "WRENCH";
    public const string GRENADE = "FRAG";
    public const string NIGHT_VISION = "夜视仪";

    public readonly SoldierFixture F;
    public readonly InputCancasRoot Canvas;
    public readonly InGameWeaponBagUI Bag;
    public readonly Actor Player;
    public readonly ScriptedController Driver;

    public WiredBattle(bool developmentBuild = false, string gear2 = GRENADE)
    {
        F = new SoldierFixture();
        Device.IsDevelopmentBuild = developmentBuild;
        WeaponContent.Install();
        F.Catalogue.weapons.AddRange(WeaponCatalogue.Rows.Select(WeaponContent.Entry));

        Canvas = World.Instantiate(Resources.Load(UiContent.TOUCH_CANVAS_PATH)!).GetComponent<InputCancasRoot>()!;
        Bag = World.FindFirst<InGameWeaponBagUI>(true)!;
        // The battle screen was made before the canvas here; the match start makes them the other way round.
        F.Hud.FraggerButton = Canvas.GetComponentInChildren<InputFragger>(true)!.Owner;
        F.Host.Step();
        Canvas.SetVisible(true);

        (Player, Driver) = F.CreateSoldier(team: 0);
        F.MakeLocalPlayer(Player);
        Driver.weaponParent = Hands(Player);
        Driver.loadout = new WeaponManager.LoadoutSet
        {
            primary = WeaponTestKit.Entry(RIFLE),
            secondary = WeaponTestKit.Entry(PISTOL),
            gear1 = WeaponTestKit.Entry(WRENCH),
            gear2 = WeaponTestKit.Entry(gear2),
            gear3 = WeaponTestKit.Entry(Medipack.NAME),
        };
        Player.SpawnAt(Vector3.Zero);
        WaitUntilReady();
    }

    public Host Host => F.Host;
    public IngameUi Hud => F.Hud;
    public Weapon Drawn => Player.activeWeapon!;

    public static SceneObject Hands(Actor actor)
    {
        var hands = new SceneObject("Hands");
        hands.Transform.SetParent(actor.Transform, false);
        hands.Transform.LocalPosition = WeaponTestKit.HandsOffset;
        return hands;
    }

    public void WaitUntilReady()
    {
        var weapon = Player.activeWeapon!;
        Host.RunUntil(() => weapon.unholstered, 5f);
        Assert.True(weapon.unholstered, "the drawn weapon never became ready");
    }

    /// <summary>Fire held for one frame, then released and the cool-down let pass.</summary>
    public void Shoot()
    {
        Driver.fire = true;
        Host.Step();
        Driver.fire = false;
        Host.RunFor(1f);
    }

    public void Reload()
    {
        Driver.reload = true;
        Host.Step();
        Driver.reload = false;
        Host.RunFor(Drawn.configuration.reloadTime + 0.2f);
    }

    public void SwitchTo(int slot)
    {
        Player.SwitchWeapon(slot);
        WaitUntilReady();
    }

    // What the interface shows --------------------------------------------------------------------------

    public string WeaponName => Hud.weaponText!.Value;
    public Sprite? WeaponPicture => Hud.weapon!.Sprite;
    public (string Current, string Spare) Ammo => (Hud.currentAmmo!.Value, Hud.spareAmmo!.Value);
    public string HealthText => Hud.health!.Value;

    public string ItemName(int item) => Bag.items[item].weaponText!.GetComponent<Text>()!.Value;
    public Sprite? ItemPicture(int item) => Bag.items[item].icon!.GetComponent<Image>()!.Sprite;
    public int[] MarkedItems => Bag.items.Select((it, i) => (it, i)).Where(x => x.it.selected!.ActiveSelf).Select(x => x.i).ToArray();

    public void Dispose()
    {
        Device.IsDevelopmentBuild = false;
        F.Dispose();
    }
}
