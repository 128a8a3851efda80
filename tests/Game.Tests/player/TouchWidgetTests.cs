/*
 * Tests the touch controls by playing them with fingers: a TouchDriver injects pointer events into
 * the canvas, steps the host, and the results are read from PlayerOperation, InputAimerAixs or the
 * widgets. Press and HoldFire leave a finger down until the matching release, so buttons held
 * together need different fingers. Two tests work without the driver, one to seed a setting before
 * the canvas exists and one to query the controls with no canvas at all. The grenade tests ask for
 * the HUD when they need a weapon bag.
 */
namespace Game.Tests.Player;

[Collection("Process")]
public sealed class TouchWidgetTests
{
    /// <summary>
    /// Straight directions cover 60 degrees and diagonals the 30 between them. So 62 is already
    /// plain forward, since the diagonal lies between 30 and 60, and 298 is plain backward while
    /// 315 is a diagonal.
    /// </summary>
    [Theory]
    [InlineData(90f, 0f, 1f)]
    [InlineData(62f, 0f, 1f)]
    [InlineData(45f, 1f, 1f)]
    [InlineData(30f, 1f, 0f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(330f, 1f, 0f)]
    [InlineData(315f, 1f, -1f)]
    [InlineData(298f, 0f, -1f)]
    [InlineData(225f, -1f, -1f)]
    [InlineData(180f, -1f, 0f)]
    [InlineData(135f, -1f, 1f)]
    public void AStickPushOutsideTheDeadZoneWalksOneOfEightWays(float angle, float x, float y)
    {
        using var d = TouchDriver.Start();

        d.PushStick(angle, 0.8f);

        Assert.Equal((x, y), d.StickOutput);
        d.ReleaseStick();
        Assert.Equal((0f, 0f), d.StickOutput);
    }

    /// <summary>
    /// An angle on an edge belongs to the straight neighbour, so 60 reads as forward and 30 as
    /// right, not as the diagonal between them.
    /// </summary>
    [Fact]
    public void ExactSectorEdgesGoToTheStraightWays()
    {
        // Drags land on pixels, so the exact edges are checked on the table itself.
        Assert.True(InputJoyStick.TryReadSector(60f, out var x, out var y));
        Assert.Equal((0f, 1f), (x, y));
        Assert.True(InputJoyStick.TryReadSector(30f, out x, out y));
        Assert.Equal((1f, 0f), (x, y));
        Assert.True(InputJoyStick.TryReadSector(300f, out x, out y));
        Assert.Equal((0f, -1f), (x, y));
        Assert.True(InputJoyStick.TryReadSector(330f, out x, out y));
        Assert.Equal((1f, 0f), (x, y));
    }

    [Theory]
    [InlineData(90f, 1f)]   // forward survives the return to the centre
    [InlineData(270f, 0f)]  // backwards stops
    [InlineData(0f, 0f)]    // sideways stops
    public void InsideTheDeadZoneOnlyForwardIsKept(float pushedAngle, float yAfter)
    {
        using var d = TouchDriver.Start();
        d.PushStick(pushedAngle, 0.9f);

        // The finger moves back to a tenth of the travel and also turns by 45 degrees. Were the
        // angle still read there, the forward case would give (-1, 1); the expected (0, 1) shows
        // that only the forward part of the earlier push is kept.
        d.MoveStick(pushedAngle + 45f, 0.1f);

        Assert.Equal((0f, yAfter), d.StickOutput);
    }

    [Fact]
    public void TheStickLetsGoWhereItWasAndTheKnobGoesHome()
    {
        using var d = TouchDriver.Start();
        var stick = d.Stick;
        var home = stick.Transform.Position;
        // A push to twice the travel checks the limit: the finger goes on, but the knob stops at
        // mRadius from the centre.
        d.PushStick(45f, 2f);

        var knob = stick.mImgCenter!.Transform.Position;
        Assert.Equal(stick.mRadius, Vector2.Distance(new Vector2(knob.X, knob.Y), d.StickCentre), 2);
        Assert.True(stick.mIsDown);

        d.ReleaseStick();
        // The whole stick must be back at the position recorded before the push, and the knob back
        // on its base.
        Assert.Equal(home, stick.Transform.Position);
        Assert.Equal(stick.mImgBg!.Transform.Position, stick.mImgCenter.Transform.Position);
        Assert.False(stick.mIsDown);
    }

    /// <summary>
    /// Doubling the width at the same height doubles the travel, so a push covers the same share of
    /// the screen's width.
    /// </summary>
    [Theory]
    [InlineData(1136, 70f)]
    [InlineData(2272, 140f)]
    public void TheStickTravelFollowsTheScreenWidth(int width, float radius)
    {
        using var d = TouchDriver.Start(width, 640);
        Assert.Equal(radius, d.Stick.mRadius, 3);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(null, true)]
    public void TheOperationSettingHidesTheStickButItKeepsWorking(int? setting, bool shown)
    {
        using var host = new Host();
        // The setting is stored before the canvas is created, because the stick takes its first
        // visibility from it. With no stored value the stick starts out visible.
        if (setting != null) Prefs.SetInt(InputJoyStick.OPERATION_SETTING_KEY, setting.Value);
        UiContent.Register();
        var canvas = World.Instantiate(Resources.Load(UiContent.TOUCH_CANVAS_PATH)!);
        var stick = canvas.GetComponentInChildren<InputJoyStick>(true)!;

        Assert.Equal(shown, stick.mImgBg!.Owner.ActiveSelf);
        Assert.Equal(shown, stick.isUsingStick);

        // Following the settings, only 2 shows it: a missing key hides it here.
        InputJoyStick.SyncFromSettings();
        Assert.Equal(setting == 2, stick.mImgBg.Owner.ActiveSelf);
    }

    [Fact]
    public void TheRunTogglePushesForwardUntilAFireTouchEndsIt()
    {
        using var d = TouchDriver.Start();
        var run = d.Widget<InputRun>(TouchCanvasTemplate.RUN);

        d.Tap(TouchCanvasTemplate.RUN);
        Assert.True(d.Running);
        // No finger is on the stick here; the forward value comes from the run toggle alone.
        Assert.Equal((0f, 1f), d.StickOutput);
        Assert.True(run.img_active!.ActiveSelf);
        Assert.False(run.img_no_active!.ActiveSelf);

        // Steering sideways while running still goes forward each frame.
        d.PushStick(0f, 0.8f);
        // The stick supplies the sideways 1 and the run toggle the forward 1, where the stick
        // alone would give (1, 0).
        Assert.Equal((1f, 1f), d.StickOutput);
        d.ReleaseStick();

        // Touching fire ends the run at once and swaps the button's two pictures back.
        d.HoldFire();
        Assert.False(d.Running);
        Assert.True(d.Firing);
        Assert.False(run.img_active.ActiveSelf);
        Assert.True(run.img_no_active.ActiveSelf);
        d.ReleaseFire();
        Assert.False(d.Firing);
    }

    /// <summary>
    /// The run button asks for a native ad on a press at most once per 30 s, and never within 30 s
    /// of its creation (the canvas, and with it the button, is made as the process starts).
    /// </summary>
    [Fact]
    public void TheRunButtonAsksForANativeAdAtMostOncePerThirtySecondsAndNotInItsFirstThirty()
    {
        // Taps at 1 and 29.5 s come too early, and the one at 30.5 s asks. The tap at 60 s is only
        // 29.5 s later and is refused, the one at 61 s is 30.5 s later and asks again.
        using var d = TouchDriver.Start();
        using var log = new LogCapture();
        var asked = new List<float>();
        foreach (float at in new[] { 1f, 29.5f, 30.5f, 31f, 60f, 61f, 62f })
        {
            // The list holds absolute times and must ascend, since the host can only run forward
            // by the difference.
            d.Host.RunFor(at - Clock.Time);
            // Counting the message before and after the tap ties a new request to this very tap.
            int before = log.Texts(LogLevel.Info).Count(t => t == "显示原生");
            d.Tap(TouchCanvasTemplate.RUN);
            if (log.Texts(LogLevel.Info).Count(t => t == "显示原生") > before) asked.Add(at);
        }

        Assert.Equal(new[] { 30.5f, 61f }, asked);
    }

    [Fact]
    public void FireEndsOnlyWithTheLastTouchedButton()
    {
        using var d = TouchDriver.Start();

        d.HoldFire(TouchCanvasTemplate.FIRE, TouchDriver.FIRE_FINGER);
        // The second button needs its own finger; it is now the one touched last, so lifting the
        // first finger does not stop the fire.
        d.HoldFire(TouchCanvasTemplate.FIRE_LEFT, TouchDriver.OTHER_FINGER);
        d.ReleaseFire(TouchCanvasTemplate.FIRE, TouchDriver.FIRE_FINGER);
        Assert.True(d.Firing);

        d.ReleaseFire(TouchCanvasTemplate.FIRE_LEFT, TouchDriver.OTHER_FINGER);
        Assert.False(d.Firing);
    }

    [Fact]
    public void ALookPadSwipeIsScaledByScreenAndSliderAndSeenForOneFrame()
    {
        // A screen of 1000 by 800 keeps the expected numbers round, and its unequal sides show
        // that X is divided by the width and Y by the height.
        using var d = TouchDriver.Start(1000, 800);
        var slider = d.Object(InputAimerAixs.SLIDER_NAME);
        slider.GetComponent<Slider>()!.Value = 10f;

        var seen = d.SwipeLookPad(new Vector2(100f, 40f));

        // (1 x 50 + 10) x 100 / 1000 and (1 x 50 + 10) x 40 / 800.
        Assert.Equal(6f, seen.X, 4);
        Assert.Equal(3f, seen.Y, 4);
        // The driver steps once more when the finger lifts, and that frame must not see the delta
        // again.
        Assert.Equal(1, d.Look.FramesWithDelta);
        Assert.Equal("10", slider.GetComponentInChildren<Text>()!.Value);
        Assert.False(InputAimerAixs.IsTouch);
    }

    [Fact]
    public void AFireButtonLinkedToThePadAlsoAims()
    {
        using var d = TouchDriver.Start();
        var fire = d.Object(TouchCanvasTemplate.FIRE);
        var from = TouchDriver.CentreOf(fire);
        d.Input.Down(TouchDriver.FIRE_FINGER, from);
        d.Host.Step();
        // Drops what the probe gathered during the press, so that the total holds the move alone.
        d.Look.Clear();

        d.Input.Move(TouchDriver.FIRE_FINGER, from + new Vector2(48f, 0f));
        d.Host.Step();

        Assert.True(d.Firing);
        Assert.True(InputAimerAixs.IsTouch);
        // The same scaling as on the look pad, with the slider left at its default sensitivity.
        Assert.Equal((50f + TouchCanvasTemplate.SENSITIVITY_DEFAULT) * 48f / Screen.Width, d.Look.Total.X, 4);
    }

    [Fact]
    public void CrouchAndProneEndEachOther()
    {
        using var d = TouchDriver.Start();
        var squat = d.Widget<InputSquat>(TouchCanvasTemplate.SQUAT);
        var creep = d.Widget<InputCreep>(TouchCanvasTemplate.CREEP);

        d.Tap(TouchCanvasTemplate.CREEP);
        Assert.True(PlayerOperation.IsCreepPressed);
        Assert.True(creep.active!.ActiveSelf);

        // Crouching replaces prone instead of adding to it, and the prone button's picture must
        // follow.
        d.Tap(TouchCanvasTemplate.SQUAT);
        Assert.True(PlayerOperation.IsSquatPressed);
        Assert.False(PlayerOperation.IsCreepPressed);
        Assert.False(creep.active.ActiveSelf);
        Assert.True(squat.active!.ActiveSelf);

        // Leaving the crouch means standing up: the earlier prone state does not come back.
        d.Tap(TouchCanvasTemplate.SQUAT);
        Assert.False(PlayerOperation.IsSquatPressed);
        Assert.False(PlayerOperation.IsCreepPressed);
    }

    [Theory]
    [InlineData(TouchCanvasTemplate.JUMP)]
    [InlineData(TouchCanvasTemplate.RELOAD)]
    public void JumpAndReloadAreHeldWhileTheFingerStays(string button)
    {
        using var d = TouchDriver.Start();
        bool Held() => button == TouchCanvasTemplate.JUMP ? PlayerOperation.IsJumpPressed : PlayerOperation.IsReloadPressed;

        d.Press(button);
        // Extra frames show that the button is held and does not merely pulse on the frame it was
        // pressed.
        d.Host.Step(3);
        Assert.True(Held());
        d.Release(button);
        Assert.False(Held());
    }

    [Fact]
    public void AGrenadePressAFireTapAndAReleaseLeaveFireOff()
    {
        // The HUD is needed because the grenade button works through its weapon bag.
        using var d = TouchDriver.Start(withHud: true);

        d.Press(TouchCanvasTemplate.GRENADE);
        Assert.Equal(InGameWeaponBagUI.GRENADE_SLOT, d.Bag!.InputSlot);
        // The slot is chosen at once, but fire follows after a short delay, hence the wait before
        // looking.
        d.Host.RunFor(0.2f);
        Assert.True(d.Firing);

        // The fire finger comes and goes while the grenade is still held, so by the time the
        // grenade is released no button is left to keep fire on.
        d.Tap(TouchCanvasTemplate.FIRE, TouchDriver.FIRE_FINGER);
        d.Release(TouchCanvasTemplate.GRENADE);
        d.Host.RunFor(0.2f);

        Assert.False(d.Firing);
    }

    [Fact]
    public void TheGrenadeReleaseHandsFireBackToAHeldFireButton()
    {
        using var d = TouchDriver.Start(withHud: true);

        d.Press(TouchCanvasTemplate.GRENADE);
        d.Host.RunFor(0.2f);
        // This finger stays down past the grenade release, so the end of the throw must not switch
        // off the fire it still holds.
        d.HoldFire();
        d.Release(TouchCanvasTemplate.GRENADE);
        d.Host.RunFor(0.2f);

        Assert.True(d.Firing);
    }

    [Fact]
    public void WithoutAWeaponBagTheGrenadeButtonDoesNothing()
    {
        // Started without the HUD, so there is no weapon bag to take a grenade from, and neither
        // the press nor the release may leave fire on.
        using var d = TouchDriver.Start();

        d.Press(TouchCanvasTemplate.GRENADE);
        d.Host.RunFor(0.2f);
        d.Release(TouchCanvasTemplate.GRENADE);
        d.Host.RunFor(0.2f);

        Assert.False(d.Firing);
    }

    [Fact]
    public void DeathLetsGoOfEveryToggle()
    {
        using var d = TouchDriver.Start();
        d.Tap(TouchCanvasTemplate.RUN);
        d.Tap(TouchCanvasTemplate.AIM);
        d.Tap(TouchCanvasTemplate.SQUAT);
        // Confirms that all three toggles can be on together; without this the checks after Die
        // could pass for nothing.
        Assert.True(d.Running && PlayerOperation.IsFireStarePressed && PlayerOperation.IsSquatPressed);

        PlayerOperation.Die();

        Assert.False(d.Running);
        Assert.False(PlayerOperation.IsFireStarePressed);
        Assert.False(PlayerOperation.IsSquatPressed);
        Assert.False(PlayerOperation.IsCreepPressed);
    }

    [Fact]
    public void HidingTheCanvasClearsWhatTheFingersHeld()
    {
        using var d = TouchDriver.Start();
        d.PushStick(90f, 0.8f);
        d.HoldFire();
        d.Tap(TouchCanvasTemplate.AIM);
        d.Press(TouchCanvasTemplate.JUMP);
        InputSwitchWeapon.SwitchIndex = 2;

        // Loading the title hides the canvas while the stick, fire and jump fingers are still
        // down. No release ever arrives, so hiding must itself clear the state, along with the aim
        // toggle and the chosen weapon.
        d.LoadScene(TouchDriver.TITLE);

        Assert.False(d.Shown);
        Assert.Equal((0f, 0f), d.StickOutput);
        Assert.False(d.Firing);
        Assert.False(PlayerOperation.IsFireStarePressed);
        Assert.False(PlayerOperation.IsJumpPressed);
        Assert.Equal(0, InputSwitchWeapon.SwitchIndex);
    }

    [Fact]
    public void WithoutWidgetsEveryQueryIsAtRest()
    {
        using var host = new Host();

        Assert.Equal(0f, PlayerOperation.StickX);
        Assert.Equal(0f, PlayerOperation.StickY);
        Assert.False(PlayerOperation.IsRunPressed || PlayerOperation.IsSquatPressed || PlayerOperation.IsJumpPressed);
        Assert.Equal(Vector2.Zero, InputAimerAixs.GetAixsDelta);
        // With no widget to hold them, written values are dropped: both read back as at rest.
        PlayerOperation.IsJumpPressed = true;
        InputSwitchWeapon.SwitchIndex = 3;
        Assert.False(PlayerOperation.IsJumpPressed);
        Assert.Equal(0, InputSwitchWeapon.SwitchIndex);
        // Must simply return when there is nothing to let go of.
        PlayerOperation.Die();
    }

    /// <summary>
    /// A tap first shows or hides the picture by isZhan as it was, then flips isZhan. The first tap
    /// finds false, hides the picture and sets true; the second finds true, shows it and sets
    /// false. So the picture is visible after an even number of taps, when the flag is false again.
    /// </summary>
    [Theory]
    [InlineData(1, false, false)]
    [InlineData(2, false, true)]
    [InlineData(3, false, false)]
    [InlineData(4, false, true)]
    [InlineData(1, true, false)]
    [InlineData(2, true, true)]
    public void TheStandUpPictureFollowsTheStateBeforeEachTapWhichThenFlips(int taps, bool crouched, bool shown)
    {
        using var d = TouchDriver.Start();
        var squat = d.Widget<InputSquat>(TouchCanvasTemplate.SQUAT);
        var stand = squat.Transform.Find(InputSquat.STAND_IMAGE_NAME)!.Owner;
        Assert.False(stand.ActiveSelf);
        // A button on top of the controls, as a screen would wire the handler.
        var button = UiParts.Place(d.Canvas.Owner, "StandUp", UiParts.Centre, Vector2.Zero, new Vector2(100f, 100f));
        UiParts.Button(button, squat, nameof(InputSquat.ChangeImage));
        if (crouched) d.Tap(TouchCanvasTemplate.SQUAT);

        for (int i = 0; i < taps; i++) d.Tap(button);

        Assert.Equal(shown, stand.ActiveSelf);
        Assert.Equal(taps % 2 == 1, squat.isZhan);
        // The picture handler leaves the crouch itself as it was.
        Assert.Equal(crouched, PlayerOperation.IsSquatPressed);
    }
}
