/*
 * Checks the two sources of display language: the code the player chose, which GameManager holds
 * and announces to the multiLang handlers, and the device language, which the Language component
 * reads. The first test runs the installed app through a change and a restart. The others build a
 * few objects in a bare Host and step it once so that the components run, or query ConfigLanguage
 * directly.
 */
namespace Shell.Tests.Shell;

public sealed class LanguageTests
{
    [Fact]
    public void ALanguageChangeReachesEveryHandlerEvenPastOneThatFails()
    {
        LogGuard.Expect("language handler failed");
        using var app = ShellApp.Install();
        // Writes the consent into the app's data folder before Launch, so the start goes on to the
        // title without a tap. The block ends first, so this host is gone when the app's own one
        // starts.
        using (new Host(new HostOptions { PersistentDataPath = app.DataFolder }))
        {
            Prefs.SetString(PrivacyurlPanel.PrivacyKey, PrivacyurlPanel.AgreementValue);
            Prefs.Save();
        }
        app.Launch();
        app.StepUntilScene(BuiltInLevels.TITLE_SCENE);
        app.StepFrames(3);
        var picture = new SceneObject("Badge");
        var image = picture.AddComponent<Image>();
        var pictures = picture.AddComponent<multiLangImageHandler>();
        (pictures.cn, pictures.en, pictures.ft) = (Sprite("cn"), Sprite("en"), Sprite("ft"));
        // An exception in a plain multicast call skips the handlers subscribed after it, so each
        // handler has to be called under its own guard.
        GameManager.onLanguageChanged += _ => throw new InvalidOperationException("broken widget");
        app.StepFrames(1);
        var labels = World.FindAll<multiLangHandler>();
        Assert.All(labels, l => Assert.Equal(l.cn, l.text!.Value));

        app.Tap(app.ButtonNamed(ShellScenes.SETTINGS));
        app.Tap(app.ButtonNamed("en"));

        Assert.Equal("en", GameManager.gameLanguage);
        Assert.Equal("en", Prefs.GetString(ChangeLangButtons.LangKey));
        // Assert.All passes on an empty list, so this line keeps the checks on the labels from
        // passing with nothing checked.
        Assert.NotEmpty(labels);
        Assert.All(labels, l => Assert.Equal(l.en, l.text!.Value));
        Assert.Equal("en", image.Sprite!.Name);
        Assert.Equal("Single player", app.ButtonNamed(ShellScenes.OFFLINE).GetComponentInChildren<Text>(includeInactive: true)!.Value);

        // The restart proves that the stored code is read back and applied, as nobody taps a
        // language this time.
        app.Launch();
        app.StepUntilScene(BuiltInLevels.TITLE_SCENE);
        app.StepFrames(3);
        Assert.Equal("en", GameManager.gameLanguage);
        Assert.Equal("Single player", app.ButtonNamed(ShellScenes.OFFLINE).GetComponentInChildren<Text>(includeInactive: true)!.Value);
    }

    private static Sprite Sprite(string name) => new(name, null, new Rect(0f, 0f, 1f, 1f));

    [Theory]
    [InlineData("cn", "中")]
    [InlineData("en", "En")]
    [InlineData("ft", "繁")]
    [InlineData("jp", "繁")]
    public void AHandlerCreatedAfterAChangeShowsTheCurrentLanguage(string code, string shown)
    {
        using var host = new Host();
        // The language is set before the handler exists, so no change notice can reach it and it
        // must read the current code itself. "jp" has no text of its own and ends at the ft text.
        GameManager.SetupLanguage(code);
        var obj = new SceneObject("Label");
        var text = obj.AddComponent<Text>();
        var handler = obj.AddComponent<multiLangHandler>();
        (handler.cn, handler.en, handler.ft) = ("中", "En", "繁");

        host.Step();

        Assert.Equal(shown, text.Value);
    }

    [Theory]
    [InlineData(SystemLanguage.ChineseSimplified, "简体", "CN")]
    [InlineData(SystemLanguage.Chinese, "简体", "CN")]
    [InlineData(SystemLanguage.ChineseTraditional, "English", "EN")]
    [InlineData(SystemLanguage.English, "English", "EN")]
    public void TheDeviceLanguagePicksTheTextOrTheChild(SystemLanguage device, string text, string child)
    {
        using var host = new Host();
        Device.SystemLanguage = device;
        var labelled = new SceneObject("Labelled");
        var label = labelled.AddComponent<Text>();
        var l1 = labelled.AddComponent<Language>();
        (l1.m_CN, l1.m_EN) = ("简体", "English");
        // This object has no Text, so Language switches its children by name instead: for English,
        // "EN" stays active and "CN" is turned off.
        var switched = new SceneObject("Switched");
        var cn = new SceneObject("CN");
        var en = new SceneObject("EN");
        cn.Transform.SetParent(switched.Transform, false);
        en.Transform.SetParent(switched.Transform, false);
        switched.AddComponent<Language>();

        host.Step();

        Assert.Equal(text, label.Value);
        Assert.Equal(child == "CN", cn.ActiveSelf);
        Assert.Equal(child == "EN", en.ActiveSelf);
    }

    [Fact]
    public void AnEmptyChosenTextShowsNullAndADropdownTakesThePieces()
    {
        using var host = new Host();
        Device.SystemLanguage = SystemLanguage.English;
        var empty = new SceneObject("Empty");
        var text = empty.AddComponent<Text>();
        // Only m_CN is filled while the device is English, so the chosen text is empty and the
        // label shows the word "Null".
        empty.AddComponent<Language>().m_CN = "中文";
        var list = new SceneObject("List");
        var dropdown = list.AddComponent<Dropdown>();
        dropdown.AddOptions(new[] { "a", "b", "c" });
        // The text is split at the underscore and its pieces replace the options by position. Two
        // pieces for three options leave "c" as it was.
        list.AddComponent<Language>().m_EN = "Easy_Normal";

        host.Step();

        Assert.Equal("Null", text.Value);
        Assert.Equal(new[] { "Easy", "Normal", "c" }, dropdown.Options.Select(o => o.Text));
    }

    [Fact]
    public void TheLanguageAssetIsLoadedOnceAndEmptyWhenMissing()
    {
        using var host = new Host();

        var first = ConfigLanguage.Get();
        // The asset is registered after the first Get, which already kept an empty instance, so
        // later calls return that instance and not this one.
        Resources.RegisterAsset("Config/Language/cn", new ConfigLanguage { WinText = "胜利" });

        Assert.Same(first, ConfigLanguage.Get());
        Assert.Equal("", first.WinText);
    }
}
