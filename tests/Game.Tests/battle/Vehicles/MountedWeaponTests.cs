/*
 * Exercises the weapons fixed to vehicle seats, from turrets and helicopter guns to a camera gun
 * and a horn, and the hitbox layer of soldiers who sit in those seats. A test makes a fixture,
 * gets a vehicle, seats a soldier, steers him through the returned controller's fields and lets
 * the host step before it reads the weapon. Tests of online play go online after making the
 * fixture and before spawning the vehicle; those that check outgoing reports read the recorded UDP
 * messages and pick them by message type and operation byte. The camera gun is assembled by hand,
 * so that its vehicle can be pitched.
 */
using Game.Tests.Battle.Weapons;
using Game.Tests.Net;

namespace Game.Tests.Battle.Vehicles;

public sealed class MountedWeaponTests
{
    private const int VehicleId = 77;

    /// <summary>An online battle whose reliable and UDP links both record what is sent.</summary>
    private static RecordingSocket GoOnlineWithUdp()
    {
        WeaponTestKit.GoOnline();
        var udp = new RecordingSocket();
        // The UDP link is swapped in after going online and handed back, so that a test can read
        // what went over it.
        BattleServer._udp_socket = udp;
        return udp;
    }

    /// <summary>
    /// Keeps the vehicle messages whose fourth byte names the operation; the length check comes
    /// first so that a shorter message is passed over instead of throwing.
    /// </summary>
    private static List<byte[]> VehicleMessages(RecordingSocket link, byte operation) =>
        WeaponTestKit.SentOfType(link, CustomMsgType.vehicle_opt).Where(b => b.Length > 3 && b[3] == operation).ToList();

    /// <summary>
    /// With the vehicle's twin a second of unchanged aim gives a single report and a later turn
    /// gives one more; without the twin there is no report at all.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheLocalGunnersTurretReportsItsAimOnlyWhenItChangedAndNotAtAllWithoutTheVehiclesTwin(bool twin)
    {
        using var f = new VehicleFixture();
        var udp = GoOnlineWithUdp();
        var jeep = f.Spawn<Car>(VehicleContent.JEEP, Vector3.Zero);
        // The twin carries the id that each report must name.
        if (twin) jeep.Owner.AddComponent<SyncableVehicle>().id = VehicleId;
        var gun = (MountedTurret)jeep.seats[2].weapon!;
        f.Seated(jeep, 2, player: true);

        f.Host.RunFor(1f);
        var first = VehicleMessages(udp, MountedTurret.ROTATION_OPERATION);
        if (!twin)
        {
            Assert.Empty(first);
            return;
        }
        var report = Assert.Single(first);
        // 38 bytes: 4 in front, 2 for the vehicle's id and 8 floats. The turret's rotation fills
        // the first four floats from byte 6, which puts X at 6 and W at 6 + 3 * 4 = 18.
        Assert.Equal(4 + 2 + 8 * sizeof(float), report.Length);
        Assert.Equal(VehicleId, BitConverter.ToInt16(report, 4));
        var r1 = gun.Transform.LocalRotation;
        Assert.Equal(r1.X, BitConverter.ToSingle(report, 6), 5);
        Assert.Equal(r1.W, BitConverter.ToSingle(report, 18), 5);

        var tower = gun.Transform;
        // The recording is not cleared in between, so a count of two means that this 12 degree
        // turn added exactly one report, though 1 s of frames went by.
        tower.LocalEulerAngles += new Vector3(0f, 0f, 12f);
        f.Host.RunFor(1f);
        Assert.Equal(2, VehicleMessages(udp, MountedTurret.ROTATION_OPERATION).Count);
    }

