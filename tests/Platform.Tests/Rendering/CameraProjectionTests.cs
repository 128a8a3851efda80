/*
 * Checks the camera's conversions between world, screen and viewport space, the size of its pixel
 * area, and the record it keeps of explicit renders. Tests build a camera inside a fresh host,
 * project a known point and compare the result with hand-worked numbers or with the point after a
 * trip back. The expected pixels rest on a 1920 x 1080 screen until a test changes the resolution
 * or assigns a target texture. xUnit creates a new class instance for each test case, so the host
 * is made and disposed around each one.
 */
namespace Platform.Tests.Rendering;

public sealed class CameraProjectionTests : IDisposable
{
    private readonly Host host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// OrthographicSize is half the height of the view, so the 20 set here shows 40 units from
    /// bottom to top. It is set for perspective cameras too, where FieldOfView decides the view
    /// instead.
    /// </summary>
    private static Camera NewCamera(Vector3 position, Vector3 euler, float fov = 60f, bool orthographic = false)
    {
        var obj = new SceneObject("camera");
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = euler;
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = fov;
        camera.Orthographic = orthographic;
        camera.OrthographicSize = 20f;
        return camera;
    }

    /// <summary>
    /// Columns are camera position, Euler angles, orthographic flag and a world point that must lie
    /// in front of that camera. The last row looks straight down from a height of 100 at a point on
    /// the ground.
    /// </summary>
    public static TheoryData<Vector3, Vector3, bool, Vector3> Views => new()
    {
        { Vector3.Zero, Vector3.Zero, false, new Vector3(1, 2, 10) },
        { new Vector3(5, 20, -3), new Vector3(30, 45, 0), false, new Vector3(20, 3, 12) },
        { new Vector3(-4, 1, 2), new Vector3(-10, 200, 15), false, new Vector3(-30, 5, -25) },
        { new Vector3(0, 100, 0), new Vector3(90, 0, 0), true, new Vector3(12, 0, -7) },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void WorldToScreenAndBackReturnsThePoint(Vector3 position, Vector3 euler, bool orthographic, Vector3 world)
    {
        var camera = NewCamera(position, euler, orthographic: orthographic);
        // Z of the screen point carries the depth along the view direction, which the way back
        // needs to choose one point on the line behind that pixel.
        var screen = camera.WorldToScreenPoint(world);
        Assert.True(screen.Z > 0f);
        var back = camera.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} came back as {back}");

        var viewport = camera.WorldToViewportPoint(world);
        Assert.True(Vector3.Distance(world, camera.ViewportToWorldPoint(viewport)) < 1e-3f);
    }

    [Theory]
    [MemberData(nameof(Views))]
    public void TheRayThroughAPointsScreenPositionPassesThroughThePoint(Vector3 position, Vector3 euler, bool orthographic, Vector3 world)
    {
        var camera = NewCamera(position, euler, orthographic: orthographic);
        var ray = camera.ScreenPointToRay(camera.WorldToScreenPoint(world));
        var toPoint = world - ray.Origin;
        // Projects the offset onto the ray. If the ray really runs through the point, walking this
        // distance from the origin lands on it again.
        float along = Vector3.Dot(toPoint, ray.Direction);
        Assert.True(along > 0f);
        Assert.True(Vector3.Distance(ray.GetPoint(along), world) < 1e-3f);
        Assert.True(Vector3.Dot(ray.Direction, camera.Transform.Forward) > 0f);
        // The ray starts on the near plane, not at the camera's position, so the origin's depth
        // along Forward equals NearClipPlane.
        Assert.Equal(camera.NearClipPlane, Vector3.Dot(ray.Origin - camera.Transform.Position, camera.Transform.Forward), 3);
    }

