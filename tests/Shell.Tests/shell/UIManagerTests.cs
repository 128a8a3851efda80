/*
 * Exercises the shell's UI manager on a bare canvas scene: its dialog, its rising flow text and
 * the panels it shows by type. Tests that need a manager get one from Menu, call it, then read the
 * objects it made or advance the host's clock. Menu hands the running host to its caller, who must
 * dispose it, so those tests wrap their bodies in a using block. The last test leaves the manager
 * out to see how a panel closes without one.
 */
namespace Shell.Tests.Shell;

public sealed class UIManagerTests
{
    /// <summary>A menu scene with its "Canvas", the manager and the shell's templates.</summary>
    private static (Host Host, UIManager Manager, Transform Root) Menu()
    {
        var host = new Host();
        ShellTemplates.Register();
        // Dialogs and flow text are expected under this canvas, so its transform goes back to the
        // tests as the root to compare parents with.
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<RectLayout>();
        var manager = new SceneObject("UIManager").AddComponent<UIManager>();
        return (host, manager, canvas.Transform);
    }

    /// <summary>
    /// Which callbacks a case hands to ShowDialog. YesOnly gives the same buttons as None, because
    /// only a no callback brings up the yes/no pair.
    /// </summary>
    public enum Callbacks
    {
        None,
        YesOnly,
        YesAndNo,
    }

    [Theory]
    [InlineData(Callbacks.None, false, true)]
    [InlineData(Callbacks.YesOnly, false, true)]
    [InlineData(Callbacks.YesAndNo, true, false)]
    public void TheDialogOffersYesAndNoOnlyWithANoCallback(Callbacks given, bool yesNo, bool confirm)
    {
        var (host, manager, root) = Menu();
        using (host)
        {
            var answers = new List<string>();
            manager.ShowDialog("确定吗？", given == Callbacks.None ? null : () => answers.Add("yes"), given == Callbacks.YesAndNo ? () => answers.Add("no") : null);
            var dialog = manager.m_pDialog!;

            Assert.Same(root, dialog.Transform.Parent);
            Assert.Equal("确定吗？", dialog.m_pContentText!.Value);
            Assert.Equal((yesNo, yesNo, confirm), (dialog.m_pYesButton!.ActiveSelf, dialog.m_pNoButton!.ActiveSelf, dialog.m_pConfirmButton!.ActiveSelf));

            // Click is called on the components directly, so a hidden button is pressed too.
            // Distinct below folds repeated answers into one "yes", which keeps the check
            // independent of how many of the two presses ran the callback.
            dialog.m_pConfirmButton.GetComponent<Button>()!.Click();
            dialog.m_pYesButton.GetComponent<Button>()!.Click();
            Assert.Equal(given == Callbacks.None ? Array.Empty<string>() : new[] { "yes" }, answers.Distinct());
            // These callbacks only record an answer, so a dialog that has one stays open after the
            // presses, while a dialog without callbacks closes.
            Assert.Equal(given != Callbacks.None, dialog.IsOpen);
        }
    }

    [Fact]
    public void ASecondDialogReusesTheFirstAndHidingClosesIt()
    {
        var (host, manager, _) = Menu();
        using (host)
        {
            manager.ShowDialog("一", () => { }, () => { });
            var first = manager.m_pDialog;
            // Passing no callbacks this time makes the reused dialog swap its yes/no pair for the
            // confirm button, so state left from the first call would show.
            manager.ShowDialog("二", null, null);

            Assert.Same(first, manager.m_pDialog);
            Assert.Single(World.FindAll<Dialog>());
            Assert.Equal("二", first!.m_pContentText!.Value);
            Assert.True(first.m_pConfirmButton!.ActiveSelf);

            manager.HideDialog();
            Assert.False(first.IsOpen);
        }
    }

