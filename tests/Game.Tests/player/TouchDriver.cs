namespace Game.Tests.Player;

/// <summary>
/// Plays the battle controls as a person would: one host with the scene list of the game (consent,
/// splash, title, two levels), the touch canvas from its template and, when asked, the battle
/// screen. It touches the stick, the look pad and the buttons through injected pointer events and
/// reads what the widgets and the HUD show.
/// </summary>
public sealed class TouchDriver : IDisposable
{
    public const int CONSENT = 0;
    public const int SPLASH = 1;
    public const int TITLE = 2;
    public const int LEVEL = 3;
    public const int ONLINE_LEVEL = 4;
    public const string LEVEL_NAME = "Mountain Pass";
    public const float MAP_HALF_SIZE = 500f;

    public const int STICK_FINGER = 1;
    public const int LOOK_FINGER = 2;
    public const int FIRE_FINGER = 3;
    public const int BUTTON_FINGER = 4;
    public const int OTHER_FINGER = 5;

    public readonly Host Host;
    public readonly InputCancasRoot Canvas;
    public readonly LookProbe Look;
    public IngameUi? Hud { get; private set; }
    public OverlayUi? Overlay { get; private set; }
    public ScoreUi? Score { get; private set; }
    public InGameWeaponBagUI? Bag { get; private set; }

    private TouchDriver(Host host, InputCancasRoot canvas, LookProbe look)
    {
        Host = host;
        Canvas = canvas;
        Look = look;
    }

    public InputSystem Input => Host.Module<InputSystem>();

    /// <summary>
    /// A process at the first level of an offline battle with the touch canvas shown; the screen
    /// size is set before anything is laid out.
    /// </summary>
    public static TouchDriver Start(int screenWidth = Screen.DefaultWidth, int screenHeight = Screen.DefaultHeight,
        bool withHud = false, bool loadLevel = true, bool developmentBuild = false)
    {
        var host = new Host();
        Screen.SetResolution(screenWidth, screenHeight);
        Device.IsDevelopmentBuild = developmentBuild;
        // An offline skirmish, as its start screen leaves it.
        BattleServer.SelectedNetworkMode = false;
        Scenes.Register("Consent", _ => { });
        Scenes.Register("Splash", _ => { });
        Scenes.Register(InputCancasRoot.TITLE_SCENE, _ => { });
        // Each level carries the camera that takes the minimap's picture.
        Scenes.Register(LEVEL_NAME, _ => MinimapTemplate.BuildCamera(Vector3.Zero, MAP_HALF_SIZE));
        Scenes.Register("Island", _ => MinimapTemplate.BuildCamera(Vector3.Zero, MAP_HALF_SIZE));
        EffectsContent.Install();
        UiContent.Register();

        var canvas = World.Instantiate(Resources.Load(UiContent.TOUCH_CANVAS_PATH)!).GetComponent<InputCancasRoot>()!;
        var look = new SceneObject("Look Probe").AddComponent<LookProbe>();
        World.KeepAcrossLoads(look.Owner);
        var driver = new TouchDriver(host, canvas, look);
        host.Step();
        if (loadLevel) driver.LoadScene(LEVEL);
        if (withHud) driver.CreateHud();
        return driver;
    }

    /// <summary>Loads a scene by build index and steps until its objects have started.</summary>
    public void LoadScene(int index)
    {
        Scenes.Load(index);
        Host.Step(2);
    }

    /// <summary>The battle screen of a match start.</summary>
    public void CreateHud()
    {
        var screen = World.Instantiate(Resources.Load(UiContent.HUD_PATH)!);
        Hud = screen.GetComponentInChildren<IngameUi>(true);
        Overlay = screen.GetComponentInChildren<OverlayUi>(true);
        Score = screen.GetComponentInChildren<ScoreUi>(true);
        Bag = screen.GetComponentInChildren<InGameWeaponBagUI>(true);
        Host.Step();
    }

    public void Dispose() => Host.Dispose();

    // Finding widgets ------------------------------------------------------------------------------------