    /// <summary>
    /// The facings lie 90 degrees to the right, 90 to the left and 135 to the rear right of a jeep
    /// that looks along +z, so a turret that stopped part of the way round would fail.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(1f, -1f)]
    public void OfflineABotGunnersTurretTurnsAllTheWayToItsFacing(float x, float z)
    {
        using var f = new VehicleFixture();
        var jeep = f.Spawn<Car>(VehicleContent.JEEP, Vector3.Zero);
        f.Settle(1f);
        var gun = (MountedTurret)jeep.seats[2].weapon!;
        var (_, driver) = f.Seated(jeep, 2);
        var facing = Vector3.Normalize(new Vector3(x, 0f, z));
        driver.facing = facing;

        f.Host.RunFor(2f);

        var muzzle = gun.configuration.muzzle!.Forward;
        // The muzzle's direction is flattened, so only its heading is judged and not its
        // elevation. The dot product of two unit vectors above cos 5°, about 0.996, means less
        // than 5 degrees between them.
        var flat = Vector3.Normalize(new Vector3(muzzle.X, 0f, muzzle.Z));
        Assert.True(Vector3.Dot(flat, facing) > MathF.Cos(5f * MathF.PI / 180f),
            $"the muzzle points {flat}, the gunner faces {facing}");
    }

    [Fact]
    public void OnlineAGunnerOfAnotherMachineHasHisTurretEasedToTheReceivedAim()
    {
        using var f = new VehicleFixture();
        GoOnlineWithUdp();
        var jeep = f.Spawn<Car>(VehicleContent.JEEP, Vector3.Zero);
        var gun = (MountedTurret)jeep.seats[2].weapon!;
        // Online, a soldier seated without being made the local player stands for a gunner whom
        // another machine controls.
        f.Seated(jeep, 2);
        f.Host.Step();
        var tower = gun.Transform.LocalRotation * Mathx.Euler(0f, 0f, 70f);
        var cradle = Mathx.Euler(-20f, 0f, 0f);

        // The aim arrives just once; the turret has to cover the 70 degrees in the frames that
        // follow, without further messages.
        gun.SyncRotation(tower, cradle);
        f.Host.RunFor(2f);

        Assert.True(Mathx.Angle(gun.Transform.LocalRotation, tower) < 1f);
        // The cradle is the turret's first child and turns on its own, so its rotation is checked
        // apart from the tower's.
        Assert.True(Mathx.Angle(gun.Transform.GetChild(0).LocalRotation, cradle) < 1f);
    }

    /// <summary>
    /// A replay takes two rounds but stops at zero: 5 goes to 3 and then 1, while 3 goes to 1 and
    /// then 0, where plain subtraction would give -1.
    /// </summary>
    [Theory]
    // remote gunner's replays: magazine before; after each of two replays
    [InlineData(5, 3, 1)]
    [InlineData(3, 1, 0)]
    [InlineData(1, 0, 0)]
    public void ARemoteGunnersReplayedShotsCostTwoButNeverEmptyTheMagazineIntoTheInfiniteMarker(int before, int afterOne, int afterTwo)
    {
        using var f = new VehicleFixture();
        WeaponTestKit.GoOnline();
        var helicopter = f.Spawn<Helicopter>(VehicleContent.HELICOPTER, Vector3.Zero);
        var gun = helicopter.helicopterMainWeapon!;
        var (pilot, _) = f.Seated(helicopter, 0);
        pilot.isRemote = true;
        f.Host.Step();
        // The count is set after the step and right before the replays, so each row starts from
        // exactly its own number.
        gun.ammo = before;
        var at = new Vector3(0f, 1f, 3f);

        gun.SyncShoot(Vector3.UnitZ, true, at, Quaternion.Identity);
        Assert.Equal(afterOne, gun.ammo);
        gun.SyncShoot(Vector3.UnitZ, true, at, Quaternion.Identity);
        Assert.Equal(afterTwo, gun.ammo);
        Assert.True(gun.ammo >= 0);
    }

