/*
 * Checks camera components and the water level by building small scenes in code and reading
 * transforms and camera settings after a set number of frames or seconds. Each test creates a Host
 * before its scene objects and advances time only through it. The orbit and command room cameras
 * are added to an inactive object, which is activated once their fields are filled.
 */
namespace Game.Tests.Player;

[Collection("Process")]
public sealed class CameraTests
{
    [Fact]
    public void TheSceneryCameraShowsBlackForHalfASecondThenTheScenery()
    {
        using var host = new Host();
        var o = new SceneObject("Scenery Camera");
        var camera = o.AddComponent<Camera>();
        camera.CullingMask = 0x0F0F;
        // Disabled and given a recognisable mask first, so the checks below prove that adding the
        // component turns the camera on and empties the mask, before any frame has run.
        camera.Enabled = false;
        o.AddComponent<SceneryCamera>();

        Assert.True(camera.Enabled);
        Assert.Equal(0, camera.CullingMask);
        Assert.Equal(CameraClearMode.SolidColor, camera.ClearMode);
        Assert.Equal(Color.Black, camera.BackgroundColor);
        // 0.45 s is still inside the black half second and 0.55 s is past it; the margins keep
        // frame rounding from deciding the result.
        host.RunFor(0.45f);
        Assert.Equal(0, camera.CullingMask);
        host.RunFor(0.1f);
        Assert.Equal(0x0F0F, camera.CullingMask);
        Assert.Equal(CameraClearMode.Sky, camera.ClearMode);
    }

    /// <summary>
    /// Builds a camera 2 m up with a far plane of 1000, a value the component has to change before
    /// a test can see that it looked.
    /// </summary>
    private static CameraAutoClippingPlanes ClippingCamera(out Camera camera)
    {
        var o = new SceneObject("Camera");
        o.Transform.Position = new Vector3(0f, 2f, 0f);
        camera = o.AddComponent<Camera>();
        camera.FarClipPlane = 1000f;
        return o.AddComponent<CameraAutoClippingPlanes>();
    }

    [Fact]
    public void AutoClippingLooksEveryFourthFrameAndOpenSkyGivesFiveMetres()
    {
        using var host = new Host();
        Screen.SetResolution(1920, 1080);
        var clipping = ClippingCamera(out var camera);

        // The far plane is put back in the second round to prove that the look repeats: frames 1
        // to 3 leave 1000 alone, frame 4 pulls it in.
        for (int round = 0; round < 2; round++)
        {
            camera.FarClipPlane = 1000f;
            host.Step(3);
            Assert.Equal(1000f, camera.FarClipPlane);
            host.Step();
            // The same 109 in both rounds means the count belongs to one look and is not a running
            // total.
            Assert.Equal(109, clipping.raysCast);
            Assert.Equal(CameraAutoClippingPlanes.MIN_FAR_PLANE, camera.FarClipPlane);
        }
    }

    [Fact]
    public void AutoClippingReachesTheFarthestThingInView()
    {
        using var host = new Host();
        var clipping = ClippingCamera(out var camera);
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(0f, 2f, 60f);
        // The wall is 1 m thick and centred on z = 60, so its near face lies at 59.5, the number
        // used in the expected distance.
        wall.AddComponent<BoxCollider>().Size = new Vector3(400f, 400f, 1f);

        host.Step(4);

        // The corners see farthest; rays start on the near plane.
        var corner = camera.ScreenPointToRay(new Vector2(0f, 0f));
        // The expected value is the length of the corner ray up to the plane z = 59.5. A ray
        // starting at z = 0.3 with a Z direction of 0.8, for example, gives 59.2 / 0.8 = 74,
        // farther than the 59.2 straight ahead.
        Assert.Equal((59.5f - corner.Origin.Z) / corner.Direction.Z, camera.FarClipPlane, 2);
    }

    [Fact]
    public void AnOrbitCameraAtItsPitchLimitStillTurnsSideways()
    {
        using var host = new Host();
        var target = new SceneObject("Target").Transform;
        var o = new SceneObject("Orbit");
        // Inactive until the target, speed and limits are set, so the component does not start
        // without them.
        o.SetActive(false);
        o.Transform.Position = new Vector3(0f, 0f, -5f);
        var orbit = o.AddComponent<TPSCamera>();
        orbit.player = target;
        orbit.rotateSpeed = 300f;
        orbit.minAngle = -10f;
        orbit.maxAngle = 30f;
        o.SetActive(true);
        var input = host.Module<InputSystem>();

        // This axis is not set back to zero later, so the sideways turn is tested while the pitch
        // is still being driven towards its limit.
        input.SetAxis("Mouse Y", -1f);
        host.RunFor(1f);
        // Euler angles may come back as 350 for -10; DeltaAngle from zero gives the signed angle
        // that the range check needs.
        float pitch = Mathx.DeltaAngle(0f, o.Transform.EulerAngles.X);
        Assert.InRange(pitch, 20f, 30.01f);

        input.SetAxis("Mouse X", 1f);
        float yaw = o.Transform.EulerAngles.Y;
        host.RunFor(0.2f);
        Assert.InRange(Mathx.DeltaAngle(0f, o.Transform.EulerAngles.X), 20f, 30.01f);
        Assert.True(Mathx.DeltaAngle(yaw, o.Transform.EulerAngles.Y) > 10f);
        // The orbit began 5 m from the target, and turning must keep that distance.
        Assert.Equal(5f, Vector3.Distance(o.Transform.Position, target.Position), 1);
    }