    public SceneObject Object(string name) =>
        Canvas.Transform.FindDeep(name)?.Owner ?? throw new InvalidOperationException($"The touch canvas has no '{name}'.");

    public T Widget<T>(string name) where T : class =>
        Object(name).GetComponent<T>() ?? throw new InvalidOperationException($"'{name}' carries no {typeof(T).Name}.");

    public InputJoyStick Stick => Widget<InputJoyStick>(TouchCanvasTemplate.STICK);

    public static Vector2 CentreOf(SceneObject obj) => RectLayout.For(obj).ScreenRect.Center;

    /// <summary>The centre of the stick's base, where a finger starts a push.</summary>
    public Vector2 StickCentre
    {
        get
        {
            var p = Stick.mImgBg!.Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>A point of the look pad that no button covers.</summary>
    public Vector2 LookPadPoint => new(0.52f * Screen.Width, 0.65f * Screen.Height);

    // Touching -------------------------------------------------------------------------------------------

    /// <summary>Puts a finger on the stick and pushes it towards an angle (0 right, 90 forward) by a share of its travel; it stays down.</summary>
    public void PushStick(float angleDegrees, float shareOfRadius)
    {
        var from = StickCentre;
        if (!Input.IsPointerDown(STICK_FINGER))
        {
            Input.Down(STICK_FINGER, from);
            Host.Step();
        }
        MoveStick(angleDegrees, shareOfRadius);
    }

    /// <summary>Moves the finger already on the stick.</summary>
    public void MoveStick(float angleDegrees, float shareOfRadius)
    {
        float a = angleDegrees * MathF.PI / 180f;
        var to = StickCentre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (shareOfRadius * Stick.mRadius);
        Input.Move(STICK_FINGER, to);
        Host.Step();
    }

    public void ReleaseStick()
    {
        Input.Up(STICK_FINGER, StickCentre);
        Host.Step();
    }

    /// <summary>A finger goes down on a widget of the canvas and stays.</summary>
    public void Press(string name, int finger = BUTTON_FINGER)
    {
        Input.Down(finger, CentreOf(Object(name)));
        Host.Step();
    }

    public void Release(string name, int finger = BUTTON_FINGER)
    {
        Input.Up(finger, CentreOf(Object(name)));
        Host.Step();
    }

    /// <summary>Down and up on a widget of the canvas.</summary>
    public void Tap(string name, int finger = BUTTON_FINGER) => Host.Step(Input.Tap(CentreOf(Object(name)), finger));

    /// <summary>Down and up on any widget (a HUD button, say).</summary>
    public void Tap(SceneObject widget, int finger = BUTTON_FINGER) => Host.Step(Input.Tap(CentreOf(widget), finger));

    public void HoldFire(string name = TouchCanvasTemplate.FIRE, int finger = FIRE_FINGER) => Press(name, finger);

    public void ReleaseFire(string name = TouchCanvasTemplate.FIRE, int finger = FIRE_FINGER) => Release(name, finger);

    /// <summary>A finger on the look pad moves by a pixel offset in one frame and lifts; returns the look delta the frame saw.</summary>
    public Vector2 SwipeLookPad(Vector2 by)
    {
        var from = LookPadPoint;
        Input.Down(LOOK_FINGER, from);
        Host.Step();
        Look.Clear();
        Input.Move(LOOK_FINGER, from + by);
        Host.Step();
        var seen = Look.Total;
        Input.Up(LOOK_FINGER, from + by);
        Host.Step();
        return seen;
    }

    // Reading --------------------------------------------------------------------------------------------

    public (float X, float Y) StickOutput => (PlayerOperation.StickX, PlayerOperation.StickY);

    public bool Firing => PlayerOperation.IsFirePressed;

    public bool Running => PlayerOperation.IsRunPressed;

    public bool Shown => Canvas.Owner.ActiveSelf;

    /// <summary>The crosshair's width as a multiple of its rest width.</summary>
    public float CrosshairSpread => Hud!.sightTexture!.Size.X / Hud.sightHorizontal;

    public string OverlayText => Overlay!.overlayText!.Value;
}
