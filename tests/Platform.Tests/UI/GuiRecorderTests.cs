/*
 * Checks what immediate-mode Gui calls leave in the GuiRecorder and how presses are fed back to
 * them. The test behaviours draw in OnGui, stepping the host runs that pass, and LastFrame or Find
 * then shows the recorded widgets. Presses are requested by label between frames and answered in
 * the next pass. Groups shift what is drawn inside them, and a group left open must not affect a
 * later pass.
 */
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class GuiRecorderTests
{
    /// <summary>
    /// Draws one widget of each tested kind and keeps the outcome in Presses and Show, so tests can
    /// see both the records and the effect on the caller.
    /// </summary>
    private sealed class Overlay : Behaviour
    {
        public int Presses;
        public bool Show = true;
        public readonly Texture Blackout = new Texture2D(8, 8, "blackout");
        public static readonly GuiStyle Damage = new() { FontSize = 30, TextColor = Color.Red };

        protected override void OnGui()
        {
            Gui.Label(new Rect(10, 20, 100, 40), "-25", Damage);
            // Offsets add up: the group moves its content by (100, 200), and the area inside it by
            // a further (5, 70).
            Gui.BeginGroup(new Rect(100, 200, 300, 300));
            if (Gui.Button(new Rect(1, 1, 200, 60), "Ads")) Presses++;
            Gui.BeginArea(new Rect(5, 70, 100, 100));
            // The toggle is handed the current state and returns the next one, so the behaviour
            // has to store it between passes.
            Show = Gui.Toggle(new Rect(0, 0, 50, 20), Show, "Show graph");
            Gui.EndArea();
            Gui.EndGroup();
            // Set after the other widgets, so in this pass it colours only the texture.
            Gui.Color = Color.Black;
            Gui.DrawTexture(new Rect(0, 0, 1920, 1080), Blackout);
        }
    }

    [Fact]
    public void LastFrameHoldsWhatThePassDrewWithGroupsApplied()
    {
        using var host = new Host();
        var overlay = new SceneObject("overlay").AddComponent<Overlay>();
        host.Step();
        var records = host.Module<GuiRecorder>().LastFrame;

        // Opening a group or area makes a record of its own; closing one does not.
        Assert.Equal(
            new[] { GuiRecordKind.Label, GuiRecordKind.Group, GuiRecordKind.Button, GuiRecordKind.Area, GuiRecordKind.Toggle, GuiRecordKind.Texture },
            records.Select(r => r.Kind));
        var label = records[0];
        Assert.Equal("-25", label.Text);
        Assert.Equal(30, label.FontSize);
        Assert.Equal(Color.Red, label.TextColor);
        Assert.Equal(new Rect(101, 201, 200, 60), records[2].Rect);
        // 100 + 5 + 0 = 105 across and 200 + 70 + 0 = 270 down.
        Assert.Equal(new Rect(105, 270, 50, 20), records[4].Rect);
        Assert.Equal(Color.Black, records[5].Color);
        Assert.Same(overlay.Blackout, records[5].Texture);
    }

    [Fact]
    public void APressedButtonReportsOnceInTheNextPass()
    {
        using var host = new Host();
        var overlay = new SceneObject("overlay").AddComponent<Overlay>();
        host.Step();
        var gui = host.Module<GuiRecorder>();

        // Only queued here; OnGui sees it when the next step runs the pass.
        gui.PressButton("Ads");
        gui.PressToggle("Show graph");
        host.Step();
        Assert.Equal(1, overlay.Presses);
        Assert.False(overlay.Show);
        // Find gives a nullable record: the first Value unwraps it, the second is the record's own
        // flag, true for the pass in which the button was pressed.
        Assert.True(gui.Find("Ads")!.Value.Value);

        // The button press lasts one pass, while the toggle keeps its new state because the
        // behaviour stored it.
        host.Step();
        Assert.Equal(1, overlay.Presses);
        Assert.False(overlay.Show);
        Assert.False(gui.Find("Ads")!.Value.Value);
    }

    [Fact]
    public void PressingAButtonThatIsNotDrawnIsReportedAndDropped()
    {
        using var host = new Host();
        using var log = new LogCapture();
        var overlay = new SceneObject("overlay").AddComponent<Overlay>();
        var gui = host.Module<GuiRecorder>();
        gui.PressButton("Missing");
        host.Step();
        // The request was dropped after the first pass, so this second one adds no further
        // warning.
        host.Step();
        Assert.Single(log.Texts(LogLevel.Warning), t => t.Contains("\"Missing\"", StringComparison.Ordinal));
        Assert.Equal(0, overlay.Presses);
    }

    /// <summary>
    /// Wrong both ways: it closes a group that was never opened, then opens one that it never
    /// closes.
    /// </summary>
    private sealed class Unbalanced : Behaviour
    {
        protected override void OnGui()
        {
            Gui.EndGroup();
            Gui.BeginGroup(new Rect(10, 10, 10, 10));
        }
    }

    [Fact]
    public void UnbalancedGroupsAreLoggedAndDoNotLeakIntoTheNextPass()
    {
        LogGuard.Expect("EndGroup without a matching BeginGroup");
        using var host = new Host();
        using var log = new LogCapture();
        new SceneObject("overlay").AddComponent<Overlay>();
        new SceneObject("bad").AddComponent<Unbalanced>();
        // Each of the two passes logs one error for the stray EndGroup and one warning for the
        // open group.
        host.Step(2);
        Assert.Equal(2, log.Errors.Count());
        Assert.Equal(2, log.Texts(LogLevel.Warning).Count(t => t.Contains("left open", StringComparison.Ordinal)));
        // Had the open group's offset of (10, 10) survived into the second pass, the label would
        // be at (20, 30).
        Assert.Equal(new Rect(10, 20, 100, 40), host.Module<GuiRecorder>().Find("-25")!.Value.Rect);
    }

    [Fact]
    public void CallsOutsideThePassRecordNothing()
    {
        using var host = new Host();
        // Outside the pass a button answers false and leaves no record.
        Assert.False(Gui.Button(new Rect(0, 0, 1, 1), "x"));
        Gui.Label(new Rect(0, 0, 1, 1), "y");
        host.Step();
        Assert.Empty(host.Module<GuiRecorder>().LastFrame);
    }
}
