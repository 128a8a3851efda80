/*
 * Assembles a root object with its canvas, InputCancasRoot and PlayerOperation, then lets one
 * helper per group add controls below it. Input takes two paths: plain buttons call an
 * InputCancasRoot method by name, while the pad, stick, fire and stance controls carry their own
 * input component beside an image that catches touches. InputCancasRoot also receives references
 * to the parts it has to change later. The look pad has to be built before the fire buttons,
 * because two of them are given its component.
 */
using static Game.Content.UiParts;

namespace Game.Content;

/// <summary>
/// The on-screen battle controls: the look pad over the right of the screen with the sensitivity
/// slider beside it, the movement stick at the bottom left, three fire buttons (two also aim),
/// the aim, run, crouch, prone, jump, reload and grenade buttons, the auto-fire switch, the
/// vehicle buttons, the settings button, the network-error panel and the frame-rate text.
/// Laid out for a 1920 x 1080 screen against its corners.
/// </summary>
public static class TouchCanvasTemplate
{
    public const string NAME = "InputCancasRoot";
    public const string LOOK_PAD = "LookPad";
    public const string STICK = "JoyStick";
    public const string FIRE = "Fire";
    public const string FIRE_LEFT = "FireLeft";
    public const string FIRE_TOP = "FireTop";
    public const string AIM = "Aim";
    public const string RUN = "Run";
    public const string SQUAT = "Squat";
    public const string CREEP = "Creep";
    public const string JUMP = "Jump";
    public const string RELOAD = "Reload";
    public const string GRENADE = "Grenade";
    public const string AUTO_SHOT = "AutoShot";
    public const string CAR_OUT = "CarOut";
    public const string CAR_SWITCH = "CarSwitch";
    public const string SETTINGS = "Settings";
    public const string NET_ERROR = "NetError";
    public const string OPEN_SLIDER = "OpenSlider";
    public const string CLOSE_SLIDER = "CloseSlider";

    /// <summary>The canvas draws below the HUD, whose few buttons must stay reachable.</summary>
    public const int SORT_ORDER = 10;

    /// <summary>The stick's dead zone as a fraction of its travel.</summary>
    public const float STICK_DEAD_ZONE = 0.2f;

    /// <summary>
    /// Keep the default between the two bounds, since the slider and its label are both set from it
    /// without a check here.
    /// </summary>
    public const float SENSITIVITY_MIN = 0f;
    public const float SENSITIVITY_MAX = 50f;
    public const float SENSITIVITY_DEFAULT = 10f;

    private static readonly Color ButtonColour = new(1f, 1f, 1f, 0.6f);
    private static readonly Color MarkColour = new(1f, 0.85f, 0.2f, 0.9f);

    /// <summary>
    /// Returns a root without a parent. UiContent registers this method as a template, so its
    /// signature has to keep fitting Templates.Register.
    /// </summary>
    public static SceneObject Build()
    {
        var root = new SceneObject(NAME);
        Canvas(root, SORT_ORDER);
        var canvas = root.AddComponent<InputCancasRoot>();
        root.AddComponent<PlayerOperation>();

        // Made first for two reasons: the fire buttons need its component, and the buttons added
        // later then follow it in sibling order, so the wide pad does not cover them.
        var lookPad = AddLookPad(root);
        AddSensitivitySlider(root, canvas);
        AddStick(root);
        canvas.fireFillImage = AddFire(root, FIRE, BottomRight, new Vector2(-230f, 260f), 200f, lookPad);
        // Null instead of the pad: a finger on the left fire button has no pad to turn the view
        // with, unlike the other two.
        canvas.fireFillImage2 = AddFire(root, FIRE_LEFT, BottomLeft, new Vector2(180f, 640f), 150f, null);
        canvas.fireFillImage3 = AddFire(root, FIRE_TOP, TopRight, new Vector2(-200f, -420f), 150f, lookPad);
        AddToggles(root);
        AddAutoShot(root, canvas);
        AddVehicleButtons(root, canvas);

        var settings = Place(root, SETTINGS, TopRight, new Vector2(-60f, -60f), new Vector2(80f, 80f));
        Button(settings, canvas, nameof(InputCancasRoot.OpenSettings), ButtonColour);

        var fps = Place(root, "ClientStatus", TopLeft, new Vector2(100f, -20f), new Vector2(180f, 30f));
        canvas.clientStatus = Text(fps, "", 18, TextAlignment.MiddleLeft);

        var hiddenSlider = Place(root, "Sliddd", TopLeft, new Vector2(200f, -60f), new Vector2(300f, 30f));
        // Left non-interactable, so its background catches no touches and only code moves the
        // value between 0 and 1.
        canvas.sliddd = Slider(hiddenSlider, 0f, 1f, 0f);

        // Added last so that its full-screen panel comes after the other controls in sibling
        // order.
        AddNetworkError(root, canvas);
        return root;
    }

