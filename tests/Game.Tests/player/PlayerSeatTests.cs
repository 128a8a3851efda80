/*
 * Checks getting into, out of and between vehicle seats, offline and online, and what a seat does
 * to the player's camera. VehicleAhead puts a seat within reach of the view, after which a test
 * either taps the on-screen button, presses the keyboard's use button or calls EnterSeat directly.
 * Offline the tap changes Actor.seat at once; online it only sends a vehicle_opt message, which
 * the RecordingSocket keeps for comparison byte by byte.
 */
using Game.Tests.Net;
using static Game.Tests.Battle.Weapons.WeaponTestKit;

namespace Game.Tests.Player;

[Collection("Process")]
public sealed class PlayerSeatTests
{
    /// <summary>Puts the vehicle where its first seat is 2.5 m straight ahead of the player's eyes.</summary>
    private static Vehicle VehicleAhead(PlayerFixture f, Seat.Type[] seats, Actor.TargetType type = Actor.TargetType.Unarmored, int syncId = -1)
    {
        var eye = f.Driver.fpCamera!.Transform.Position;
        // The vehicle's origin is 1 m right of and 1 m below the eye, so the first seat lies 1 m
        // left of and 1 m above that origin. The test vehicle's seat layout and these offsets have
        // to change together.
        var vehicle = TestVehicle.Build(new Vector3(eye.X + 1f, eye.Y - 1f, eye.Z + 2.5f), seats, type, syncId);
        // One step lets the new vehicle take part in the frame before a test uses it.
        f.Host.Step();
        return vehicle;
    }

    private static SceneObject UseButton(PlayerFixture f) => f.Touch.Object(TouchCanvasTemplate.CAR_OUT);

    [Fact]
    public void TheUseButtonAppearsForASeatInReachAndSeatsThePlayerWhoMayLeaveOnlyAfterASecond()
    {
        using var f = PlayerFixture.Start(() => [Entry("M1")]);
        Assert.False(UseButton(f).ActiveSelf);
        var vehicle = VehicleAhead(f, [Seat.Type.Passenger]);
        var seat = vehicle.seats[0];
        f.Host.Step();
        Assert.True(UseButton(f).ActiveSelf);

        f.Touch.Tap(TouchCanvasTemplate.CAR_OUT);
        Assert.Same(seat, f.Actor.seat);
        var bar = f.Touch.Hud!.vehicleHealth!;
        Assert.True(bar.Enabled);
        var cameraParent = f.Mover.cameraParent!;
        // While seated the camera parent hangs on the seat and so rides with the vehicle; the
        // character mover is off so that it does not move the rig against it.
        Assert.Same(seat.Transform, cameraParent.Parent);
        Assert.Equal(new Vector3(0f, FpsActorController.SEAT_CAMERA_OFFSET_UP, FpsActorController.SEAT_CAMERA_OFFSET_FORWARD), cameraParent.LocalPosition);
        Assert.False(f.Rig.GetComponent<CharacterMover>()!.Enabled);

        f.Host.RunFor(0.5f);
        // Only half a second after entering, so this tap must change nothing. The next comes at
        // about 1.1 s, past the one-second lock.
        f.Touch.Tap(TouchCanvasTemplate.CAR_OUT);
        Assert.Same(seat, f.Actor.seat);

        f.Host.RunFor(0.6f);
        f.Touch.Tap(TouchCanvasTemplate.CAR_OUT);
        Assert.Null(f.Actor.seat);
        Assert.False(bar.Enabled);
        // The exit offset is given in the seat's own axes, and TransformVector turns it into world
        // axes before it is added to the seat's position.
        var exit = seat.Transform.Position + seat.Transform.TransformVector(seat.exitOffset);
        Assert.Equal(exit.Y + FpsActorController.EXIT_VEHICLE_PAD_UP, f.Rig.Transform.Position.Y, 1);
        Assert.Same(f.Rig.Transform, cameraParent.Parent);
        // Leaving has to undo the whole of entering: the parent, the stored local offset and the
        // mover.
        Assert.Equal(f.Driver.fpCameraParentOffset, cameraParent.LocalPosition);
        Assert.True(f.Rig.GetComponent<CharacterMover>()!.Enabled);
    }

