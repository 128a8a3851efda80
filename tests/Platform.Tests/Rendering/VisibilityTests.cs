/*
 * Checks when a renderer counts as seen and how its world bounds are formed. The constructor sets
 * up one camera looking along +Z, and Body makes a renderer with a cube of bounds around a
 * position. IsVisible depends on the enabled cameras, while IsVisibleFrom asks one given camera.
 * No test steps the host, so the answers must follow moves, masks and screen size at once.
 */
namespace Platform.Tests.Rendering;

public sealed class VisibilityTests : IDisposable
{
    private readonly Host host = new();
    private readonly Camera camera;

    public VisibilityTests()
    {
        camera = new SceneObject("eye").AddComponent<Camera>();
        camera.FarClipPlane = 200f;
    }

    public void Dispose() => host.Dispose();

    private static SkinnedMeshRenderer Body(Vector3 position, float size = 1f, int layer = 0)
    {
        var obj = new SceneObject("body") { Layer = layer };
        obj.Transform.Position = position;
        var r = obj.AddComponent<SkinnedMeshRenderer>();
        // Bounds takes a full edge length, so the cube reaches size / 2 to each side of the
        // position.
        r.LocalBounds = new Bounds(Vector3.Zero, new Vector3(size));
        return r;
    }

    /// <summary>
    /// It is the box that counts, not its centre. At depth 200.4 a cube of 1 starts at 199.9,
    /// within the far plane of 200. At x = 40 a cube of 50 reaches in to x = 15. At height 6.2 the
    /// lower edge is 5.7 and still in view, while 7 puts it at 6.5, outside.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 1f, true)]
    [InlineData(0f, 0f, -10f, 1f, false)]
    [InlineData(0f, 0f, 250f, 1f, false)]
    [InlineData(0f, 0f, 0.1f, 0.1f, false)]
    [InlineData(40f, 0f, 10f, 1f, false)]
    [InlineData(40f, 0f, 10f, 50f, true)]
    [InlineData(0f, 6.2f, 10f, 1f, true)]
    [InlineData(0f, 7f, 10f, 1f, false)]
    [InlineData(0f, 0f, 200.4f, 1f, true)]
    public void ARendererIsVisibleWhenItsBoundsReachIntoTheView(float x, float y, float z, float size, bool visible)
    {
        Assert.Equal(visible, Body(new Vector3(x, y, z), size).IsVisible);
    }

    [Fact]
    public void LayersOutsideTheCullingMaskAndDisabledPartsAreNotSeen()
    {
        var r = Body(new Vector3(0, 0, 10), layer: 8);
        Assert.True(r.IsVisible);
        // Clears only bit 8, the renderer's layer; a mask of 0 sees no layer and -1 sees all 32.
        camera.CullingMask = ~(1 << 8);
        Assert.False(r.IsVisible);
        camera.CullingMask = 0;
        Assert.False(r.IsVisibleFrom(camera));

        camera.CullingMask = -1;
        r.Enabled = false;
        Assert.False(r.IsVisible);
        r.Enabled = true;
        camera.Enabled = false;
        Assert.False(r.IsVisible);
        // IsVisibleFrom does not ask whether the camera is enabled, but the renderer's own object
        // must be active.
        Assert.True(r.IsVisibleFrom(camera));
        r.Owner.SetActive(false);
        Assert.False(r.IsVisibleFrom(camera));
    }

    [Fact]
    public void VisibilityFollowsMovesOfTheRendererTheCameraAndTheScreen()
    {
        var r = Body(new Vector3(0, 0, 10));
        Assert.True(r.IsVisible);
        r.Transform.Position = new Vector3(0, 0, -10);
        Assert.False(r.IsVisible);

        // Half a turn about Y makes the camera look along -Z, where the renderer now is.
        camera.Transform.EulerAngles = new Vector3(0, 180, 0);
        Assert.True(r.IsVisible);

        // 10 m sideways at 30 m depth: inside a wide screen's view, outside a tall one's.
        r.Transform.Position = new Vector3(-25, 0, -30);
        Assert.True(r.IsVisible);
        // The view narrows with the screen's width-to-height ratio, here 0.5, so the same position
        // falls outside.
        Screen.SetResolution(600, 1200);
        Assert.False(r.IsVisible);
    }

    [Fact]
    public void BoundsFollowTheParentsOfTheRenderer()
    {
        var rig = new SceneObject("rig");
        var r = Body(Vector3.Zero, size: 2f);
        r.Transform.SetParent(rig.Transform);
        rig.Transform.Position = new Vector3(3, 0, 0);
        rig.Transform.LocalScale = new Vector3(2, 2, 2);
        Assert.Equal(new Vector3(3, 0, 0), r.Bounds.Center);
        Assert.Equal(new Vector3(4, 4, 4), r.Bounds.Size);

        // World bounds stay aligned to the axes: a 4 x 4 base turned by 45 degrees needs a box as
        // wide as its diagonal, 4 * sqrt(2) = 5.66, while the height stays 4.
        rig.Transform.EulerAngles = new Vector3(0, 45, 0);
        float diagonal = 4f * MathF.Sqrt(2f);
        Assert.Equal(diagonal, r.Bounds.Size.X, 4);
        Assert.Equal(4f, r.Bounds.Size.Y, 4);
    }

    [Fact]
    public void AMeshRendererTakesItsBoundsFromItsMesh()
    {
        var obj = new SceneObject("crate");
        // The two vertices are opposite corners, so the box runs from (-1, 0, -1) to (1, 3, 1).
        var mesh = new Mesh("crate") { Vertices = new[] { new Vector3(-1, 0, -1), new Vector3(1, 3, 1) } };
        obj.AddComponent<MeshFilter>().SharedMesh = mesh;
        var r = obj.AddComponent<MeshRenderer>();
        Assert.Equal(new Vector3(0, 1.5f, 0), r.Bounds.Center);
        Assert.Equal(new Vector3(2, 3, 2), r.Bounds.Size);
    }

    [Fact]
    public void NoEnabledCameraMeansNothingIsVisible()
    {
        camera.Enabled = false;
        Assert.False(Body(new Vector3(0, 0, 10)).IsVisible);
    }
}