    private static InputAimerAixs AddLookPad(SceneObject root)
    {
        // From 45% of the width to the right edge at full height: on a 1920-unit canvas it starts
        // at 864 and is 1056 wide.
        var pad = Span(root, LOOK_PAD, new Vector2(0.45f, 0f), Vector2.One);
        // Pointers are caught by images, so without this invisible one the pad would get no
        // touches.
        TouchArea(pad);
        return pad.AddComponent<InputAimerAixs>();
    }

    // The look pad reads the slider by name, as its sibling.
    private static void AddSensitivitySlider(SceneObject root, InputCancasRoot canvas)
    {
        var panel = Place(root, InputAimerAixs.SLIDER_NAME, TopRight, new Vector2(-330f, -150f), new Vector2(400f, 40f));
        // The flag is needed because Slider defaults to a display-only one, whose background
        // ignores pointers as well.
        Slider(panel, SENSITIVITY_MIN, SENSITIVITY_MAX, SENSITIVITY_DEFAULT, interactable: true);
        // The cast drops any fraction, so a default of 10.5 would read "10"; the invariant culture
        // keeps the digits the same on every device.
        Label(panel, ((int)SENSITIVITY_DEFAULT).ToString(System.Globalization.CultureInfo.InvariantCulture), 20);
        canvas.slider = panel;

        var open = Place(root, OPEN_SLIDER, TopRight, new Vector2(-80f, -150f), new Vector2(60f, 60f));
        Button(open, canvas, nameof(InputCancasRoot.OpenSliderModifierShower), ButtonColour);
        canvas.open_slider = open;
        // Lies exactly over the open button, with the same anchor, offset and size.
        // InputCancasRoot gets both objects, so it can show one or the other.
        var close = Place(root, CLOSE_SLIDER, TopRight, new Vector2(-80f, -150f), new Vector2(60f, 60f));
        Button(close, canvas, nameof(InputCancasRoot.CloseSliderModifierShower), ButtonColour);
        canvas.close_slider = close;
    }

    private static void AddStick(SceneObject root)
    {
        // The touch square is twice as wide as the 240-unit background drawn in it, so a thumb may
        // land well outside the picture and still reach the stick.
        var area = Place(root, STICK, BottomLeft, new Vector2(280f, 280f), new Vector2(480f, 480f));
        TouchArea(area);
        var stick = area.AddComponent<InputJoyStick>();
        stick.criticalValue = STICK_DEAD_ZONE;
        stick.FixedBackGround = true;
        stick.mImgBg = Image(Place(area, "Bg", Centre, Vector2.Zero, new Vector2(240f, 240f)), ButtonColour);
        // Added after the background to lie over it. Neither picture catches pointers, which
        // leaves the touches to the area itself.
        stick.mImgCenter = Image(Place(area, "Center", Centre, Vector2.Zero, new Vector2(110f, 110f)), Color.White);
    }

    /// <summary>
    /// Returns the sweep image, not the button, because that is what Build stores for later
    /// changes. A null lookPad is allowed and is passed on as it is.
    /// </summary>
    private static Image AddFire(SceneObject root, string name, Vector2 anchor, Vector2 position, float size, InputAimerAixs? lookPad)
    {
        var button = Place(root, name, anchor, position, new Vector2(size, size));
        Image(button, ButtonColour, true);
        var fire = button.AddComponent<InputFire>();
        fire.m_pInputAimerAixs = lookPad;
        // Covers the button but catches no pointers, so presses still reach the button's own
        // image.
        var sweep = Image(Fill(button, "Sweep"), new Color(0f, 0f, 0f, 0.5f));
        sweep.Type = ImageType.Filled;
        sweep.FillMethod = FillMethod.Radial360;
        // The amount is a share of a full turn: 0 hides the sweep and 0.25 would darken a quarter
        // of the button.
        sweep.FillAmount = 0f;
        return sweep;
    }

