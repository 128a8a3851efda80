/*
 * Pins down which camera Camera.Main returns: the earliest created one that is enabled, on an
 * active object and tagged as main camera, or null when there is none. The property is read again
 * after enabling, destroying or instantiating cameras, so its answer has to follow the current
 * state.
 */
namespace Platform.Tests.Rendering;

public sealed class MainCameraTests : IDisposable
{
    private readonly Host host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Character i of each string describes camera i: 'M' gives the main camera tag, '1' means
    /// enabled or active. With "MMM", "111", "001" the first two sit on inactive objects, so index
    /// 2 is expected.
    /// </summary>
    private static Camera[] ThreeCameras(string tags, string enabled, string active)
    {
        var cameras = new Camera[3];
        for (int i = 0; i < 3; i++)
        {
            var obj = new SceneObject("camera " + i) { Tag = tags[i] == 'M' ? Camera.MainCameraTag : "Untagged" };
            cameras[i] = obj.AddComponent<Camera>();
            cameras[i].Enabled = enabled[i] == '1';
            obj.SetActive(active[i] == '1');
        }
        return cameras;
    }

    [Theory]
    [InlineData("MMM", "111", "111", 0)]
    [InlineData("-MM", "111", "111", 1)]
    [InlineData("MMM", "011", "111", 1)]
    [InlineData("MMM", "111", "001", 2)]
    [InlineData("M--", "011", "111", -1)]
    [InlineData("---", "111", "111", -1)]
    public void TheMainCameraIsTheFirstEnabledOneTaggedMainCamera(string tags, string enabled, string active, int expected)
    {
        var cameras = ThreeCameras(tags, enabled, active);
        var main = Camera.Main;
        if (expected < 0) Assert.Null(main);
        else Assert.Same(cameras[expected], main);
    }

    [Fact]
    public void CreationOrderDecidesEvenWhenAnEarlierCameraIsEnabledLater()
    {
        var cameras = ThreeCameras("MMM", "011", "111");
        Assert.Same(cameras[1], Camera.Main);
        cameras[0].Enabled = true;
        Assert.Same(cameras[0], Camera.Main);
        // The camera enabled last still comes first in the list, which follows creation order.
        Assert.Equal(cameras, Camera.AllCameras);
    }

    [Fact]
    public void ADestroyedMainCameraGivesWayToTheNext()
    {
        var cameras = ThreeCameras("MMM", "111", "111");
        World.Destroy(cameras[0].Owner);
        // The result is checked after a full step, so nothing is asserted about Main between
        // Destroy and the end of that frame.
        host.Step();
        Assert.Same(cameras[1], Camera.Main);
        Assert.Equal(2, Camera.AllCamerasCount);
    }

    [Fact]
    public void ATemplateCameraIsNeverTheMainCamera()
    {
        Templates.Register("cams/template", () =>
        {
            var obj = new SceneObject("template camera") { Tag = Camera.MainCameraTag };
            obj.AddComponent<Camera>();
            return obj;
        });
        Assert.NotNull(Resources.Load<Camera>("cams/template"));
        // The template's camera exists and carries the tag, yet does not count until an
        // instantiated copy enters the scene.
        Assert.Null(Camera.Main);
        var copy = World.Instantiate(Resources.Load("cams/template")!);
        Assert.Same(copy.GetComponent<Camera>(), Camera.Main);
    }
}
