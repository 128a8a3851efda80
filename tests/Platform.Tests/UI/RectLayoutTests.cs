/*
 * Checks how a RectLayout turns anchors, pivot, anchored position and size offset into a screen
 * rectangle, and how that rectangle follows changes to the screen, the parent, the canvas scale or
 * the transform. Coordinates start at the bottom left with y pointing up. The size is the parent's
 * size times the anchor span plus the size offset, and the pivot point sits at the anchor point
 * plus the anchored position. Tests set these values, change one thing around the element and
 * compare the result with numbers worked out by hand. Rectangles read through the layout are
 * current at once, while transforms read directly after a screen resize need a frame.
 */
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class RectLayoutTests
{
    // Screen 1000 x 500 so fractions are easy to read.
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Placements => new()
    {
        // anchor min, anchor max, pivot, anchored position, size offset -> screen rect
        { new(0, 0), new(0, 0), new(0, 0), new(10, 20), new(100, 50), new Rect(10, 20, 100, 50) },
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 50), new Rect(450, 225, 100, 50) },
        { new(1, 1), new(1, 1), new(1, 1), new(-10, -10), new(100, 50), new Rect(890, 440, 100, 50) },
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Rect(0, 0, 1000, 500) },
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, new(-20, -20), new Rect(10, 10, 980, 480) },
        // A bar filled to 0.3 from the left edge.
        { new(0, 0), new(0.3f, 1), new(0, 0), Vector2.Zero, Vector2.Zero, new Rect(0, 0, 300, 500) },
        // Stretched along the top edge, 40 high, hanging below it.
        { new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 40), new Rect(0, 460, 1000, 40) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void AnchorsPivotAndSizeGiveTheScreenRect(Vector2 min, Vector2 max, Vector2 pivot, Vector2 anchored, Vector2 size, Rect expected)
    {
        using var host = new Host();
        // Set before the canvas is built, because the expected rectangles are worked out for 1000
        // x 500.
        Screen.SetResolution(1000, 500);
        var canvas = UiKit.Canvas();
        var obj = new SceneObject("e");
        // Passing false keeps local values instead of the world position; the layout is added only
        // once the parent is in place.
        obj.Transform.SetParent(canvas.Transform, false);
        var layout = obj.AddComponent<RectLayout>();
        layout.SetAnchors(min, max);
        layout.Pivot = pivot;
        layout.SizeOffset = size;
        layout.AnchoredPosition = anchored;
        // For the top-right case the pivot lies at (1000 - 10, 500 - 10) = (990, 490), and taking
        // off the size of 100 x 50 gives the corner (890, 440).
        AssertRect(expected, layout.ScreenRect);
        // The transform holds the pivot in screen pixels.
        var p = obj.Transform.Position;
        // In the same case the transform is at 890 + 1 * 100 = 990, the pivot and not the lower
        // left corner.
        Assert.Equal(expected.X + pivot.X * expected.Width, p.X, 3);
        Assert.Equal(expected.Y + pivot.Y * expected.Height, p.Y, 3);
    }

    [Fact]
    public void ScreenResizeKeepsCornerAnchoredWidgetsAtTheirCorner()
    {
        using var host = new Host();
        var canvas = UiKit.Canvas();
        var stick = UiKit.Element(canvas, "stick", new Rect(100, 80, 200, 200));
        var corner = UiKit.Element(canvas, "corner", new Rect(-120, -60, 100, 50));
        // Changing the anchors leaves the anchored position at (-120, -60), which is now measured
        // from the top right corner: on 1920 x 1080 the widget starts at (1800, 1020).
        corner.SetAnchors(Vector2.One, Vector2.One);
        var before = corner.ScreenRect;

        Screen.SetResolution(1280, 720);

        // Rectangles read through the layout follow at once: the top-right widget follows its corner.
        Assert.Equal(before.X - (1920 - 1280), corner.ScreenRect.X, 3);
        Assert.Equal(before.Y - (1080 - 720), corner.ScreenRect.Y, 3);
        AssertRect(new Rect(0, 0, 1280, 720), canvas.Layout.ScreenRect);
        // Transforms read directly follow from the next frame on.
        Screen.SetResolution(1000, 500);
        // Without this step the transforms read below would not yet have to match the new
        // resolution.
        host.Step();
        Assert.Equal(new Vector3(100, 80, 0), stick.Transform.Position);
        Assert.Equal(new Vector3(1000 - 120, 500 - 60, 0), corner.Transform.Position);
    }

    [Fact]
    public void ParentResizeKeepsChildrenAnchoredToTheirEdge()
    {
        using var host = new Host();
        var canvas = UiKit.Canvas();
        var list = UiKit.Element(canvas, "list", new Rect(0, 0, 200, 300));
        var row = new SceneObject("row");
        row.Transform.SetParent(list.Transform, false);
        var r = row.AddComponent<RectLayout>();
        r.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        r.Pivot = new Vector2(0.5f, 1);
        r.SizeOffset = new Vector2(0, 40);
        r.AnchoredPosition = new Vector2(0, -10);
        // The list's top is at 300. The row hangs 10 below it and is 40 high, so it spans 250 to
        // 290.
        AssertRect(new Rect(0, 250, 200, 40), r.ScreenRect);

        list.Height = 500;

        Assert.Equal(new Vector2(0, -10), r.AnchoredPosition);
        // With the top edge now at 500 the row spans 450 to 490, although its own anchored
        // position did not change.
        AssertRect(new Rect(0, 450, 200, 40), r.ScreenRect);
        // The pivot is on the row's top edge, so the transform reads 490 and not 450.
        Assert.Equal(490f, row.Transform.Position.Y, 3);
    }

    [Fact]
    public void MovingTheTransformMovesTheAnchoredPosition()
    {
        using var host = new Host();
        var canvas = UiKit.Canvas();
        var knob = UiKit.Element(canvas, "knob", new Rect(10, 10, 40, 40));
        knob.Transform.Position = new Vector3(300, 200, 0);
        // The knob is anchored to the canvas's lower left corner, so here the anchored position
        // equals the screen position.
        Assert.Equal(new Vector2(300, 200), knob.AnchoredPosition);
        AssertRect(new Rect(300, 200, 40, 40), knob.ScreenRect);

        // A local position counts from the parent's pivot, which is the middle of the 1920 x 1080
        // canvas: 960 - 910 = 50 and 540 - 490 = 50.
        knob.Transform.LocalPosition = new Vector3(-910, -490, 0);
        Assert.Equal(new Vector2(50, 50), knob.AnchoredPosition);
    }

    [Fact]
    public void CanvasScaleEnlargesWidgetsOnScreen()
    {
        using var host = new Host();
        Screen.SetResolution(1000, 500);
        var canvas = UiKit.Canvas();
        var button = UiKit.Element(canvas, "button", new Rect(10, 20, 100, 50));
        canvas.ScaleFactor = 2f;
        AssertRect(new Rect(20, 40, 200, 100), button.ScreenRect);
        // The canvas still fills the screen, so at twice the scale its size in layout units is
        // halved.
        Assert.Equal(new Vector2(500, 250), canvas.Layout.Size);
    }

    [Fact]
    public void ReparentingWithoutKeepingTheWorldPositionKeepsAnchoredPositionAndSize()
    {
        using var host = new Host();
        var canvas = UiKit.Canvas();
        var left = UiKit.Element(canvas, "left", new Rect(0, 0, 400, 400));
        var right = UiKit.Element(canvas, "right", new Rect(1000, 0, 600, 600));
        var map = UiKit.Element(left, "map", new Rect(20, 30, 320, 320));
        map.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        map.AnchoredPosition = new Vector2(5, 6);

        // With false the element keeps its layout values and so moves on screen with its new
        // parent; keeping the world position would have to change the anchored position instead.
        map.Transform.SetParent(right.Transform, false);

        Assert.Equal(new Vector2(5, 6), map.AnchoredPosition);
        // The new parent's centre is at (1300, 300), and adding (5, 6) gives the element's lower
        // left corner, where its pivot is.
        AssertRect(new Rect(1000 + 300 + 5, 300 + 6, 320, 320), map.ScreenRect);
    }

    [Fact]
    public void InstantiatedCopyUnderAnotherParentKeepsItsLayout()
    {
        using var host = new Host();
        var canvas = UiKit.Canvas();
        var container = UiKit.Element(canvas, "container", new Rect(100, 100, 500, 500));
        // The template has no parent, so its stretched width only gets a meaning once the copy
        // sits under the container.
        var template = new SceneObject("row");
        var layout = template.AddComponent<RectLayout>();
        layout.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        layout.Pivot = new Vector2(0, 1);
        layout.SizeOffset = new Vector2(-20, 60);
        layout.AnchoredPosition = new Vector2(10, -5);

        var copy = World.Instantiate(template, container.Transform).GetComponent<RectLayout>()!;

        Assert.Equal(new Vector2(10, -5), copy.AnchoredPosition);
        // The container's top is at 600 and its width is 500: the copy is 500 - 20 = 480 wide,
        // starts at 100 + 10 and ends 5 below the top.
        AssertRect(new Rect(110, 600 - 5 - 60, 480, 60), copy.ScreenRect);
    }

    [Fact]
    public void NonFiniteValuesAreRefusedWithAnError()
    {
        // Announces the error text up front, since the setters below provoke it on purpose.
        LogGuard.Expect("is not a finite value");
        using var host = new Host();
        using var log = new LogCapture();
        var canvas = UiKit.Canvas();
        var bar = UiKit.Element(canvas, "bar", new Rect(0, 0, 100, 10));
        bar.AnchorMax = new Vector2(float.NaN, 1);
        bar.Size = new Vector2(float.PositiveInfinity, 10);
        // The vector is refused as a whole: the valid y of 1 isn't taken over either.
        Assert.Equal(Vector2.Zero, bar.AnchorMax);
        Assert.Equal(new Vector2(100, 10), bar.Size);
        Assert.Equal(2, log.Errors.Count());
    }

    [Fact]
    public void SizeSetterAccountsForStretchedAnchors()
    {
        using var host = new Host();
        Screen.SetResolution(1000, 500);
        var canvas = UiKit.Canvas();
        var panel = UiKit.Element(canvas, "panel", new Rect(0, 0, 10, 10));
        panel.SetAnchors(Vector2.Zero, new Vector2(0.5f, 1));
        panel.Size = new Vector2(400, 100);
        // The anchors already span 500 x 500, so the offset has to make up the difference: 400 -
        // 500 = -100 and 100 - 500 = -400.
        Assert.Equal(new Vector2(-100, -400), panel.SizeOffset);
        Assert.Equal(400f, panel.Width, 3);
    }

    /// <summary>
    /// Compares part by part to 2 decimals, so float rounding is tolerated and a failure shows
    /// which part is off.
    /// </summary>
    internal static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }
}