    [Fact]
    public void TheHelicopterGunFiresItsBarrelsInTurnAndOnlineReportsEachShotOfTheLocalPlayer()
    {
        using var f = new VehicleFixture();
        var udp = GoOnlineWithUdp();
        var helicopter = f.Spawn<Helicopter>(VehicleContent.HELICOPTER, Vector3.Zero);
        helicopter.Owner.AddComponent<SyncableVehicle>().id = VehicleId;
        var gun = helicopter.helicopterMainWeapon!;
        f.Seated(helicopter, 0, player: true);
        // The gun must be out before the first shot; the wait ends as soon as it is, or after 2 s.
        f.Host.RunUntil(() => gun.unholstered, 2f);
        int ammo = gun.ammo;

        var starts = new List<Vector3>();
        var barrels = new List<Vector3[]>();
        for (int i = 0; i < 3; i++)
        {
            // Waiting slightly longer than the cooldown keeps it from holding back the next shot.
            f.Host.RunFor(gun.configuration.cooldown + 0.05f);
            // The ids present before the shot tell the new projectile from earlier ones still in
            // flight; Single also proves that one shot makes one projectile.
            var before = World.FindAll<Projectile>().Select(p => p.Id).ToHashSet();
            // The muzzles move with the helicopter, so their positions are noted right before each
            // shot. That is what lets the starts below be compared exactly.
            barrels.Add(gun.muzzles.Select(m => m.Position).ToArray());
            gun.Shoot(Vector3.UnitZ, false);
            starts.Add(World.FindAll<Projectile>().Single(p => !before.Contains(p.Id)).Transform.Position);
        }

        // With three shots the order must be first barrel, second barrel, first again.
        Assert.Equal(barrels[0][0], starts[0]);
        Assert.Equal(barrels[1][1], starts[1]);
        Assert.Equal(barrels[2][0], starts[2]);
        Assert.Equal(ammo - 3, gun.ammo);
        var reports = VehicleMessages(udp, MountedWeapon.SHOT_OPERATION);
        Assert.Equal(3, reports.Count);
        Assert.All(reports, r =>
        {
            // 51 bytes: 4 in front, 2 for the vehicle's id, 1 for the weapon, 4 more and 10
            // floats. The floats therefore begin at byte 11, and the first of them is the X of the
            // shot's start.
            Assert.Equal(4 + 2 + 1 + 4 + 10 * sizeof(float), r.Length);
            Assert.Equal(VehicleId, BitConverter.ToInt16(r, 4));
            Assert.Equal(AlternatingMountedWeapon.SHOT_REPORT_WEAPON, r[6]);
        });
        Assert.Equal(starts[1].X, BitConverter.ToSingle(reports[1], 11), 4);
    }

    /// <summary>
    /// Leaving a seat changes the hitbox layer only after a delay. A change still pending must go
    /// through when the vehicle is destroyed meanwhile, and must not touch a soldier who has sat
    /// down again.
    /// </summary>
    [Theory]
    // seated again before the half second is up; the vehicle gone meanwhile
    [InlineData(false, false, Hitbox.LAYER)]
    [InlineData(false, true, Hitbox.LAYER)]
    [InlineData(true, false, Hitbox.SEATED_LAYER)]
    public void HitboxesGoBackToTheStandingLayerHalfASecondAfterLeavingUnlessSeatedAgain(bool reseated, bool vehicleGone, int layer)
    {
        using var f = new VehicleFixture();
        var jeep = f.Spawn<Car>(VehicleContent.JEEP, Vector3.Zero);
        var other = f.Spawn<Car>(VehicleContent.JEEP, new Vector3(20f, 0f, 0f));
        var (soldier, _) = f.Seated(jeep, 1);
        Assert.All(soldier.hitboxColliders, c => Assert.Equal(Hitbox.SEATED_LAYER, c.Owner.Layer));

        soldier.LeaveSeat(true);
        if (vehicleGone) World.Destroy(jeep.Owner);
        // He gets into the second jeep before any frame has run, so the half second from the first
        // seat ends while he is seated.
        if (reseated) Assert.True(soldier.EnterSeat(other.seats[1]));
        // 0.6 s goes just past the half second.
        f.Host.RunFor(0.6f);

        Assert.All(soldier.hitboxColliders, c => Assert.Equal(layer, c.Owner.Layer));
    }