    /// <summary>A pack lies on the seats' layer, which the use ray looks at: it does not hide the seat behind it.</summary>
    [Fact]
    public void APackLyingBetweenThePlayerAndASeatDoesNotHideTheSeat()
    {
        using var f = PlayerFixture.Start(() => [Entry("M1")]);
        var vehicle = VehicleAhead(f, [Seat.Type.Passenger]);
        var eye = f.Driver.fpCamera!.Transform.Position;
        var pack = Shot<Medipack>(ProjectileTemplates.MEDIPACK, eye + new Vector3(0f, 0f, 1.2f), Vector3.UnitZ, null);
        var body = pack.GetComponent<RigidBody>()!;
        body.Velocity = Vector3.Zero;
        // Without velocity and kinematic, the pack hangs in the line of sight 1.2 m away instead
        // of dropping out of it.
        body.IsKinematic = true;
        f.Host.Step();
        // Proves the set-up: the first thing the use mask meets really is the pack, in front of
        // the seat at 2.5 m. Otherwise the tap below would succeed without testing anything.
        Assert.True(Physics.Raycast(eye, Vector3.UnitZ, out var first, 3f, FpsActorController.USE_LAYER_MASK));
        Assert.Same(pack.Owner, first.Collider.Owner);

        Assert.True(UseButton(f).ActiveSelf);
        f.Touch.Tap(TouchCanvasTemplate.CAR_OUT);
        Assert.Same(vehicle.seats[0], f.Actor.seat);
    }

    [Fact]
    public void WithoutTheTouchCanvasTheUseButtonOfAKeyboardDoesTheSame()
    {
        using var f = PlayerFixture.Start();
        var vehicle = VehicleAhead(f, [Seat.Type.Driver]);
        // Destroyed immediately, so the canvas is already gone in the step that reads the
        // keyboard.
        World.DestroyImmediate(f.Touch.Canvas.Owner);

        f.Host.Step(f.Input.TapButton(FpsActorController.USE_BUTTON));
        Assert.Same(vehicle.seats[0], f.Actor.seat);

        f.Host.RunFor(1.1f);
        f.Host.Step(f.Input.TapButton(FpsActorController.USE_BUTTON));
        Assert.Null(f.Actor.seat);
    }

    /// <summary>
    /// The seat byte is the index of the first free seat. With all four taken it is 4, the number
    /// of seats, and the request is still sent.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(4, 4)]
    public void OnlineTheUseButtonAsksToEnterTheFirstFreeSeat(int occupied, int seatByte)
    {
        var socket = new RecordingSocket();
        using var f = PlayerFixture.Start(socket: socket);
        var vehicle = VehicleAhead(f, [Seat.Type.Passenger, Seat.Type.Driver, Seat.Type.Gunner, Seat.Type.Passenger], syncId: 0x0203);
        var other = f.SpawnOther(new Vector3(20f, 0f, 0f), 0);
        // Occupants are written straight into the seats, which lets one actor fill several of
        // them.
        for (int i = 0; i < occupied; i++) vehicle.seats[i].occupant = other;
        f.Host.Step();

        f.Touch.Tap(TouchCanvasTemplate.CAR_OUT);

        var request = Assert.Single(PlayerFixture.SentOfType(socket, CustomMsgType.vehicle_opt));
        // The operation byte 1 means enter. The vehicle's id follows with its low byte first, so
        // 0x0203 is sent as 03 02, and the seat byte comes last.
        Assert.Equal(new byte[] { 0x01, (byte)MsgType.CUSTOM_CMD, (byte)CustomMsgType.vehicle_opt, 1, 0x03, 0x02, (byte)seatByte }, request);
        // The server seats the player; the request does not.
        Assert.Null(f.Actor.seat);
    }

