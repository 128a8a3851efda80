namespace Online.Tests.Net;

/// <summary>A kill zone online: the local player's machine reports the contact and the server's verdict decides.</summary>
public sealed class KillZoneTests
{
    private static int LiveBloodDrops() => World.FindAll<BloodParticle>().Length;

    /// <summary>A battle joined as player 3, with the effects manager that sheds the blood.</summary>
    private static OnlineFixture Battle(params (int id, int team)[] others)
    {
        var f = new OnlineFixture();
        World.Instantiate(Resources.Load(EffectsContent.EffectsManager)!);
        f.Join(3, 0, others);
        return f;
    }

    /// <summary>A kill zone around the soldier, the way a level marks water or a pit.</summary>
    private static SceneObject KillZoneAround(Actor soldier) => KillZoneAt(soldier.Transform.Position);

    private static SceneObject KillZoneAt(Vector3 ground)
    {
        var zone = new SceneObject("Kill Zone");
        zone.Transform.Position = ground + new Vector3(0f, 1f, 0f);
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(4f, 4f, 4f);
        zone.AddComponent<Death>();
        return zone;
    }

    [Theory]
    // the server's verdict on each report: the new health; whether the local soldier is dead after them
    [InlineData(0, true)]
    [InlineData(100, false)]
    public void EachHitboxOfTheLocalPlayerInAKillZoneIsReportedAndTheVerdictsDecide(int verdictHealth, bool dies)
    {
        using var f = Battle();
        var soldier = f.Respawn(3);
        f.Host.Step();
        int hitboxes = soldier.hitboxColliders.Length;
        Assert.True(hitboxes > 1);
        int before = LiveBloodDrops();

        KillZoneAround(soldier);
        f.Host.Step(5);

        // Every hitbox entered the zone, and each contact is a hit: a report and a hit's blood each.
        var reports = f.Tcp.SentOf(CustomMsgType.send_take_damage);
        Assert.Equal(hitboxes, reports.Count);
        Assert.All(reports, report =>
        {
            Assert.Equal(3, BitConverter.ToInt16(report, 3));
            Assert.Equal(Actor.DAMAGE_TYPE_HIT, report[5]);
            // A kill zone's hit is 300 points, piercing.
            Assert.Equal(300f, BitConverter.ToSingle(report, 6));
        });
        Assert.Equal(hitboxes * Actor.BloodDropsFor(Hitbox.KILL_ZONE_DAMAGE), LiveBloodDrops() - before);
        // Health waits for the server.
        Assert.Equal(100f, soldier.health);
        Assert.False(soldier.dead);

        foreach (var _ in reports) f.Apply(ServerSays.Verdict(victim: 3, attacker: 3, Hitbox.KILL_ZONE_DAMAGE, verdictHealth));

        Assert.Equal(dies, soldier.dead);
        Assert.Equal(verdictHealth, soldier.health);
    }

    [Fact]
    public void ASoldierTheServerKeptAliveIsReportedAgainWhenHeEntersAZoneAgain()
    {
        using var f = Battle();
        var soldier = f.Respawn(3);
        f.Host.Step();
        var zone = KillZoneAround(soldier);
        f.Host.Step(5);
        int first = f.Tcp.SentOf(CustomMsgType.send_take_damage).Count;
        f.Apply(ServerSays.Verdict(victim: 3, attacker: 3, Hitbox.KILL_ZONE_DAMAGE, 100));

        zone.Transform.Position += new Vector3(0f, 50f, 0f);
        f.Host.Step(5);
        Assert.Equal(first, f.Tcp.SentOf(CustomMsgType.send_take_damage).Count);
        zone.Transform.Position -= new Vector3(0f, 50f, 0f);
        f.Host.Step(5);

        Assert.Equal(2 * first, f.Tcp.SentOf(CustomMsgType.send_take_damage).Count);
    }

    [Fact]
    public void ARemoteSoldiersKillZoneContactsSendNothingAndEachShedsAHitsBlood()
    {
        using var f = Battle((5, 1));
        var me = f.Respawn(3);
        var remote = f.Respawn(5);
        // Near enough for the local player to see its blood, far enough to stay out of its zone.
        f.Apply(ServerSays.Status(5, me.Transform.Position + new Vector3(6f, 0f, 0f), Vector3.UnitZ));
        f.Host.Step();
        int before = LiveBloodDrops();

        KillZoneAround(remote);
        f.Host.Step(5);

        Assert.Empty(f.Tcp.SentOf(CustomMsgType.send_take_damage));
        Assert.Equal(remote.hitboxColliders.Length * Actor.BloodDropsFor(Hitbox.KILL_ZONE_DAMAGE), LiveBloodDrops() - before);
        Assert.Equal(100f, remote.health);
        Assert.False(remote.dead);
    }

    private static readonly Vector3 JeepSpot = new(10f, 0f, 10f);

    /// <summary>
    /// A vehicle in a kill zone is lost: the machine driving it reports the loss, its whole health,
    /// as it reports a crash, and the vehicle burns when the server answers; a machine that only
    /// shows the vehicle reports nothing.
    /// </summary>
    [Theory]
    // whether this machine drives the vehicle
    [InlineData(true)]
    [InlineData(false)]
    public void TheDrivingMachineReportsAVehicleLostInAKillZone(bool drives)
    {
        using var f = new OnlineFixture(beforeSession: () => TestVehicles.Spawner(TestVehicles.Template<Car>("Jeep", 2), JeepSpot));
        f.Join(3, 0, (5, 0));
        f.Respawn(5);
        f.Apply(ServerSays.SpawnerIds((4, JeepSpot)));
        f.Apply(ServerSays.SpawnVehicle(4, 21));
        f.Host.Step();
        var jeep = f.Session.GetSyncableVehicle(21)!;
        f.Apply(ServerSays.Seats(21, (drives ? 3 : 5, 0)));
        Assert.Equal(drives, jeep.HasLocalControl);
        f.Host.Step();
        var car = jeep.vehicle!;
        car.health = 640f;

        KillZoneAt(car.Transform.Position);
        f.Host.Step(5);

        var reports = f.Tcp.SentOf(CustomMsgType.vehicle_opt).Where(b => b[3] == SyncableVehicle.DamageOperation).ToList();
        // The health waits for the server.
        Assert.Equal(640f, car.health);
        Assert.False(car.burning);
        if (!drives)
        {
            Assert.Empty(reports);
            return;
        }
        Assert.NotEmpty(reports);
        Assert.All(reports, r =>
        {
            Assert.Equal(21, BitConverter.ToInt16(r, 4));
            Assert.Equal(640, BitConverter.ToInt16(r, 6));
        });

        f.Apply(ServerSays.Msg(CustomMsgType.vehicle_opt).WriteByte(5).WriteInt16(21).WriteInt16(0));
        Assert.Equal(0f, car.health);
        Assert.True(car.burning);
    }
}
