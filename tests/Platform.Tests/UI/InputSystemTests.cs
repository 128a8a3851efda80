/*
 * Checks the simulated input that tests drive through the host, and the static readers Keys,
 * InputButtons and Axes that report it. A test injects a key, button, axis or touch event, steps
 * the host so that the event takes effect in the next frame, and then reads the state. Pressed and
 * released flags last one frame, while the down state and axis values hold until changed. Misuse
 * comes in two kinds: touch events that don't fit the pointer's state log a warning, and
 * meaningless arguments throw at the call.
 */
namespace Platform.Tests.UI;

public sealed class InputSystemTests
{
    private sealed class KeyWatcher : Behaviour
    {
        public readonly List<string> Journal = new();

        /// <summary>
        /// Samples the key inside the frame step, so an entry shows what a behaviour would see in
        /// that frame. "2:down+pressed" means that frame 2 saw both the held state and the press
        /// edge.
        /// </summary>
        protected override void OnFrame()
        {
            Journal.Add($"{Clock.FrameCount}:{(Keys.IsDown(KeyCode.End) ? "down" : "up")}" +
                        (Keys.Pressed(KeyCode.End) ? "+pressed" : "") + (Keys.Released(KeyCode.End) ? "+released" : ""));
        }
    }

    [Fact]
    public void EverythingRestsUntilATestPressesIt()
    {
        using var host = new Host();
        host.Step(3);
        Assert.False(Keys.IsDown(KeyCode.Escape));
        Assert.False(Keys.AnyDown);
        Assert.False(InputButtons.IsDown("Loadout"));
        Assert.Equal(0f, Axes.Get("Horizontal"));
        Assert.Equal(0, host.Input().TouchCount);
    }

    [Fact]
    public void WithoutAHostInputReadsAtRest()
    {
        // No host is created here, so the static readers must answer with rest values on their
        // own.
        Assert.False(Keys.Pressed(KeyCode.Return));
        Assert.Equal(0f, Axes.Get("Vertical"));
        Assert.False(InputButtons.Pressed("Fire"));
    }

    [Fact]
    public void AKeyTapIsPressedForOneFrameAndDownUntilReleased()
    {
        using var host = new Host();
        var w = new SceneObject("w").AddComponent<KeyWatcher>();
        host.Step();
        // Drops the entry of frame 1, so the journal starts with the frame that handles the tap.
        w.Journal.Clear();
        host.Input().TapKey(KeyCode.End);
        host.Step(3);
        // The release shows up one frame after the press, even though a single call injected both,
        // so code that polls once per frame sees both edges.
        Assert.Equal(new[] { "2:down+pressed", "3:up+released", "4:up" }, w.Journal);
    }

    [Fact]
    public void NamedButtonsAndAxesHoldUntilChanged()
    {
        using var host = new Host();
        var input = host.Input();
        input.PressButton("Loadout");
        input.SetAxis("Horizontal", -0.5f);
        host.Step();
        Assert.True(InputButtons.Pressed("Loadout"));
        Assert.True(InputButtons.IsDown("Loadout"));
        Assert.Equal(-0.5f, Axes.Get("Horizontal"));
        host.Step();
        Assert.False(InputButtons.Pressed("Loadout"));
        Assert.True(InputButtons.IsDown("Loadout"));
        // Nothing was injected for this second frame: the axis keeps its value while the button's
        // press edge is already gone.
        Assert.Equal(-0.5f, Axes.GetRaw("Horizontal"));
        input.ReleaseButton("Loadout");
        host.Step();
        Assert.True(InputButtons.Released("Loadout"));
        Assert.False(InputButtons.IsDown("Loadout"));
    }

    [Fact]
    public void TouchesShowTheirPhasePerFrame()
    {
        using var host = new Host();
        var input = host.Input();
        input.Down(0, new Vector2(10, 10));
        host.Step();
        // The whole record is compared, so a new touch must also report a zero delta.
        Assert.Equal(new Touch(0, new Vector2(10, 10), Vector2.Zero, TouchPhase.Began), input.GetTouch(0));
        input.Move(0, new Vector2(15, 30));
        host.Step();
        // The delta is the movement since the previous frame: (15, 30) minus (10, 10) gives (5,
        // 20).
        Assert.Equal(new Touch(0, new Vector2(15, 30), new Vector2(5, 20), TouchPhase.Moved), input.GetTouch(0));
        host.Step();
        Assert.Equal(TouchPhase.Stationary, input.GetTouch(0).Phase);
        input.Up(0, new Vector2(15, 30));
        host.Step();
        // A lifted touch is still listed for the frame of its lift, and leaves the list one frame
        // later.
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);
        host.Step();
        Assert.Equal(0, input.TouchCount);
    }

    public static TheoryData<string, string> BadInput => new()
    {
        { "move while up", "moved while not down" },
        { "lift while up", "lifted while not down" },
        { "second down", "already down" },
    };

    [Theory]
    [MemberData(nameof(BadInput))]
    public void InconsistentTouchesAreLoggedAndNothingBreaks(string scenario, string warning)
    {
        using var host = new Host();
        using var log = new LogCapture();
        var input = host.Input();
        switch (scenario)
        {
            case "move while up":
                input.Move(2, Vector2.One);
                break;
            case "lift while up":
                input.Up(2, Vector2.One);
                break;
            case "second down":
                input.Down(2, Vector2.One);
                input.Down(2, new Vector2(5, 5));
                break;
        }
        // The steps give the queued events time to be handled before the log is read.
        host.Step(2);
        Assert.Contains(log.Texts(LogLevel.Warning), t => t.Contains(warning, StringComparison.Ordinal));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void InjectionRejectsMeaninglessArguments()
    {
        using var host = new Host();
        var input = host.Input();
        // Assert.Throws wants the exact exception type, so a more derived one would fail the test.
        Assert.Throws<ArgumentOutOfRangeException>(() => input.Down(0, new Vector2(float.NaN, 0)));
        Assert.Throws<ArgumentOutOfRangeException>(() => input.Drag(0, Vector2.Zero, Vector2.One, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => input.SetAxis("Horizontal", float.PositiveInfinity));
        Assert.Throws<ArgumentException>(() => input.PressButton(""));
        // The calls were refused before anything was queued, so a rejected argument leaves no
        // half-made gesture behind.
        Assert.False(input.HasPendingEvents);
    }
}