    [Fact]
    public void OnlineTheUseButtonAsksToLeaveOnceTheSeatMayBeLeft()
    {
        var socket = new RecordingSocket();
        using var f = PlayerFixture.Start(socket: socket);
        var vehicle = VehicleAhead(f, [Seat.Type.Driver], syncId: 5);
        Assert.True(f.Actor.EnterSeat(vehicle.seats[0]));
        // Starts the leave lock at a known moment: the tap right after it must send nothing, the
        // one 1.1 s later must send the request.
        f.Driver.cannotLeaveAction.Start();

        f.Touch.Tap(TouchCanvasTemplate.CAR_OUT);
        Assert.Empty(PlayerFixture.SentOfType(socket, CustomMsgType.vehicle_opt));

        f.Host.RunFor(1.1f);
        f.Touch.Tap(TouchCanvasTemplate.CAR_OUT);
        var request = Assert.Single(PlayerFixture.SentOfType(socket, CustomMsgType.vehicle_opt));
        // Operation 2 means leave and carries neither vehicle nor seat. The player stays seated
        // after sending it.
        Assert.Equal(new byte[] { 0x01, (byte)MsgType.CUSTOM_CMD, (byte)CustomMsgType.vehicle_opt, 2 }, request);
        Assert.Same(vehicle.seats[0], f.Actor.seat);
    }

    [Fact]
    public void TheSeatButtonMovesOnToTheNextFreeSeat()
    {
        using var f = PlayerFixture.Start();
        var vehicle = VehicleAhead(f, [Seat.Type.Driver, Seat.Type.Passenger]);
        Assert.True(f.Actor.EnterSeat(vehicle.seats[0]));
        f.Host.Step();

        f.Touch.Tap(TouchCanvasTemplate.CAR_SWITCH);

        Assert.Same(vehicle.seats[1], f.Actor.seat);
        // The canvas's switch request has been used up by the move; left set, it would ask for
        // another change of seat.
        Assert.False(f.Touch.Canvas.IsSwitchSeat);
    }

    /// <summary>
    /// A hip value of 0 stands for "the options' own view stays". The pilot's seat replaces both
    /// angles, the armoured driver's only the zoom, and the passenger keeps the weapon's 33.
    /// </summary>
    [Theory]
    [InlineData(Seat.Type.Pilot, Actor.TargetType.Air, FpsActorController.HELICOPTER_FOV, FpsActorController.HELICOPTER_ZOOM_FOV)]
    [InlineData(Seat.Type.Driver, Actor.TargetType.Armored, 0f, FpsActorController.DEFAULT_ZOOM_FOV)]
    [InlineData(Seat.Type.Passenger, Actor.TargetType.Unarmored, 0f, 33f)]
    public void ASeatSetsTheViewsFieldsOfViewAndLeavingRestoresTheWeapons(Seat.Type type, Actor.TargetType vehicleType, float hip, float zoom)
    {
        using var f = PlayerFixture.Start(() => [Entry("M1", c => c.aimFov = 33f)]);
        float optionHip = f.View.verticalFov;
        var vehicle = VehicleAhead(f, [type], vehicleType);

        Assert.True(f.Actor.EnterSeat(vehicle.seats[0]));

        Assert.Equal(hip == 0f ? optionHip : hip, f.View.normalFov, 3);
        Assert.Equal(zoom, f.View.zoomFov, 3);
        f.Actor.LeaveSeat(false);
        Assert.Equal(optionHip, f.View.normalFov, 3);
        Assert.Equal(33f, f.View.zoomFov, 3);
    }

    [Fact]
    public void APilotLooksAroundOnlyWhileAimingAndTheViewSwingsBackAhead()
    {
        using var f = PlayerFixture.Start();
        var vehicle = VehicleAhead(f, [Seat.Type.Pilot], Actor.TargetType.Air);
        Assert.True(f.Actor.EnterSeat(vehicle.seats[0]));
        var cameraParent = f.Mover.cameraParent!;
        // Turns the view aside before the swipe, so there is something to swing back from.
        cameraParent.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        Assert.True(f.Driver.mouseViewLocked);

        f.Touch.SwipeLookPad(new Vector2(300f, 0f));
        Assert.False(f.Mover.m_MouseLook.enabled);
        // 400 degrees a second: 90 degrees take less than a quarter of a second.
        f.Host.RunFor(0.25f);
        // 90 degrees at 400 a second take 0.225 s, just inside the 0.25 s run, so the view has to
        // be straight ahead again.
        Assert.Equal(0f, Mathx.Angle(cameraParent.LocalRotation, Quaternion.Identity), 2);

        f.Actor.LeaveSeat(false);
        Assert.False(f.Driver.mouseViewLocked);
        Assert.True(f.Mover.m_MouseLook.enabled);
    }
}
