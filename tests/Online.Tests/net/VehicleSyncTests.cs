/*
 * Checks how vehicles and capture points are kept in step with the server: what is uploaded after
 * a join, how spawn orders, seat lists, status entries and shots are applied, and what the client
 * sends back. Battle and GameTank build a joined session whose spawners already have server ids,
 * which must happen before a spawn order can name one. Most tests then apply one message and read
 * the SyncableVehicle, or compare the bytes recorded by the fixture's Tcp and Udp. Local control
 * runs through many of them: whoever sits in seat 0 simulates the vehicle, and otherwise it
 * follows the network.
 */
using Testing;

namespace Online.Tests.Net;

public sealed class VehicleSyncTests
{
    private static readonly Vector3 JeepSpot = new(10f, 0f, 10f);
    private static readonly Vector3 TankSpot = new(-10f, 0f, 10f);

    /// <summary>A joined battle with a jeep and a tank spawner numbered 4 and 5 by the server.</summary>
    private static OnlineFixture Battle(params (int id, int team)[] others)
    {
        VehicleSpawner? jeep = null, tank = null;
        var f = new OnlineFixture(beforeSession: () =>
        {
            jeep = TestVehicles.Spawner(TestVehicles.Template<Car>("Jeep", 3), JeepSpot);
            tank = TestVehicles.Spawner(TestVehicles.Template<Tank>("Tank", 2), TankSpot);
        });
        f.Join(3, 0, others);
        // The server's ids are matched to spawners by position, so these spots must be the ones
        // the spawners were placed at.
        f.Apply(ServerSays.SpawnerIds((4, JeepSpot), (5, TankSpot)));
        return f;
    }

    private static SyncableVehicle SpawnJeep(OnlineFixture f, int vehicleId = 21)
    {
        f.Apply(ServerSays.SpawnVehicle(4, vehicleId));
        // Runs a frame so that callers get a vehicle that has already been through one step.
        f.Host.Step();
        return f.Session.GetSyncableVehicle(vehicleId)!;
    }

    [Fact]
    public void TheSpawnersAreUploadedOnceAfterTheJoinWithKindPositionAndRotation()
    {
        using var f = Battle();
        // Battle has joined once already; this second join must not cause a second upload.
        f.Join(3, 0);

        var upload = Assert.Single(f.Tcp.SentOf(CustomMsgType.upload_vehiclespawnner));
        // A count of 2, then for each spawner a kind byte (1 for the car, 2 for the tank), three
        // position floats and four rotation floats, here the identity 0, 0, 0, 1.
        var expected = ServerSays.Msg(CustomMsgType.upload_vehiclespawnner).WriteByte(2)
            .WriteByte(1).WriteFloat(10f).WriteFloat(0f).WriteFloat(10f).WriteFloat(0f).WriteFloat(0f).WriteFloat(0f).WriteFloat(1f)
            .WriteByte(2).WriteFloat(-10f).WriteFloat(0f).WriteFloat(10f).WriteFloat(0f).WriteFloat(0f).WriteFloat(0f).WriteFloat(1f);
        // Only the written length is compared, since the stream's buffer may be longer than its
        // content.
        Assert.Equal(expected.stream.buffer!.AsSpan(0, expected.stream.Length).ToArray(), upload);
    }

    [Theory]
    [InlineData(29, 1)]
    [InlineData(30, 0)]
    public void ThirtySpawnersOrMoreAreNotUploaded(int spawners, int uploads)
    {
        // Brackets the limit: 29 spawners still go out in one upload, while 30 send nothing at
        // all.
        using var f = new OnlineFixture(beforeSession: () =>
        {
            var template = TestVehicles.Template<Car>("Jeep", 1);
            for (int i = 0; i < spawners; i++) TestVehicles.Spawner(template, new Vector3(i * 10f, 0f, 50f));
        });
        f.Join(3, 0);
        Assert.Equal(uploads, f.Tcp.SentOf(CustomMsgType.upload_vehiclespawnner).Count);
    }