    [Fact]
    public void TheFlowTextRisesForASecondThenLeavesTheRootAndACallRestartsIt()
    {
        var (host, manager, root) = Menu();
        using (host)
        {
            manager.ShowFlowText("一", false);
            host.RunFor(0.5f);
            var text = manager.m_pFlowText!;
            // Half way through its second the text has risen about 20 units; the margin of one
            // absorbs frame steps.
            Assert.InRange(text.Transform.LocalPosition.Y, 19f, 21f);

            manager.ShowFlowText("二", false);
            Assert.Equal(0f, text.Transform.LocalPosition.Y);
            Assert.Equal("二", text.Value);
            // This is 1.4 s after the first call but 0.9 s after the second, so the text is still
            // under the root only if the second call restarted the timer. Another 0.2 s makes 1.1
            // s and ends it.
            host.RunFor(0.9f);
            Assert.Same(root, text.Transform.Parent);

            host.RunFor(0.2f);
            Assert.False(manager.m_bJumpText);
            Assert.Same(manager.Transform, text.Transform.Parent);
        }
    }

    [Fact]
    public void ColouredFlowTextUsesTheLastColourGivenAndWhiteBeforeAny()
    {
        var (host, manager, _) = Menu();
        using (host)
        {
            manager.ShowFlowText("a", true);
            Assert.Equal(Color.White, manager.m_pFlowText!.Color);

            manager.ShowFlowTextWithColor("b", Color.Red);
            // Passing false draws in white but must not forget the red, which the next call with
            // true picks up again.
            manager.ShowFlowText("c", false);
            Assert.Equal(Color.White, manager.m_pFlowText.Color);
            manager.ShowFlowText("d", true);
            Assert.Equal(Color.Red, manager.m_pFlowText.Color);
        }
    }

    public sealed class CountingPanel : UIBase
    {
        public int Inits;

        public override void InitArgs(object?[]? args)
        {
            Inits++;
            base.InitArgs(args);
        }
    }

    [Theory]
    [InlineData(UIType.ShopPanel, 1)]
    [InlineData(UIType.SystemPanel, 0)]
    [InlineData(UIType.MatchResultPanel, 0)]
    public void PanelsAreCreatedOnceReshownAndCloseWithTheClickSoundUnlessAMatchOrSystemPanel(UIType type, int clicks)
    {
        var (host, manager, root) = Menu();
        using (host)
        {
            var source = root.Owner.AddComponent<AudioSource>();
            manager.m_pButtonDownSound = new AudioClip("click", 0.1f);
            // The manager finds a panel's template by "UI/" and the enum name, such as
            // "UI/ShopPanel".
            Templates.Register("UI/" + type, () =>
            {
                var panel = new SceneObject(type.ToString());
                panel.AddComponent<CountingPanel>();
                return panel;
            });

            manager.ShowSignalSurface(type, null);
            var panel = World.FindFirst<CountingPanel>()!;
            // Showing a panel that is already up must not initialise it again. After a close, the
            // same object is shown and InitArgs runs a second time, hence the count of 2 at the
            // end.
            manager.ShowSignalSurface(type, null);
            Assert.Equal(1, panel.Inits);
            Assert.Equal(type, panel.m_eUIType);

            panel.OnClose();
            Assert.False(panel.Owner.ActiveSelf);
            Assert.Equal(clicks, source.PlayCount);

            manager.ShowSignalSurface(type, new object?[] { 1 });
            Assert.Same(panel, World.FindFirst<CountingPanel>());
            Assert.Equal(2, panel.Inits);
        }
    }

    [Fact]
    public void APanelClosingWithoutAManagerLogsIt()
    {
        // With no manager in the scene, DisablePanel can only log this line, and the panel stays
        // active.
        LogGuard.Require("UIManager.Instance = null");
        using var host = new Host();
        var panel = new SceneObject("Panel").AddComponent<UIBase>();

        panel.DisablePanel();

        Assert.True(panel.Owner.ActiveSelf);
    }
}
