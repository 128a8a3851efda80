namespace Shell.Tests;

/// <summary>
/// One run of the app on the headless host: its own data folders (kept across runs of the same
/// fixture), a driven wall clock, a fake web, the store-account bridge, and the scenes from the
/// launch scene on.
/// </summary>
public sealed class ShellApp : IDisposable
{
    public static readonly DateTime Start = new(2026, 3, 14, 9, 0, 0, DateTimeKind.Utc);

    private readonly bool ownsFolders;

    private ShellApp(string data, string readOnly, bool ownsFolders)
    {
        DataFolder = data;
        ReadOnlyFolder = readOnly;
        this.ownsFolders = ownsFolders;
    }

    public string DataFolder { get; }

    public string ReadOnlyFolder { get; }

    public Host Host { get; private set; } = null!;

    public InputSystem Input => Host.Module<InputSystem>();

    public ManualWallClock Clock { get; private set; } = null!;

    public FakeHttpTransport Web { get; private set; } = null!;

    public BridgeFake StoreAccount { get; private set; } = null!;

    /// <summary>Folders of a first install: the shipped game-data document, or the given text in its place.</summary>
    public static ShellApp Install(string? gameData = null)
    {
        var root = Directory.CreateTempSubdirectory("shell-app").FullName;
        var app = new ShellApp(Path.Combine(root, "data"), Path.Combine(root, "readonly"), true);
        Directory.CreateDirectory(app.DataFolder);
        Directory.CreateDirectory(app.ReadOnlyFolder);
        var document = gameData ?? File.ReadAllText(Path.Combine(GameDataDocument.ShippedFolder, GameDataDocument.FILE_NAME));
        File.WriteAllText(Path.Combine(app.ReadOnlyFolder, GameDataDocument.FILE_NAME), document);
        return app;
    }

    public string GameDataPath => Path.Combine(ReadOnlyFolder, GameDataDocument.FILE_NAME);

    /// <summary>Starts a process: registers what a launch registers, and steps until the launch scene is up.</summary>
    public ShellApp Launch(Action? beforeFirstScene = null)
    {
        Host?.Dispose();
        Host = new Host(new HostOptions { PersistentDataPath = DataFolder, ReadOnlyDataPath = ReadOnlyFolder });
        Clock = new ManualWallClock(Start);
        WallClock.Use(Clock);
        Web = new FakeHttpTransport();
        Http.UseTransport(Web);
        StoreAccount = AndroidBridge.Register(XiaoMiLoginMgr.BridgeClass);
        BattleContent.Register();
        ShellScenes.Register();
        BuiltInLevels.Register();
        beforeFirstScene?.Invoke();
        Scenes.Load(0);
        Host.Step();
        return this;
    }

    public void Tap(Component widget) => Host.Step(Input.TapOn(widget));

    public SceneObject Object(string path)
    {
        foreach (var root in Scenes.Active.RootObjects)
        {
            if (root.Name == path) return root;
            var found = root.Transform.FindDeep(path);
            if (found != null) return found.Owner;
        }
        throw new InvalidOperationException("no object " + path + " in " + Scenes.Active);
    }

    public Button ButtonNamed(string name) => Object(name).GetComponent<Button>()!;

    /// <summary>An active object of that name in the active scene or among the objects kept across loads.</summary>
    public SceneObject AnyObject(string name) =>
        World.FindAll<Transform>().FirstOrDefault(t => t.Owner.Name == name)?.Owner
        ?? throw new InvalidOperationException("no active object " + name + " in " + Scenes.Active + " or the kept objects");

    /// <summary>Opens a dropdown by a tap and taps one of its options.</summary>
    public void Choose(Dropdown dropdown, int option)
    {
        Tap(dropdown);
        Assert.True(dropdown.IsExpanded, dropdown.Name + " did not open");
        Host.Step(Input.Tap(dropdown.Items[option].ScreenRect.Center));
    }

    /// <summary>Taps a field, rubs out its text, types the new text and submits it.</summary>
    public void Type(InputField field, string text)
    {
        Tap(field);
        Input.Type(new string('\b', field.Text.Length) + text + "\n");
        Host.Step();
    }

    /// <summary>
    /// Presses a horizontal slider and drags it to that fraction of its width; the ends by dragging
    /// past them, since the right edge itself lies outside the slider.
    /// </summary>
    public void Slide(Slider slider, float fraction)
    {
        var rect = RectLayout.For(slider.Owner).ScreenRect;
        float x = rect.X + rect.Width * fraction;
        if (fraction >= 1f) x += rect.Width;
        else if (fraction <= 0f) x -= rect.Width;
        Host.Step(Input.Drag(0, rect.Center, new Vector2(x, rect.Center.Y), 4));
    }

    /// <summary>Steps until the scene of that name is active, within a bounded number of frames.</summary>
    public void StepUntilScene(string name, float maxSeconds = 5f) =>
        Assert.True(Host.RunUntil(() => Scenes.Active.Name == name, maxSeconds), "never reached " + name + "; at " + Scenes.Active);

    /// <summary>Steps until the game-data load has run (its last log line).</summary>
    public void StepFrames(int frames) => Host.Step(frames);

    public void Dispose()
    {
        Host?.Dispose();
        if (!ownsFolders) return;
        try
        {
            Directory.Delete(Path.GetDirectoryName(DataFolder)!, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