    [Theory]
    [InlineData(7, 7, 0)]
    [InlineData(0, 0, 0)]
    [InlineData(101, 0, 0)]
    public void AnAnsweredIdGoesToTheNearestCapturePointTheLaterOneOnATie(int id, int laterGets, int earlierGets)
    {
        using var f = new OnlineFixture();
        f.Join(3, 0);
        // One answer, placed at the origin. Id 7 is accepted, while 0 and 101 are out of range and
        // leave both flags at 0.
        var answer = ServerSays.Msg(CustomMsgType.upload_capturepoint).WriteByte(1).WriteByte((byte)id)
            .WriteFloat(0f).WriteFloat(0f).WriteFloat(0f);

        f.Apply(answer);

        // A and B lie 30 m either side of the answered position; B comes later in the scene.
        Assert.Equal(earlierGets, f.FlagA.syncID);
        Assert.Equal(laterGets, f.FlagB.syncID);
        // Holds for a rejected id too: any answer ends the uploading, even one that numbers no
        // point.
        Assert.True(f.Session.hasBeenUploadCapturePoint);
    }

    [Fact]
    public void TheCapturePointsAreUploadedEveryFiveSecondsUntilAnswered()
    {
        using var f = new OnlineFixture();
        f.Join(3, 0);
        var first = f.Tcp.SentOf(CustomMsgType.upload_capturepoint)[0];
        var expected = ServerSays.Msg(CustomMsgType.upload_capturepoint).WriteByte(2)
            .WriteFloat(0f).WriteFloat(0f).WriteFloat(30f).WriteByte(0)
            .WriteFloat(0f).WriteFloat(0f).WriteFloat(-30f).WriteByte(1);
        Assert.Equal(expected.stream.buffer!.AsSpan(0, expected.stream.Length).ToArray(), first);

        // Long enough for one repeat after the upload at the join but not for two, hence a total
        // of 2.
        f.Host.RunFor(5.2f);
        Assert.Equal(2, f.Tcp.SentOf(CustomMsgType.upload_capturepoint).Count);
        // An answer with no entries is enough to stop the repeats; the 11 s that follow would
        // otherwise have room for two more.
        f.Apply(ServerSays.Msg(CustomMsgType.upload_capturepoint).WriteByte(0));
        f.Host.RunFor(11f);
        Assert.Equal(2, f.Tcp.SentOf(CustomMsgType.upload_capturepoint).Count);
    }

    [Fact]
    public void ASpawnOrderMakesANetworkDrivenVehicleAndARepeatMakesNoTwin()
    {
        using var f = Battle();
        var jeep = SpawnJeep(f);

        // Kinematic means that local physics leaves the jeep alone and its pose comes from the
        // network.
        Assert.True(jeep.vehicle!.rigidbody!.IsKinematic);
        Assert.False(jeep.HasLocalControl);
        Assert.Equal(JeepSpot, jeep.Transform.Position);

        // The same vehicle id again, as when an order is repeated; the vehicle already stored
        // under 21 must be kept.
        f.Apply(ServerSays.SpawnVehicle(4, 21));
        f.Host.Step();
        Assert.Single(World.FindAll<SyncableVehicle>());
        Assert.Single(f.Session.vehivles);
    }

    [Fact]
    public void ASpawnOrderForAnUnknownSpawnerMakesNothing()
    {
        using var f = Battle();
        LogGuard.Expect("can not find spawn car spawnner-id 9");
        f.Apply(ServerSays.SpawnVehicle(9, 21));
        Assert.Empty(World.FindAll<SyncableVehicle>());
    }