    [Fact]
    public void TheCommandRoomGlidesBetweenMarkersAndANewChoiceStartsFromTheCurrentMarker()
    {
        using var host = new Host();
        CameraPosition Marker(string name, Vector3 at, float yaw)
        {
            var m = new SceneObject(name);
            m.Transform.Position = at;
            m.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
            return m.AddComponent<CameraPosition>();
        }
        var home = Marker("Default", Vector3.Zero, 0f);
        var map = Marker("Map", new Vector3(10f, 0f, 0f), 90f);
        var table = Marker("Table", new Vector3(0f, 0f, 10f), 0f);
        var o = new SceneObject("Command Camera");
        o.SetActive(false);
        var room = o.AddComponent<CommandRoomCamera>();
        room.defaultCameraPosition = home;
        room.commandMapCameraPosition = map;
        room.economyTableCameraPosition = table;
        o.SetActive(true);
        var input = host.Module<InputSystem>();

        // W starts the glide from home to the map marker; 0.1 s later the camera must be strictly
        // between x = 0 and x = 10.
        host.Step(input.TapKey(KeyCode.W));
        host.RunFor(0.1f);
        float x = o.Transform.Position.X;
        Assert.InRange(x, 0.1f, 9.9f);

        // S turns back in mid-glide. The previous marker becomes the map at x = 10, so the camera
        // jumps ahead of its earlier x before it glides home.
        host.Step(input.TapKey(KeyCode.S));
        Assert.Same(map, room.previousCameraPosition);
        Assert.Same(home, room.cameraPosition);
        // The new glide starts at the map marker, not where the camera was on its way.
        Assert.True(o.Transform.Position.X > x);
        host.RunFor(0.6f);
        Assert.Equal(Vector3.Zero, o.Transform.Position);
    }

    [Fact]
    public void TheSwayDriftsAroundItsStartAndTheFollowerSticksToTheMainCamera()
    {
        using var host = new Host();
        var swaying = new SceneObject("Sway");
        swaying.Transform.Position = new Vector3(1f, 2f, 3f);
        swaying.AddComponent<CameraSway>();
        var main = new SceneObject("Main") { Tag = Camera.MainCameraTag };
        main.AddComponent<Camera>();
        var follower = new SceneObject("Follower").AddComponent<FollowMainCamera>();

        // The sway gets 20 s to wander; the main camera moves only afterwards, so the follower has
        // a single frame to catch up.
        host.RunFor(20f);
        main.Transform.Position = new Vector3(7f, 8f, 9f);
        host.Step();

        var offset = swaying.Transform.Position - new Vector3(1f, 2f, 3f);
        // The lower bound proves that it moved at all; the next check bounds each axis separately,
        // not the length of the offset.
        Assert.True(offset.Length() > 0.01f);
        Assert.True(MathF.Abs(offset.X) <= CameraSway.AMPLITUDE && MathF.Abs(offset.Y) <= CameraSway.AMPLITUDE && MathF.Abs(offset.Z) <= CameraSway.AMPLITUDE);
        Assert.Equal(main.Transform.Position, follower.Transform.Position);
    }

    /// <summary>
    /// Depth is the surface height minus y: 2 - 5 = -3 for a point above the water, -1 - (-4) = 3
    /// for one below. InWater must be false for both.
    /// </summary>
    [Theory]
    [InlineData(2f, 0f, 2f)]
    [InlineData(2f, 5f, -3f)]
    [InlineData(-1f, -4f, 3f)]
    public void TheWaterLevelGivesDepthsBelowItsSurfaceAndNothingIsUnderWater(float surface, float y, float depth)
    {
        using var host = new Host();
        var water = new SceneObject("Water");
        water.Transform.Position = new Vector3(0f, surface, 0f);
        water.AddComponent<WaterLevel>();

        Assert.Equal(depth, WaterLevel.Depth(new Vector3(4f, y, 4f)), 4);
        Assert.False(WaterLevel.InWater(new Vector3(4f, y, 4f)));
    }

    [Fact]
    public void TheSpectatorCameraStaysWherePlaced()
    {
        using var host = new Host();
        var o = new SceneObject("Spectator");
        o.Transform.Position = new Vector3(3f, 40f, -2f);
        o.AddComponent<SpectatorCamera>();

        host.RunFor(2f);

        Assert.Equal(new Vector3(3f, 40f, -2f), o.Transform.Position);
    }
}
