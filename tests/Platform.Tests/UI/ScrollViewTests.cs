/*
 * Checks a ScrollView's offset, its normalised position, its change event, and its interplay with
 * drags, buttons and masks. The fixture builds a list taller than its viewport with one button row
 * at the top, and counts clicks and position reports. The content can scroll by 1400 - 400 = 1000
 * pixels, so the vertical normalised position is 1 - offset / 1000, with 1 at the top. Tests move
 * the content from code or by simulated drags and step the host before they read events.
 */
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class ScrollViewTests
{
    /// <summary>A 200 x 400 viewport at (100, 100) over a 200 x 1400 list hanging from its top edge.</summary>
    private sealed class Fixture : IDisposable
    {
        public readonly Host Host = new();
        public readonly ScrollView View;
        public readonly RectLayout Content;
        public readonly List<Vector2> Reports = new();
        public int Clicks;

        public Fixture()
        {
            var canvas = UiKit.Canvas();
            View = UiKit.Widget<ScrollView>(canvas, "list", new Rect(100, 100, 200, 400));
            View.Owner.AddComponent<RectMask>();
            var content = new SceneObject("content");
            content.Transform.SetParent(View.Transform, false);
            Content = content.AddComponent<RectLayout>();
            // Anchored to the viewport's top edge at full width, so offset 0 shows the top of the
            // list.
            Content.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
            Content.Pivot = new Vector2(0.5f, 1);
            Content.SizeOffset = new Vector2(0, 1400);
            View.Content = Content;
            // Placed from the content's lower left corner, 1300 + 100 reaches its top. Unscrolled,
            // the row covers y 400 to 500 on screen.
            var button = UiKit.Widget<Button>(Content, "row", new Rect(0, 1300, 200, 100));
            button.OnClick.AddListener(() => Clicks++);
            View.OnValueChanged.AddListener(Reports.Add);
            Host.Step();
        }

        public void Dispose() => Host.Dispose();
    }

    public static TheoryData<float, float> Offsets => new()
    {
        // content offset (scrolled down by), vertical normalised position
        { 0f, 1f },
        { 500f, 0.5f },
        { 1000f, 0f },
        { 250f, 0.75f },
    };

    [Theory]
    [MemberData(nameof(Offsets))]
    public void NormalisedPositionMatchesTheContentOffset(float offset, float normalized)
    {
        using var f = new Fixture();
        f.View.ContentOffset = new Vector2(0, offset);
        Assert.Equal(normalized, f.View.VerticalNormalizedPosition, 4);

        // Back to the top first, so the second half proves that the setter moves the content by
        // itself.
        f.View.ContentOffset = Vector2.Zero;
        f.View.VerticalNormalizedPosition = normalized;
        Assert.Equal(offset, f.View.ContentOffset.Y, 2);
        // The content is as wide as the viewport, so there is nothing to scroll sideways.
        Assert.Equal(0f, f.View.HorizontalNormalizedPosition);
    }

    [Fact]
    public void DraggingScrollsTheContentWithinItsBounds()
    {
        using var f = new Fixture();
        var input = f.Host.Input();
        f.Host.Step(input.Drag(0, new Vector2(150, 200), new Vector2(150, 500), 3));
        // Moving the finger up by 300 scrolls down by 300.
        Assert.Equal(300f, f.View.ContentOffset.Y, 2);

        // Dragging the other way past the top stops at the top.
        f.Host.Step(input.Drag(0, new Vector2(150, 450), new Vector2(150, 100), 2));
        Assert.Equal(0f, f.View.ContentOffset.Y, 2);
        Assert.Equal(1f, f.View.VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void ValueChangedFiresOncePerFrameThatMovedTheContent()
    {
        using var f = new Fixture();
        f.View.ContentOffset = new Vector2(0, 100);
        f.View.ContentOffset = new Vector2(0, 500);
        f.Host.Step();
        // A second frame without movement must not add a report.
        f.Host.Step();
        Assert.Single(f.Reports);
        // Only the last position of the frame is reported: 1 - 500 / 1000 = 0.5.
        Assert.Equal(0.5f, f.Reports[0].Y, 4);
    }

    [Fact]
    public void DragOverAButtonScrollsInsteadOfClicking()
    {
        using var f = new Fixture();
        var input = f.Host.Input();
        // The row sits at the top of the viewport.
        f.Host.Step(input.Tap(new Vector2(150, 450)));
        Assert.Equal(1, f.Clicks);
        f.Host.Step(input.Drag(0, new Vector2(150, 450), new Vector2(150, 480), 1));
        // The press lands on the button, but the 30 pixel move makes it a drag, so the count stays
        // at the one click from the tap.
        Assert.Equal(1, f.Clicks);
        Assert.Equal(30f, f.View.ContentOffset.Y, 2);
    }

    [Fact]
    public void RowsScrolledOutOfTheViewportCannotBeTapped()
    {
        using var f = new Fixture();
        // Scrolling by 400 lifts the row to y 800 to 900, while the viewport ends at 500. The tap
        // at 850 would hit the row if it weren't clipped.
        f.View.ContentOffset = new Vector2(0, 400);
        // The row is now above the viewport's top edge, clipped by its mask.
        f.Host.Step(f.Host.Input().Tap(new Vector2(150, 850)));
        Assert.Equal(0, f.Clicks);
    }
}