    [Fact]
    public void SeatZeroOfALivingVehicleDecidesWhoSimulatesIt()
    {
        using var f = Battle((5, 0));
        var remote = f.Respawn(5);
        var jeep = SpawnJeep(f);

        // Each pair is a player and a seat. Player 3 is the local one, so having it in seat 0
        // switches the jeep from network driven to local physics.
        f.Apply(ServerSays.Seats(21, (3, 0), (5, 1)));
        Assert.True(jeep.HasLocalControl);
        Assert.True(jeep.vehicle!.rigidbody!.UseGravity);
        Assert.False(jeep.vehicle.rigidbody.IsKinematic);
        Assert.Same(jeep.vehicle.seats[0], f.Player.actor!.seat);
        Assert.Same(jeep.vehicle.seats[1], remote.seat);

        // The list is the full occupancy, not a change to it: player 3 is missing, so it loses its
        // seat, and with it goes local control.
        f.Apply(ServerSays.Seats(21, (5, 0)));
        Assert.False(jeep.HasLocalControl);
        Assert.True(jeep.vehicle.rigidbody.IsKinematic);
        Assert.Null(f.Player.actor.seat);
        Assert.Same(jeep.vehicle.seats[0], remote.seat);
    }

    [Fact]
    public void ASeatTheVehicleDoesNotHaveChangesNothing()
    {
        using var f = Battle();
        var jeep = SpawnJeep(f);

        // Seat 9 does not exist on the jeep. The order must be dropped whole, without handing over
        // control or leaving the player half seated.
        f.Apply(ServerSays.Seats(21, (3, 9)));

        Assert.False(jeep.HasLocalControl);
        Assert.Null(f.Player.actor!.seat);
    }

    [Fact]
    public void AWreckIsHandedToLocalPhysics()
    {
        using var f = Battle();
        var jeep = SpawnJeep(f);

        // Operation 5 wrecks vehicle 21. Nobody sits in it, so local control here comes from the
        // wreck itself and not from seat 0.
        f.Apply(ServerSays.Msg(CustomMsgType.vehicle_opt).WriteByte(5).WriteInt16(21).WriteInt16(0));

        Assert.Equal(0f, jeep.vehicle!.health);
        Assert.True(jeep.HasLocalControl);
        Assert.False(jeep.vehicle.rigidbody!.IsKinematic);
    }

    /// <summary>A joined battle with the game's own tank (turret, cannon, roof gun) spawned as vehicle 22.</summary>
    private static (OnlineFixture f, SyncableVehicle tank) GameTank(params (int id, int team)[] others)
    {
        var f = new OnlineFixture(beforeSession: () =>
        {
            // Has to run before the tank is loaded on the next line, because it installs the
            // content that the load asks for.
            VehicleContent.Install();
            TestVehicles.Spawner(Resources.Load(VehicleContent.TANK)!, TankSpot);
        });
        f.Join(3, 0, others);
        f.Apply(ServerSays.SpawnerIds((5, TankSpot)));
        f.Apply(ServerSays.SpawnVehicle(5, 22));
        f.Host.Step();
        // The fixture is handed over undisposed, so each caller has to take it into a using of its
        // own.
        return (f, f.Session.GetSyncableVehicle(22)!);
    }

    [Theory]
    // A server that fills the fields it does not track with zeros: the second turret's, or the hull's as well.
    [InlineData(false)]
    [InlineData(true)]
    public void ATankEntryWithZeroRotationsMovesTheTankAndAimsItsTurret(bool zeroHull)
    {
        var (f, tank) = GameTank();
        using var _ = f;
        using var log = new LogCapture();
        var hull = zeroHull ? default : Mathx.AngleAxis(40f, Vector3.UnitY);

        f.Apply(ServerSays.TankStatus(22, new Vector3(12f, 0f, 10f), hull, new Vector3(0f, 30f, 0f), -5f, default, default));

        // The entry sets the target pose at once, while the transform only gets there over the
        // following frames.
        Assert.Equal(new Vector3(12f, 0f, 10f), tank.mPositionEnd);
        Assert.True(Mathx.Angle(tank.mRotationEnd, zeroHull ? Quaternion.Identity : hull) < 0.1f);
        var turret = tank.vehicle!.tankMainTurrent!;
        Assert.True(Mathx.Angle(turret.towerJoint!.TargetRotation, Mathx.Euler(0f, 30f, 0f)) < 0.1f);
        Assert.Equal(-5f, turret.cannonJoint!.Spring.TargetPosition);
        // A rotation of all zeros counts as no rotation, so it must not be reported as a malformed
        // entry.
        Assert.DoesNotContain(log.Texts(LogLevel.Warning), t => t.Contains("sync_vehicle_status"));

        // The tank has 22 m to cover from its spawn at x = -10; after one second it must be within
        // half a metre of the target.
        f.Host.RunFor(1f);
        Assert.True(Vector3.Distance(tank.Transform.Position, new Vector3(12f, 0f, 10f)) < 0.5f);
    }

