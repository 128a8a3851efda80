/*
 * Covers the line renderer's point list and its bounds. Points are written in bulk or by index,
 * the count is grown and shrunk, and indices out of range must produce a logged error instead of
 * an exception. The log capture lives as long as the host, one pair per test case.
 */
namespace Platform.Tests.Rendering;

public sealed class LineRendererTests : IDisposable
{
    private readonly Host host = new();
    private readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    [Fact]
    public void PointsCanBeSetReadAndResized()
    {
        var line = new SceneObject("tracer").AddComponent<LineRenderer>();
        line.SetPositions(new[] { Vector3.Zero, new Vector3(0, 0, 10), new Vector3(5, 0, 10) });
        Assert.Equal(3, line.PositionCount);
        Assert.Equal(new Vector3(0, 0, 10), line.GetPosition(1));

        // Growing keeps the three existing points and fills the new ones with zero.
        line.PositionCount = 5;
        Assert.Equal(Vector3.Zero, line.GetPosition(4));
        Assert.Equal(new Vector3(5, 0, 10), line.GetPosition(2));
        line.PositionCount = 2;
        var buffer = new Vector3[4];
        // Returns the number of points copied, not the length of the larger buffer.
        Assert.Equal(2, line.GetPositions(buffer));
        Assert.Equal(new Vector3(0, 0, 10), buffer[1]);
    }

    [Fact]
    public void APointOutsideTheLineIsReportedAndIgnored()
    {
        LogGuard.Expect("is outside its 2 points");
        var line = new SceneObject("tracer").AddComponent<LineRenderer>();
        line.PositionCount = 2;
        line.SetPosition(2, Vector3.One);
        Assert.Equal(Vector3.Zero, line.GetPosition(-1));
        // One error comes from writing index 2 and one from reading index -1; valid indices are 0
        // and 1.
        Assert.Equal(2, log.Texts(LogLevel.Error).Count());
    }

    [Theory]
    [InlineData(true, 0f, 0f, 0f)]
    [InlineData(false, 100f, 0f, 0f)]
    public void BoundsWrapThePointsInWorldSpaceAndTheWidth(bool worldSpace, float ox, float oy, float oz)
    {
        var obj = new SceneObject("beam");
        obj.Transform.Position = new Vector3(100, 0, 0);
        var line = obj.AddComponent<LineRenderer>();
        line.UseWorldSpace = worldSpace;
        line.StartWidth = 0.5f;
        line.EndWidth = 1f;
        line.SetPositions(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 20) });
        var b = line.Bounds;
        Assert.Equal(new Vector3(ox, oy, oz + 10), b.Center);
        // The wider end, 1, pads the box by 0.5 on each side, so the length of 20 grows to 21.
        Assert.Equal(new Vector3(1, 1, 21), b.Size);
    }
}
