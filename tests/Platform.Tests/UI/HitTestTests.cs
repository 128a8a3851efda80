/*
 * Checks which widget a screen point reaches when several overlap. A test builds canvases and
 * widgets with UiKit and asks the UI for the topmost hit or for the full list of hits. Canvas sort
 * order decides first, then creation order among equal canvases; within a canvas, later siblings
 * lie above earlier ones and children above their parents. Widgets that are inactive, disabled,
 * clipped or not blocking let the point through to what lies beneath. No frames are stepped, so
 * hit testing must work from the current hierarchy.
 */
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class HitTestTests
{
    private static readonly Rect Square = new(0, 0, 100, 100);
    private static readonly Vector2 Inside = new(50, 50);

    /// <summary>
    /// Pairs a scenario with the name of the widget that must be hit, or null for none. The
    /// scenario text must match a case in the switch exactly.
    /// </summary>
    public static TheoryData<string, string?> Cases => new()
    {
        { "later sibling over earlier", "top" },
        { "child over parent", "child" },
        { "higher sort order canvas over one created later", "high" },
        { "equal sort order: later created canvas on top", "second" },
        { "top is not a raycast target", "bottom" },
        { "top is inactive", "bottom" },
        { "top graphic is disabled", "bottom" },
        { "top under a canvas group that does not block", "bottom" },
        { "group ignoring a non-blocking parent group blocks again", "top" },
        { "top canvas disabled", "bottom" },
        { "nested canvas disabled", "bottom" },
        { "nested canvas overriding sorting under a lower canvas", "nested" },
        { "point outside every rect", null },
        { "child outside its rect mask", "bottom" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TopmostWidgetTakesThePoint(string scenario, string? expected)
    {
        using var host = new Host();
        var point = Inside;
        switch (scenario)
        {
            case "later sibling over earlier":
            {
                var c = UiKit.Canvas();
                UiKit.Image(c, "bottom", Square);
                UiKit.Image(c, "top", Square);
                break;
            }
            case "child over parent":
            {
                var c = UiKit.Canvas();
                var parent = UiKit.Image(c, "parent", Square);
                // Placed relative to its parent, the child covers 25 to 75 on both axes and so
                // contains the point (50, 50).
                UiKit.Image(parent, "child", new Rect(25, 25, 50, 50));
                break;
            }
            case "higher sort order canvas over one created later":
            {
                // Created first on purpose: by creation order alone the low canvas would win.
                var high = UiKit.Canvas("high canvas", 5);
                UiKit.Image(high, "high", Square);
                var low = UiKit.Canvas("low canvas", 1);
                UiKit.Image(low, "low", Square);
                break;
            }
            // Both canvases keep the same default order, which leaves creation order to decide.
            case "equal sort order: later created canvas on top":
                UiKit.Image(UiKit.Canvas("a"), "first", Square);
                UiKit.Image(UiKit.Canvas("b"), "second", Square);
                break;
            case "top is not a raycast target":
            {
                var c = UiKit.Canvas();
                UiKit.Image(c, "bottom", Square);
                // Still drawn on top, but pointers pass through it.
                UiKit.Image(c, "top", Square).RaycastTarget = false;
                break;
            }
            case "top is inactive":
            {
                var c = UiKit.Canvas();
                UiKit.Image(c, "bottom", Square);
                UiKit.Image(c, "top", Square).Owner.SetActive(false);
                break;
            }
            case "top graphic is disabled":
            {
                var c = UiKit.Canvas();
                UiKit.Image(c, "bottom", Square);
                UiKit.Image(c, "top", Square).Enabled = false;
                break;
            }
            case "top under a canvas group that does not block":
            {
                var c = UiKit.Canvas();
                UiKit.Image(c, "bottom", Square);
                var panel = UiKit.Element(c, "panel", Square);
                // The group sits on the panel, which has no graphic itself; what it changes is the
                // image added below it.
                panel.Owner.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                UiKit.Image(panel, "top", Square);
                break;
            }
            case "group ignoring a non-blocking parent group blocks again":
            {
                var c = UiKit.Canvas();
                UiKit.Image(c, "bottom", Square);
                var panel = UiKit.Element(c, "panel", Square);
                panel.Owner.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                var inner = UiKit.Element(panel, "inner", Square);
                // Cuts the inner group off from the panel's setting. Its own BlocksRaycasts is
                // left as created, so the image beneath it catches the point again.
                inner.Owner.AddComponent<CanvasGroup>().IgnoreParentGroups = true;
                UiKit.Image(inner, "top", Square);
                break;
            }
            case "top canvas disabled":
            {
                UiKit.Image(UiKit.Canvas("a"), "bottom", Square);
                // Order 3 would put this canvas on top, so only its being disabled lets the point
                // reach the bottom image.
                var top = UiKit.Canvas("b", 3);
                UiKit.Image(top, "top", Square);
                top.Enabled = false;
                break;
            }
            case "nested canvas disabled":
            {
                var c = UiKit.Canvas();
                UiKit.Image(c, "bottom", Square);
                var panel = UiKit.Element(c, "panel", Square);
                // The nested canvas sits on the panel itself, so disabling it removes the panel's
                // image while the outer canvas goes on answering.
                var nested = panel.Owner.AddComponent<Canvas>();
                UiKit.Image(panel, "top", Square);
                nested.Enabled = false;
                break;
            }
            case "nested canvas overriding sorting under a lower canvas":
            {
                var low = UiKit.Canvas("low", 0);
                var panel = UiKit.Element(low, "panel", Square);
                var nested = panel.Owner.AddComponent<Canvas>();
                // With its own sorting the nested canvas counts as order 10 rather than following
                // its parent at 0, which lifts it above the separate canvas at 5.
                nested.OverrideSorting = true;
                nested.SortOrder = 10;
                UiKit.Image(panel, "nested", Square);
                UiKit.Image(UiKit.Canvas("high", 5), "high", Square);
                break;
            }
            case "point outside every rect":
                UiKit.Image(UiKit.Canvas(), "bottom", Square);
                // The square ends at x = 100, so 150 misses it and nothing is hit.
                point = new Vector2(150, 50);
                break;
            case "child outside its rect mask":
            {
                var c = UiKit.Canvas();
                // Wide enough to lie under both the point and the viewport, so it takes whatever
                // the mask lets through.
                UiKit.Image(c, "bottom", new Rect(0, 0, 300, 100));
                var viewport = UiKit.Element(c, "viewport", new Rect(100, 0, 100, 100));
                // The mask limits hits to x 100 to 200. The image below starts at 100 - 100 = 0
                // and covers the point at x = 50, but that part is cut off.
                viewport.Owner.AddComponent<RectMask>();
                // Sticks out to the left of the viewport, over the point.
                UiKit.Image(viewport, "clipped", new Rect(-100, 0, 200, 100));
                break;
            }
            default:
                // A row without a matching case fails here instead of testing an empty scene.
                throw new ArgumentException(scenario);
        }

        var hit = host.Ui().HitTest(point);
        // No hit gives a null name, which is what the scenario outside every rectangle expects.
        Assert.Equal(expected, hit?.Name);
    }

    [Fact]
    public void RaycastListsEveryHitTopmostFirst()
    {
        using var host = new Host();
        var c = UiKit.Canvas();
        var a = UiKit.Image(c, "a", Square);
        UiKit.Image(a, "a child", Square);
        UiKit.Image(c, "b", Square);
        UiKit.Image(UiKit.Canvas("over", 1), "over", Square);
        var hits = new List<Graphic>();
        host.Ui().Raycast(Inside, hits);
        // The canvas of order 1 comes first. Then b, a later sibling of a, lies above all of a's
        // branch, and within that branch the child precedes its parent.
        Assert.Equal(new[] { "over", "b", "a child", "a" }, hits.Select(h => h.Name));
    }

    [Fact]
    public void SiblingOrderChangesWhichIsOnTop()
    {
        using var host = new Host();
        var c = UiKit.Canvas();
        var first = UiKit.Image(c, "first", Square);
        UiKit.Image(c, "second", Square);
        Assert.Equal("second", host.Ui().HitTest(Inside)?.Name);
        // Moves the first image to the end of its siblings; the next hit test sees the new order
        // without a frame in between.
        first.Transform.SetAsLastSibling();
        Assert.Equal("first", host.Ui().HitTest(Inside)?.Name);
    }

    [Fact]
    public void TextDoesNotCatchPointersUnlessAsked()
    {
        using var host = new Host();
        var c = UiKit.Canvas();
        UiKit.Image(c, "button", Square);
        var label = UiKit.Element(c, "label", Square).Owner.AddComponent<Text>();
        // The label lies above the button, but a new Text is not a raycast target, so the button
        // is hit until the flag is set.
        Assert.Equal("button", host.Ui().HitTest(Inside)?.Name);
        label.RaycastTarget = true;
        Assert.Equal("label", host.Ui().HitTest(Inside)?.Name);
    }
}