    [Fact]
    public void AZeroSecondTurretRotationTurnsARemotelyMannedRoofGunToNoRotation()
    {
        var (f, tank) = GameTank((5, 0));
        using var _ = f;
        var gunner = f.Respawn(5);
        // Seat 2 is the roof gun's, and its gunner is a remote player, so the gun's aim comes from
        // the network.
        f.Apply(ServerSays.Seats(22, (5, 2)));
        var gun = tank.vehicle!.tankAnotherTurrent!;
        Assert.Same(gunner, gun.user);
        var turned = Mathx.AngleAxis(60f, Vector3.UnitY);
        // Turns the gun by 60 degrees first, so that the identity expected at the end is a real
        // change and not the starting value.
        f.Apply(ServerSays.TankStatus(22, TankSpot, Quaternion.Identity, Vector3.Zero, 0f, turned, turned));
        Assert.True(Mathx.Angle(gun.rot1End, turned) < 0.1f);

        f.Apply(ServerSays.TankStatus(22, TankSpot, Quaternion.Identity, Vector3.Zero, 0f, default, default));

        Assert.Equal(Quaternion.Identity, gun.rot1End);
        Assert.Equal(Quaternion.Identity, gun.rot2End);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(float.NaN, false)]
    public void AShotWithAZeroRotationIsReplayedAndANonFiniteOneRefused(float w, bool replayed)
    {
        var (f, _) = GameTank();
        using var __ = f;
        using var log = new LogCapture();
        int before = World.FindAll<Projectile>().Count();

        // Applied outside a frame: the shell resolves on its first frame and is gone after it.
        f.Tcp.Receive(ServerSays.VehicleShot(22, 2, TankSpot + new Vector3(0f, 3f, 4f), new Quaternion(0f, 0f, 0f, w), Vector3.UnitZ));
        // Handles the queued message directly without running a frame, so the new shell can still
        // be counted.
        f.Session.MsgLooper();

        Assert.Equal(replayed ? before + 1 : before, World.FindAll<Projectile>().Count());
        Assert.Equal(replayed ? 0 : 1, log.Texts(LogLevel.Warning).Count(t => t.Contains("refused a shot of vehicle 22")));
    }

    [Fact]
    public void ATankEntryForAnUnknownVehicleDoesNotUpsetTheCarEntryAfterIt()
    {
        using var f = Battle();
        var jeep = SpawnJeep(f);
        // Two entries, laid out byte by byte: an unknown tank (id 99) with its turret fields, then the jeep (id 21).
        var body = Convert.FromHexString((
            "01 07 24 02"
            + "6300" + "00000000 00000000 00000000" + "00000000 00000000 00000000 0000803F" + "02"
            + "0A00 1400 1E00" + "3200" + "00000000 00000000 00000000 0000803F" + "00000000 00000000 00000000 0000803F"
            + "1500" + "00004041 00000000 00002041" + "00000000 00000000 00000000 0000803F" + "01").Replace(" ", ""));
        // The unknown tank cannot be applied, but its turret fields still have to be read. If the
        // reader left them in the stream, the jeep's entry would start at the wrong byte and its
        // position would come out wrong.
        f.Tcp.Receive(body.ToArray());
        f.Host.Step();

        Assert.Equal(new Vector3(12f, 0f, 10f), jeep.mPositionEnd);
    }

