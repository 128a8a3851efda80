using Game.Tests.Fixtures;
using Game.Tests.Battle;
using Game.Tests.Net;

namespace Game.Tests.Battle.Weapons;

/// <summary>
/// Soldiers armed from the game's own weapon templates, an online session over a recording link,
/// and the small pieces of level (walls, boards, vehicles) the weapon tests aim at.
/// </summary>
public static class WeaponTestKit
{
    /// <summary>Where a soldier's weapons hang: chest high and a little ahead, clear of his own body.</summary>
    public static readonly Vector3 HandsOffset = new(0f, 1.4f, 0.5f);

    /// <summary>The catalogue entry of that name, built by the weapon content.</summary>
    public static WeaponManager.WeaponEntry Entry(string name)
    {
        WeaponContent.Install();
        var row = WeaponCatalogue.Rows.Single(r => r.Name == name);
        return WeaponContent.Entry(row);
    }

    /// <summary>An entry whose template is the named one with its configuration changed.</summary>
    public static WeaponManager.WeaponEntry Entry(string name, Action<Weapon.Configuration> change)
    {
        WeaponContent.Install();
        var row = WeaponCatalogue.Rows.Single(r => r.Name == name);
        var changed = row with { Tune = c => { row.Tune(c); change(c); } };
        var template = Templates.Build(() => WeaponContent.Build(changed));
        return new WeaponManager.WeaponEntry { name = name, prefab = template, slot = row.Slot, wpType = row.Type };
    }

    /// <summary>A soldier at a position facing +z, holding the entry drawn and ready.</summary>
    public static (Actor Actor, ScriptedController Driver, Weapon Weapon) Armed(SoldierFixture f, WeaponManager.WeaponEntry entry,
        Vector3 position, bool player = false, int team = 0)
    {
        var (actor, driver) = f.CreateSoldier(team);
        if (player) f.MakeLocalPlayer(actor);
        var hands = new SceneObject("Hands");
        hands.Transform.SetParent(actor.Transform, false);
        hands.Transform.LocalPosition = HandsOffset;
        driver.weaponParent = hands;
        driver.loadout = new WeaponManager.LoadoutSet { primary = entry };
        actor.SpawnAt(position);
        var weapon = actor.activeWeapon!;
        f.Host.RunUntil(() => weapon.unholstered, 5f);
        Assert.True(weapon.unholstered);
        return (actor, driver, weapon);
    }

    /// <summary>One fire request along the soldier's facing.</summary>
    public static void Pull(Weapon weapon) => weapon.Fire(weapon.user!.controller!.FacingDirection(), false);

    /// <summary>An online battle on a link that keeps what is sent.</summary>
    public static RecordingSocket GoOnline()
    {
        // The test drives the link itself: the session neither connects nor pings.
        new SceneObject("Battle Session").AddComponent<BattleServer>().Enabled = false;
        var tcp = new RecordingSocket();
        BattleServer.socket = tcp;
        return tcp;
    }

    /// <summary>Gives a soldier's driver the sync component that online reports go through.</summary>
    public static SyncablePlayer Sync(Actor actor, int id)
    {
        var sync = actor.Owner.AddComponent<SyncablePlayer>();
        sync.id = id;
        actor.controller!.sync = sync;
        return sync;
    }

    /// <summary>The bodies of the sent battle messages of one custom type.</summary>
    public static List<byte[]> SentOfType(RecordingSocket tcp, CustomMsgType type) =>
        tcp.Sent.Where(b => b.Length > 2 && b[1] == (byte)MsgType.CUSTOM_CMD && b[2] == (byte)type).ToList();

    /// <summary>A box of level geometry (or another layer) centred at a point.</summary>
    public static SceneObject Box(string name, Vector3 centre, Vector3 size, int layer = 0, string? tag = null)
    {
        var o = new SceneObject(name) { Layer = layer };
        if (tag != null) o.Tag = tag;
        o.Transform.Position = centre;
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    /// <summary>A vehicle with one driver seat and a passenger seat, on the vehicle layer.</summary>
    public static Vehicle BuildVehicle(Vector3 centre)
    {
        var template = Templates.Build(() =>
        {
            var root = new SceneObject("Vehicle") { Layer = Game.Battle.Vehicle.LAYER };
            root.AddComponent<BoxCollider>().Size = new Vector3(3f, 2f, 5f);
            var vehicle = root.AddComponent<Vehicle>();
            // Long enough on fire for the repairs the tests make.
            vehicle.burnTime = 30f;
            var seats = new List<Seat>();
            foreach (var (name, type) in new[] { ("Driver Seat", Seat.Type.Driver), ("Passenger Seat", Seat.Type.Passenger) })
            {
                var s = new SceneObject(name) { Layer = Seat.LAYER };
                s.Transform.SetParent(root.Transform, false);
                var seat = s.AddComponent<Seat>();
                seat.type = type;
                seat.vehicle = vehicle;
                seat.exitOffset = new Vector3(-3f, 0f, 0f);
                seats.Add(seat);
            }
            vehicle.seats = seats.ToArray();
            return root;
        });
        return World.Instantiate(template, centre, Quaternion.Identity).GetComponent<Vehicle>()!;
    }

    /// <summary>A copy of a projectile template at a point, aimed along a direction.</summary>
    public static T Shot<T>(string path, Vector3 from, Vector3 direction, Actor? source) where T : Projectile
    {
        WeaponContent.Install();
        var copy = World.Instantiate(Resources.Load(path)!, from, Mathx.LookRotation(direction));
        var projectile = copy.GetComponent<T>()!;
        projectile.source = source;
        return projectile;
    }
}