    /// <summary>A vehicle pitched by some degrees with a free-aiming gun and its sight camera on the passenger seat.</summary>
    private static (MountedCameraWeapon Gun, Vehicle Vehicle) CameraGun(float vehiclePitch)
    {
        var vehicle = WeaponTestKit.BuildVehicle(new Vector3(0f, 1f, 0f));
        vehicle.Transform.Rotation = Mathx.Euler(vehiclePitch, 0f, 0f);
        var seat = vehicle.seats[1];
        var mount = new SceneObject("Camera Gun");
        mount.Transform.SetParent(vehicle.Transform, false);
        mount.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
        new SceneObject("Sight").Transform.SetParent(mount.Transform, false);
        mount.Transform.GetChild(0).Owner.AddComponent<Camera>();
        mount.AddComponent<AudioSource>();
        // The sight camera and the audio source are in place before the gun is added; its camera
        // can then be read, already switched off, before anyone sits down or a frame runs.
        var gun = mount.AddComponent<MountedCameraWeapon>();
        seat.weapon = gun;
        // A gunner's seat does not let him use his own weapons.
        seat.type = Seat.Type.Gunner;
        return (gun, vehicle);
    }

    /// <summary>The gun follows its gunner's look but never points above 60 or below -15 degrees of its own pitch on the vehicle.</summary>
    [Theory]
    // vehicle pitch, the gunner's look (pitch, yaw), the gun's pitch on the vehicle
    [InlineData(0f, 30f, 0f, 30f)]
    [InlineData(0f, 80f, 0f, 60f)]
    [InlineData(0f, -40f, 0f, -15f)]
    [InlineData(0f, -10f, 35f, -10f)]
    [InlineData(20f, 70f, 0f, 50f)]
    [InlineData(-20f, 50f, 0f, 60f)]
    [InlineData(20f, 0f, 0f, -15f)]
    public void AFreeAimingGunKeepsItsPitchOnTheVehicleBetweenMinusFifteenAndSixty(float vehiclePitch, float lookPitch, float lookYaw,
        float gunPitch)
    {
        // The look is given in the world and the limits hold on the vehicle. With the vehicle
        // pitched 20, a look of 70 leaves 50 on it; pitched -20, a look of 50 would need 70 and
        // stops at 60; pitched 20, a look of 0 would need -20 and stops at -15.
        using var f = new VehicleFixture();
        var (gun, vehicle) = CameraGun(vehiclePitch);
        Assert.False(gun.camera!.Enabled);
        Assert.Equal(50f, gun.camera.Depth);
        var (_, driver) = f.Seated(vehicle, 1);
        driver.facing = Vector3.Transform(Vector3.UnitZ, Mathx.Euler(lookPitch, lookYaw, 0f));

        f.Host.Step(3);

        Assert.Same(driver.Owner.GetComponent<Actor>(), gun.user);
        // DeltaAngle from 0 gives a signed angle, so a pitch of -15 compares as -15 even if it is
        // read as 345.
        Assert.Equal(gunPitch, Mathx.DeltaAngle(0f, gun.Transform.LocalEulerAngles.X), 1);
        Assert.Equal(0f, Mathx.DeltaAngle(0f, gun.Transform.EulerAngles.Z), 1);
        Assert.Equal(lookYaw, Mathx.DeltaAngle(0f, gun.Transform.EulerAngles.Y), 1);
    }

    /// <summary>
    /// On a pitched vehicle, a look to the side beyond the pitch range would leave the clamped gun
    /// rolled over; the gun keeps its clamped pitch and stands upright.
    /// </summary>
    [Theory]
    // vehicle pitch, the gunner's look (pitch, yaw), the gun's pitch on the vehicle
    [InlineData(20f, 80f, 60f, 60f)]
    [InlineData(20f, -40f, 90f, -15f)]
    [InlineData(-20f, 80f, 45f, 60f)]
    public void AGunClampedOnAPitchedVehicleNeverRolls(float vehiclePitch, float lookPitch, float lookYaw, float gunPitch)
    {
        using var f = new VehicleFixture();
        var (gun, vehicle) = CameraGun(vehiclePitch);
        var (_, driver) = f.Seated(vehicle, 1);
        driver.facing = Vector3.Transform(Vector3.UnitZ, Mathx.Euler(lookPitch, lookYaw, 0f));

        f.Host.Step(3);

        // Pitch is read on the vehicle, where the limits apply, and roll in the world, where the
        // gun must stand upright.
        Assert.Equal(gunPitch, Mathx.DeltaAngle(0f, gun.Transform.LocalEulerAngles.X), 1);
        Assert.Equal(0f, Mathx.DeltaAngle(0f, gun.Transform.EulerAngles.Z), 1);
    }

