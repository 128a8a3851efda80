/*
 * Checks how AspectRatioFitter resizes a rectangle to a width-to-height ratio in each tested mode.
 * Setting the mode takes effect at once, whereas a later change of size is checked after a frame
 * has run. A ratio that is not positive is refused with an error.
 */
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class AspectRatioFitterTests
{
    /// <summary>
    /// With ratio 4 a width of 100 gives height 25, and a height of 50 gives width 200. Fitting
    /// into 400 x 200 is limited by height at ratio 1 (200 x 200) and by width at ratio 4 (400 x
    /// 100). Enveloping must cover the parent, so ratio 1 takes its longer side, 400 x 400.
    /// </summary>
    public static TheoryData<AspectMode, float, Vector2> Cases => new()
    {
        // parent 400 x 200; own start 100 x 50
        { AspectMode.WidthControlsHeight, 4f, new Vector2(100, 25) },
        { AspectMode.HeightControlsWidth, 4f, new Vector2(200, 50) },
        { AspectMode.FitInParent, 1f, new Vector2(200, 200) },
        { AspectMode.FitInParent, 4f, new Vector2(400, 100) },
        { AspectMode.EnvelopeParent, 1f, new Vector2(400, 400) },
        { AspectMode.None, 4f, new Vector2(100, 50) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void SizesTheRectangleToTheRatio(AspectMode mode, float ratio, Vector2 expected)
    {
        using var host = new Host();
        var parent = UiKit.Element(UiKit.Canvas(), "parent", new Rect(0, 0, 400, 200));
        var child = UiKit.Element(parent, "child", new Rect(0, 0, 100, 50));
        var fitter = child.Owner.AddComponent<AspectRatioFitter>();
        fitter.AspectRatio = ratio;
        fitter.Mode = mode;
        Assert.Equal(expected.X, child.Width, 3);
        Assert.Equal(expected.Y, child.Height, 3);
    }

    [Fact]
    public void FollowsAWidthChangeAfterTheFrame()
    {
        using var host = new Host();
        var child = UiKit.Element(UiKit.Canvas(), "child", new Rect(0, 0, 100, 50));
        var fitter = child.Owner.AddComponent<AspectRatioFitter>();
        fitter.AspectRatio = 2f;
        fitter.Mode = AspectMode.WidthControlsHeight;
        child.Width = 300;
        // The frame brings the height in line with the new width: 300 / 2 = 150.
        host.Step();
        Assert.Equal(150f, child.Height, 3);
    }

    [Fact]
    public void NonPositiveRatioIsRefused()
    {
        LogGuard.Expect("must be positive");
        using var host = new Host();
        using var log = new LogCapture();
        var fitter = UiKit.Element(UiKit.Canvas(), "child", new Rect(0, 0, 100, 50)).Owner.AddComponent<AspectRatioFitter>();
        fitter.AspectRatio = 0f;
        // The refused zero leaves the ratio at its starting value of 1.
        Assert.Equal(1f, fitter.AspectRatio);
        Assert.Single(log.Errors);
    }
}