    [Fact]
    public void AStillVehicleSendsNothingAMovedOneSendsItsPose()
    {
        using var f = Battle();
        f.Apply(ServerSays.UdpOffer(1, 2, 9100));
        f.Udp.Receive(ServerSays.Score(0, 0, null));
        var jeep = SpawnJeep(f);
        f.Apply(ServerSays.Seats(21, (3, 0)));
        // Keeps physics from moving the jeep while frames run, and the two lines below make its
        // last sent pose equal to its present one. Without both, the jeep could count as moved and
        // send.
        jeep.vehicle!.rigidbody!.IsKinematic = true;
        jeep.lastSendPosition = jeep.Transform.Position;
        jeep.lastSendRotation = jeep.Transform.Rotation;
        int before = f.Udp.SentOf(CustomMsgType.sync_vehicle_status).Count;

        f.Host.Step(6);
        Assert.Equal(before, f.Udp.SentOf(CustomMsgType.sync_vehicle_status).Count);

        jeep.Transform.Position += new Vector3(0f, 0f, 1f);
        f.Host.Step(3);
        var sent = f.Udp.SentOf(CustomMsgType.sync_vehicle_status).Last();
        // Three header bytes, two for the id, 28 for the seven floats of position and rotation,
        // and one for the kind: 34 in all.
        Assert.Equal(3 + 2 + 28 + 1, sent.Length);
        Assert.Equal(21, BitConverter.ToInt16(sent, 3));
        Assert.Equal(SyncableVehicle.KIND_CAR, sent[^1]);
    }

    [Theory]
    [InlineData(350f, -10f)]
    [InlineData(180f, 180f)]
    [InlineData(-180f, 180f)]
    [InlineData(540f, 180f)]
    [InlineData(10f, 10f)]
    [InlineData(float.NaN, 0f)]
    public void TurretAnglesTravelBetweenMinusAndPlusAHalfTurn(float euler, float sent)
    {
        // Whole turns are taken off until the angle fits: 350 - 360 = -10 and 540 - 360 = 180. The
        // lower end is excluded, so -180 becomes 180, and NaN is sent as 0.
        Assert.Equal(sent, SyncableVehicle.SignedAngle(euler), 3);
    }

    [Fact]
    public void ATankWithoutATurretSendsFourZerosAfterItsKind()
    {
        using var f = Battle();
        f.Apply(ServerSays.UdpOffer(1, 2, 9100));
        // Spawner 5 makes the plain test tank, which has no turret, unlike the one from GameTank.
        f.Apply(ServerSays.SpawnVehicle(5, 22));
        f.Host.Step();
        var tank = f.Session.GetSyncableVehicle(22)!;
        // Puts the local player in seat 0, so that this client is the one simulating the tank and
        // reporting its pose.
        f.Apply(ServerSays.Seats(22, (3, 0)));
        tank.Transform.Position += new Vector3(0f, 0f, 1f);

        tank.SendNewStatus();

        var sent = f.Udp.SentOf(CustomMsgType.sync_vehicle_status).Last();
        // The kind follows 3 + 2 + 28 bytes, so it sits at index 33.
        Assert.Equal(SyncableVehicle.KIND_TANK, sent[33]);
        // Four zeros of two bytes each keep the turret fields in place for the reader. The slice
        // runs to the end, so this also shows that nothing follows them.
        Assert.Equal(new byte[8], sent.AsSpan(34).ToArray());
    }

    [Fact]
    public void TheF8KeyAsksToLeaveWhateverTheTimers()
    {
        using var f = Battle();
        var input = f.Host.Module<InputSystem>();

        // No vehicle has been spawned and the player sits in none, yet the key must still send the
        // request.
        input.PressKey(KeyCode.F8);
        f.Host.Step();

        var leave = f.Tcp.SentOf(CustomMsgType.vehicle_opt).Last();
        // Only the operation byte 2 follows the three header bytes; the request carries neither a
        // vehicle id nor a player id.
        Assert.Equal(new byte[] { 1, 7, (byte)CustomMsgType.vehicle_opt, 2 }, leave);
    }
}