    /// <summary>
    /// None of these has a Button component or a named call; each pairs an image that catches
    /// touches with an input component on the same object, so removing the image would leave the
    /// control deaf.
    /// </summary>
    private static void AddToggles(SceneObject root)
    {
        var aim = Place(root, AIM, BottomRight, new Vector2(-470f, 210f), new Vector2(130f, 130f));
        Image(aim, ButtonColour, true);
        aim.AddComponent<InputFireStare>();

        var run = Place(root, RUN, BottomLeft, new Vector2(440f, 600f), new Vector2(120f, 120f));
        Image(run, ButtonColour, true);
        var input = run.AddComponent<InputRun>();
        // All four marks fill the same button, and they are told apart only by the InputRun field
        // each is assigned to.
        input.img_active = Mark(run, "RunOn");
        input.img_active2 = Mark(run, "RunOn2");
        input.img_no_active = Mark(run, "RunOff");
        input.img_no_active2 = Mark(run, "RunOff2");

        var squat = Place(root, SQUAT, BottomRight, new Vector2(-470f, 70f), new Vector2(110f, 110f));
        Image(squat, ButtonColour, true);
        var crouch = squat.AddComponent<InputSquat>();
        crouch.active = Mark(squat, "Active");
        // Not assigned to a field: its name comes from InputSquat's own constant, so use that
        // constant when renaming it. It starts hidden, while the "Active" mark is left on.
        Mark(squat, InputSquat.STAND_IMAGE_NAME).SetActive(false);

        var creep = Place(root, CREEP, BottomRight, new Vector2(-340f, 70f), new Vector2(110f, 110f));
        Image(creep, ButtonColour, true);
        creep.AddComponent<InputCreep>().active = Mark(creep, "Active");

        var jump = Place(root, JUMP, BottomRight, new Vector2(-90f, 480f), new Vector2(120f, 120f));
        Image(jump, ButtonColour, true);
        jump.AddComponent<InputJump>();

        var reload = Place(root, RELOAD, BottomRight, new Vector2(-430f, 380f), new Vector2(110f, 110f));
        Image(reload, ButtonColour, true);
        reload.AddComponent<InputReload>();

        var grenade = Place(root, GRENADE, BottomRight, new Vector2(-610f, 90f), new Vector2(110f, 110f));
        Image(grenade, ButtonColour, true);
        grenade.AddComponent<InputFragger>();

        // Has no size and no image, so it cannot be touched; the object is only there to carry the
        // component.
        Place(root, "SwitchWeapon", Centre, Vector2.Zero, Vector2.Zero).AddComponent<InputSwitchWeapon>();
    }

    private static void AddAutoShot(SceneObject root, InputCancasRoot canvas)
    {
        var group = Place(root, AUTO_SHOT, TopRight, new Vector2(-200f, -260f), new Vector2(220f, 70f));
        Button(group, canvas, nameof(InputCancasRoot.OnEnableAutoShotChanged), ButtonColour);
        canvas.autoShotSuport = group;
        canvas.autoShotTxt = Label(group, "", 22);
        canvas.autoShotToggle = Mark(group, "On");
        // Image returns the component, while this field holds the object, hence Owner. The zero
        // offset puts the icon on the group's top right corner, and the badge below mirrors it at
        // the top left.
        canvas.autoShotAdIcon = Image(Place(group, "AdIcon", TopRight, Vector2.Zero, new Vector2(40f, 40f)), MarkColour).Owner;
        canvas.imgAdAutoFire = Image(Place(group, "AdBadge", TopLeft, Vector2.Zero, new Vector2(40f, 40f)), MarkColour).Owner;
    }

    private static void AddVehicleButtons(SceneObject root, InputCancasRoot canvas)
    {
        // Anchored to the middle of the right edge. The centres of the two vehicle buttons are 100
        // units apart and each is 80 high, which leaves a gap of 20.
        var use = Place(root, CAR_OUT, new Vector2(1f, 0.5f), new Vector2(-160f, 40f), new Vector2(180f, 80f));
        Button(use, canvas, nameof(InputCancasRoot.ClickTakeCar), ButtonColour);
        // The caption starts empty, so the button shows no words until its text is set.
        Label(use, "", 26);
        canvas.carout = use;

        var seat = Place(root, CAR_SWITCH, new Vector2(1f, 0.5f), new Vector2(-160f, -60f), new Vector2(180f, 80f));
        Button(seat, canvas, nameof(InputCancasRoot.ClickSwitchSeat), ButtonColour);
        canvas.carswitch = seat;
    }

    private static void AddNetworkError(SceneObject root, InputCancasRoot canvas)
    {
        var panel = Fill(root, NET_ERROR);
        // Catches pointers over the whole screen, so while the panel is active only its own button
        // can be tapped.
        Image(panel, new Color(0f, 0f, 0f, 0.8f), true);
        Text(Place(panel, "Message", Centre, new Vector2(0f, 60f), new Vector2(800f, 80f)), "网络连接已断开", 36);
        var back = Place(panel, "Back", Centre, new Vector2(0f, -80f), new Vector2(260f, 90f));
        Button(back, canvas, nameof(InputCancasRoot.OnClickNeterror));
        Label(back, "确定", 30);
        canvas.neterr = panel;
    }

    /// <summary>
    /// Lays a coloured state mark over a button. It catches no pointers, so the button still gets
    /// the touch, and the object is returned so that callers can switch it on and off.
    /// </summary>
    private static SceneObject Mark(SceneObject parent, string name)
    {
        var mark = Fill(parent, name);
        Image(mark, MarkColour);
        return mark;
    }
}