    [Theory]
    [InlineData(0f, 0f, 960f, 540f)]
    [InlineData(0f, 1f, 960f, 1080f)]
    [InlineData(0f, -1f, 960f, 0f)]
    [InlineData(1f, 0f, 1920f, 540f)]
    public void ScreenPixelsHaveYUpAndTheEdgesOfTheViewAtTheEdgesOfTheScreen(float right, float up, float x, float y)
    {
        var camera = NewCamera(Vector3.Zero, Vector3.Zero, fov: 90f);
        // At distance 10 a 90 degree view is 20 high and 20 * 16/9 wide.
        var world = new Vector3(right * 10f * 16f / 9f, up * 10f, 10f);
        // For right = 1 the point is (17.78, 0, 10), the right edge of the view, and lands on x =
        // 1920 at half height, y = 540.
        var screen = camera.WorldToScreenPoint(world);
        Assert.Equal(x, screen.X, 2);
        Assert.Equal(y, screen.Y, 2);
        Assert.Equal(10f, screen.Z, 4);
    }

    [Fact]
    public void APointBehindTheCameraHasANegativeDepth()
    {
        var camera = NewCamera(Vector3.Zero, new Vector3(0, 90, 0));
        // A yaw of 90 degrees turns forward to +X, so -5 on that axis is behind the camera and +5
        // in front.
        Assert.True(camera.WorldToScreenPoint(new Vector3(-5, 0, 0)).Z < 0f);
        Assert.True(camera.WorldToScreenPoint(new Vector3(5, 0, 0)).Z > 0f);
    }

    [Fact]
    public void ThePixelRectComesFromTheScreenOrTheTargetTextureAndTheViewportRect()
    {
        var camera = NewCamera(Vector3.Zero, Vector3.Zero);
        Assert.Equal(new Rect(0, 0, 1920, 1080), camera.PixelRect);
        Assert.Equal(1920f / 1080f, camera.Aspect, 5);

        Screen.SetResolution(1136, 640);
        camera.Rect = new Rect(0.5f, 0f, 0.5f, 1f);
        Assert.Equal(new Rect(568, 0, 568, 640), camera.PixelRect);
        // The right half starts at 568 and is 568 wide, so a point straight ahead falls on 568 +
        // 284 = 852 in full-screen pixels.
        var centre = camera.WorldToScreenPoint(new Vector3(0, 0, 5));
        Assert.Equal(852f, centre.X, 3);

        camera.TargetTexture = new RenderTexture(1024, 1024, 16);
        camera.Rect = new Rect(0, 0, 1, 1);
        Assert.Equal(new Rect(0, 0, 1024, 1024), camera.PixelRect);
        Assert.Equal(1f, camera.Aspect);
    }

    [Fact]
    public void AMinimapViewportMapsTheLevelOntoZeroToOne()
    {
        var camera = NewCamera(new Vector3(0, 100, 0), new Vector3(90, 0, 0), orthographic: true);
        camera.TargetTexture = new RenderTexture(1024, 1024, 16);
        camera.OrthographicSize = 50f;
        // Size 50 on a square target shows 100 x 100 units around the origin, with world +Z
        // towards the top of the picture. X = -50 therefore gives 0, and the height of 7 in the
        // last case changes only the depth.
        Assert.Equal(new Vector2(0.5f, 0.5f), Flat(camera.WorldToViewportPoint(Vector3.Zero)));
        Assert.Equal(new Vector2(1f, 1f), Flat(camera.WorldToViewportPoint(new Vector3(50, 0, 50))));
        Assert.Equal(new Vector2(0f, 0.5f), Flat(camera.WorldToViewportPoint(new Vector3(-50, 7, 0))));
    }

    [Fact]
    public void ExplicitRendersAreCountedWithTheFogTheySaw()
    {
        var camera = NewCamera(Vector3.Zero, Vector3.Zero);
        var target = new RenderTexture(1024, 1024, 16);
        camera.TargetTexture = target;
        RenderSettings.Fog = true;
        RenderSettings.Fog = false;
        // Fog is recorded as it stands at this call. Switching it on afterwards, or disabling the
        // camera, must not alter the stored record or the count.
        camera.Render();
        RenderSettings.Fog = true;
        camera.Enabled = false;

        Assert.Equal(1, camera.RenderCount);
        Assert.False(camera.LastRender!.Value.FogEnabled);
        Assert.Equal(1, target.RenderCount);
        Assert.True(target.IsCreated);
    }

    /// <summary>
    /// Drops the depth and rounds to four decimals, so that exact equality can be used on the
    /// results.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4));
}
