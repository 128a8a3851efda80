/*
 * Checks when a button reports a click and which state and tint it shows. Tests build widgets with
 * UiKit, inject touches through the host's input and step frames so that the touches are
 * processed. A click needs press and lift on a button that is enabled, interactable and reachable
 * by the pointer. State and tint are read straight from the button.
 */
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class ButtonTests
{
    private static readonly Rect Square = new(0, 0, 100, 100);

    /// <summary>
    /// Each row names a scenario set up by the switch below and the clicks that one tap must cause.
    /// </summary>
    public static TheoryData<string, int> Cases => new()
    {
        { "plain", 1 },
        { "not interactable", 0 },
        { "group not interactable", 0 },
        { "button disabled", 0 },
        { "object inactive", 0 },
        { "canvas disabled", 0 },
        { "covered by another widget", 0 },
        { "tapped on its label", 1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void InjectedTapClicksOnlyAnInteractableReachableButton(string scenario, int clicks)
    {
        using var host = new Host();
        var canvas = UiKit.Canvas();
        // The panel between canvas and button carries the CanvasGroup in one scenario, which shows
        // that the group reaches down to its children.
        var panel = UiKit.Element(canvas, "panel", Square);
        var button = UiKit.Widget<Button>(panel, "button", Square);
        int count = 0;
        button.OnClick.AddListener(() => count++);
        switch (scenario)
        {
            case "not interactable":
                button.Interactable = false;
                break;
            case "group not interactable":
                panel.Owner.AddComponent<CanvasGroup>().Interactable = false;
                break;
            case "button disabled":
                button.Enabled = false;
                break;
            case "object inactive":
                button.Owner.SetActive(false);
                break;
            case "canvas disabled":
                canvas.Enabled = false;
                break;
            case "covered by another widget":
                // Added to the canvas after the panel, the cover lies on top and takes the tap.
                UiKit.Image(canvas, "cover", Square);
                break;
            case "tapped on its label":
                // The label now catches the pointer itself, yet the click still has to reach the
                // button above it in the hierarchy.
                UiKit.Element(button, "label", Square).Owner.AddComponent<Text>().RaycastTarget = true;
                break;
        }

        // TapOn returns how many frames the tap needs, and that many are stepped.
        host.Step(host.Input().TapOn(button));

        Assert.Equal(clicks, count);
    }

    [Fact]
    public void ClickRunsWhenTheFingerLiftsNotWhenItPresses()
    {
        using var host = new Host();
        var button = UiKit.Widget<Button>(UiKit.Canvas(), "button", Square);
        int count = 0;
        button.OnClick.AddListener(() => count++);

        // The finger stays down for three frames, so after one step the button is still pressed;
        // the three further steps include the lift.
        host.Input().Tap(new Vector2(50, 50), holdFrames: 3);
        host.Step();
        Assert.Equal(0, count);
        Assert.Equal(SelectionState.Pressed, button.State);
        Assert.Equal(ColorBlock.Default.Pressed, button.CurrentTint);
        host.Step(3);
        Assert.Equal(1, count);
        Assert.NotEqual(SelectionState.Pressed, button.State);
    }

    [Fact]
    public void LiftingOffTheButtonDoesNotClick()
    {
        using var host = new Host();
        var button = UiKit.Widget<Button>(UiKit.Canvas(), "button", Square);
        int count = 0;
        button.OnClick.AddListener(() => count++);
        var input = host.Input();
        input.Down(0, new Vector2(50, 50));
        // The button ends at x = 100, so the finger lifts 5 beyond its edge.
        input.Up(0, new Vector2(105, 50));
        host.Step();
        Assert.Equal(0, count);
    }

    [Fact]
    public void DisabledStateShowsTheDisabledTint()
    {
        using var host = new Host();
        var button = UiKit.Widget<Button>(UiKit.Canvas(), "button", Square);
        var colors = button.Colors;
        colors.Disabled = new Color(0.1f, 0.2f, 0.3f);
        colors.Multiplier = 2f;
        // The changed colours take effect through this assignment.
        button.Colors = colors;
        button.Interactable = false;
        Assert.Equal(SelectionState.Disabled, button.State);
        // The multiplier scales alpha too and nothing is capped: 0.1 becomes 0.2, and the alpha of
        // 1 becomes 2.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 2f), button.CurrentTint);
        // The target graphic was not set here; the button uses the Image on its own object.
        Assert.Same(button.GetComponent<Image>(), button.TargetGraphic);
    }
}