    /// <summary>A facing with no direction (zero, or not a number) leaves the gun where it last pointed.</summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void AFacingWithoutADirectionLeavesTheGunWhereItPointed(float bad)
    {
        using var f = new VehicleFixture();
        var (gun, vehicle) = CameraGun(0f);
        var (_, driver) = f.Seated(vehicle, 1);
        // A valid look first turns the gun away from its starting pose; otherwise a gun that fell
        // back to that pose would pass too.
        driver.facing = Vector3.Transform(Vector3.UnitZ, Mathx.Euler(30f, 40f, 0f));
        f.Host.Step(3);
        var pointed = gun.Transform.Rotation;

        driver.facing = new Vector3(bad, bad, bad);
        f.Host.Step(3);

        // The comparison is exact, so not even a small drift is allowed over the three frames.
        Assert.Equal(pointed, gun.Transform.Rotation);
    }

    /// <summary>The gun's sight camera is on exactly while a person aims it and goes off when he leaves; a bot never uses it.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheSightCameraIsOnOnlyWhileAPersonAims(bool player)
    {
        using var f = new VehicleFixture();
        var (gun, vehicle) = CameraGun(0f);
        var (gunner, driver) = f.Seated(vehicle, 1, player: player);
        f.Host.RunFor(1f);
        Assert.Same(gun, gunner.activeWeapon);

        driver.aiming = true;
        f.Host.RunFor(0.3f);
        Assert.True(gun.aiming);
        // Person and bot both count as aiming on the gun; only the person's aim switches the
        // camera on.
        Assert.Equal(player, gun.camera!.Enabled);

        driver.aiming = false;
        f.Host.RunFor(0.3f);
        Assert.False(gun.camera.Enabled);

        // He aims again before he gets out, so for a person the camera has to be switched off by
        // his leaving and not by a lowered aim.
        driver.aiming = true;
        f.Host.RunFor(0.3f);
        gunner.LeaveSeat(true);
        f.Host.Step();
        Assert.False(gun.camera.Enabled);
    }

    /// <summary>The driver's horn sounds, marks a loud driver and fires nothing.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheHornSoundsAndMarksTheDriverWhenLoudButFiresNothing(bool loud)
    {
        using var f = new VehicleFixture();
        var jeep = f.Spawn<Car>(VehicleContent.JEEP, Vector3.Zero);
        var horn = Assert.IsType<CarHorn>(jeep.seats[0].weapon);
        horn.configuration.loud = loud;
        var (driverActor, driver) = f.Seated(jeep, 0);
        f.Host.RunFor(1f);
        Assert.Same(horn, driverActor.activeWeapon);
        // The driver is not highlighted beforehand, so a highlight after the horn can only come
        // from sounding it.
        Assert.False(driverActor.IsHighlighted());
        int ammo = horn.ammo;

        driver.fire = true;
        f.Host.Step();

        Assert.Equal(1, horn.audio!.PlayCount);
        Assert.True(horn.audio.IsPlaying);
        // The last shot's time equals the clock's, so the horn went off in the very step that
        // followed the trigger.
        Assert.Equal(Clock.Time, horn.lastFired, 3);
        Assert.Equal(loud, driverActor.IsHighlighted());
        Assert.Equal(ammo, horn.ammo);
        Assert.Empty(World.FindAll<Projectile>());
    }
}
