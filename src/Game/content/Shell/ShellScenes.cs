/*
 * Registers the builders of the consent, splash and title scenes, which put their objects together
 * by code when they run. Each builder makes a canvas through CanvasRoot, adds the scene's main
 * component to it, and then hangs widgets below that call the component's methods by name. The
 * title is split into four full-size steps kept in SceneGameLogin.obj_step: main menu, single
 * player, settings and class selection. Its larger parts come from SkirmishSetupPanel,
 * OptionsPanel, InfantryPanel and NoticeWidgets.
 */
using static Game.Content.UiParts;

namespace Game.Content;

/// <summary>
/// The scenes before the first level: the consent scene the app launches into (index 0), the
/// splash (1) and the title "GameLogin" (2). Levels follow from index 3.
/// </summary>
public static class ShellScenes
{
    public const string CANVAS = "Canvas";
    public const string PRIVACY_PANEL = "PrivacyPanel";
    public const string AGREE = "Agree";
    public const string REFUSE = "Refuse";
    /// <summary>
    /// Joined with the step's index to name its object, from "Step0" to "Step3".
    /// </summary>
    public const string STEP_PREFIX = "Step";
    public const string OFFLINE = "OffLine";
    public const string ONLINE = "OnLine";
    public const string SETTINGS = "Setting";
    public const string BACK = "Back";
    public const string NEW_GAME = "NewGame";
    public const string LANGUAGE = "Language";

    /// <summary>Puts the shell's templates and the three scenes at indexes 0 to 2 of the current host's build list.</summary>
    public static void Register()
    {
        // The lambdas below put off the building, so registering creates no scene objects by
        // itself, and the templates are in place before a scene builder can run.
        ShellTemplates.Register();
        Scenes.Register(BuiltInLevels.CONSENT_SCENE, _ => BuildConsent());
        Scenes.Register(BuiltInLevels.SPLASH_SCENE, _ => BuildSplash());
        Scenes.Register(BuiltInLevels.TITLE_SCENE, _ => BuildTitle());
    }

    /// <summary>
    /// The component added to the canvas is a PrivacyurlPanel, while the buttons take their method
    /// names from PrivacyTerms. The calls are bound by name, so the component must offer those
    /// methods.
    /// </summary>
    private static void BuildConsent()
    {
        // The objects that live for the whole run start in the launch scene.
        Survivor("XiaoMiLoginMgr").AddComponent<XiaoMiLoginMgr>();
        Survivor("UmengSDKHost").AddComponent<UmengSDKHost>();
        AdSystem.EnsureHub();

        var canvas = CanvasRoot();
        var consent = canvas.AddComponent<PrivacyurlPanel>();
        var panel = Fill(canvas, PRIVACY_PANEL);
        Image(panel, new Color(0f, 0f, 0f, 0.9f), true);
        Text(Place(panel, "Message", Centre, new Vector2(0f, 120f), new Vector2(1200f, 300f)), "请阅读并同意用户协议与隐私政策", 34);
        Labelled(Place(panel, AGREE, Centre, new Vector2(-220f, -160f), new Vector2(300f, 100f)), consent, nameof(PrivacyTerms.YesButon), "同意");
        Labelled(Place(panel, REFUSE, Centre, new Vector2(220f, -160f), new Vector2(300f, 100f)), consent, nameof(PrivacyTerms.NoButon), "不同意");
        Labelled(Place(panel, "Agreement", Centre, new Vector2(-220f, -20f), new Vector2(300f, 70f)), consent, nameof(PrivacyTerms.OnAgreement), "用户协议");
        Labelled(Place(panel, "Privacy", Centre, new Vector2(220f, -20f), new Vector2(300f, 70f)), consent, nameof(PrivacyTerms.OnPrivacy), "隐私政策");
        Labelled(Place(panel, "Terms", Centre, new Vector2(0f, -280f), new Vector2(300f, 70f)), consent, nameof(PrivacyTerms.OnQD), "服务条款");
        // The component gets the panel and the parts of two further windows. Those windows hang on
        // the canvas and not in the panel, so switching the panel off does not take them with it.
        consent.PrivacyPanel = panel;
        (consent.YSZCWindows, consent.YSZCBtn, consent.CloseYSZ) = TermsWindow(canvas, "YSZCWindows", "隐私政策");
        (consent.QDWindows, consent.QDBtn, consent.CloseQD) = TermsWindow(canvas, "QDWindows", "服务条款");
    }

    /// <summary>
    /// The hand-over to the title, and the intro sequence timed by the scene's menu transition,
    /// which moves on to the title too.
    /// </summary>
    private static void BuildSplash()
    {
        new SceneObject("Splash").AddComponent<SceneSplash>();
        new SceneObject("GotoMenu").AddComponent<GotoMenu>();
        var canvas = CanvasRoot();
        var intro = canvas.AddComponent<Splash>();
        intro.presentsTextRenderer = Text(Place(canvas, "Presents", Centre, Vector2.Zero, new Vector2(1200f, 200f)), "PRESENTS", 48);
        // Created after the text, which makes it the later child of the canvas.
        intro.overlay = Image(Fill(canvas, "Overlay"), Color.Black);
        // This is the AudioSource that CanvasRoot puts on every canvas root; without it there the
        // field would be null.
        intro.helicopterSound = canvas.GetComponent<AudioSource>();
        // The volume has its peak of 1 at 0.5 and is 0 at both ends, 0 and 1.
        intro.helicopterVolume = new Curve(new CurveKey(0f, 0f), new CurveKey(0.5f, 1f), new CurveKey(1f, 0f));
    }

    /// <summary>
    /// The title component is created first because nearly every button here targets it. The steps
    /// are then built in index order, and the handlers and obj_step rely on those indexes: 0 main,
    /// 1 single player, 2 settings, 3 classes.
    /// </summary>
    private static void BuildTitle()
    {
        new SceneObject("UIManager").AddComponent<UIManager>();
        var canvas = CanvasRoot();
        var title = canvas.AddComponent<SceneGameLogin>();
        // Both loads only fetch a template and hand it to the component; this method makes no copy
        // of either.
        title.manager = Resources.Load(ManagersTemplate.PATH);
        title.canvasTemplate = Resources.Load(UiContent.TOUCH_CANVAS_PATH);
        // A sibling of the steps, not their parent, so a component on it keeps running while a
        // step is switched off.
        title.ui = Fill(canvas, "UI");

        var main = Step(title, 0);
        // The three main buttons stand 140 apart (120, -20, -160) and are 110 high, which leaves a
        // gap of 30 between them.
        Labelled(Place(main, OFFLINE, Centre, new Vector2(0f, 120f), new Vector2(420f, 110f)), title, nameof(SceneGameLogin.OnClickOffLineMode), "单人游戏", "Single player", "單人遊戲");
        Labelled(Place(main, ONLINE, Centre, new Vector2(0f, -20f), new Vector2(420f, 110f)), title, nameof(SceneGameLogin.OnClickOnLineMode), "联网对战", "Online battle", "聯網對戰");
        Labelled(Place(main, SETTINGS, Centre, new Vector2(0f, -160f), new Vector2(420f, 110f)), title, nameof(SceneGameLogin.OnClickPlayerStep1_Setting), "设置", "Settings", "設置");
        var online = Place(main, "OnLineGame", TopLeft, new Vector2(200f, -80f), new Vector2(300f, 90f));
        Labelled(online, title, nameof(SceneGameLogin.OnClickWeaponSelectPanelGo), "联网模式", "Online mode", "聯網模式");
        // The component keeps the button's object here, whereas newGame below takes the Button
        // component.
        title.m_pOnLineGameButton = online;
        var promotion = Place(main, NEW_GAME, TopRight, new Vector2(-200f, -160f), new Vector2(320f, 240f));
        title.newGame = Button(promotion, title, nameof(SceneGameLogin.OnClickNewGame));
        AddNoAdsPanel(main);
        NoticeWidgets.AddToTitle(title.ui, main);
        NoticeWidgets.EnsureVersionOverlay();

        var single = Step(title, 1);
        var singleBack = Place(single, BACK, TopLeft, new Vector2(120f, -70f), new Vector2(200f, 90f));
        // Has to run before the set-up panel is built: it puts the Button on the object, and the
        // next line fetches that component and assumes that it is not null.
        Labelled(singleBack, title, nameof(SceneGameLogin.OnClickPlayerStep2_Back), "返回", "Back", "返回");
        // The panel adds its own call to the same back button, so one click reaches both the title
        // and the set-up menu.
        SkirmishSetupPanel.Build(single, singleBack.GetComponent<Button>()!);
        // The title can be built more than once in a process; Ensure then returns the panel that
        // already exists.
        OptionsPanel.Ensure();

        var settings = Step(title, 2);
        Labelled(Place(settings, BACK, TopLeft, new Vector2(120f, -70f), new Vector2(200f, 90f)), title, nameof(SceneGameLogin.OnClickPlayerStep2_Back), "返回", "Back", "返回");
        var language = Place(settings, LANGUAGE, Centre, Vector2.Zero, new Vector2(600f, 110f));
        // On an object that is always active, so the stored choice applies as the title starts.
        var buttons = title.ui.AddComponent<ChangeLangButtons>();
        // The code "cn" or "en" serves twice, as the object's name and as the argument that its
        // click passes to ChangeLag.
        buttons.cnText = LanguageButton(language, buttons, "cn", new Vector2(-150f, 0f), "中文");
        buttons.enText = LanguageButton(language, buttons, "en", new Vector2(150f, 0f), "English");

        var classes = Step(title, 3);
        Labelled(Place(classes, BACK, TopLeft, new Vector2(120f, -70f), new Vector2(200f, 90f)), title, nameof(SceneGameLogin.OnClickWeaponSelectPanelBack), "返回", "Back", "返回");
        title.m_pUIInfantrySelectPanel = InfantryPanel.Build(classes);
    }

    /// <summary>
    /// Makes an object that is kept when the scene that built it is left. The caller adds the
    /// component that it is there to carry.
    /// </summary>
    private static SceneObject Survivor(string name)
    {
        var obj = new SceneObject(name);
        World.KeepAcrossLoads(obj);
        return obj;
    }

    /// <summary>
    /// The shared start of all three scenes. The canvas sorts at 0, well under the 200 of the
    /// options panel, which therefore shows above the title.
    /// </summary>
    private static SceneObject CanvasRoot()
    {
        var root = new SceneObject(CANVAS);
        UiParts.Canvas(root, 0);
        root.AddComponent<RectLayout>();
        root.AddComponent<AudioSource>();
        return root;
    }

    /// <summary>
    /// Creates a full-size panel under the title's canvas and files it in obj_step at the given
    /// index. It does not decide which step is shown.
    /// </summary>
    private static SceneObject Step(SceneGameLogin title, int index)
    {
        var step = Fill(title.Owner, STEP_PREFIX + index);
        // Pads with null until the slot exists. With one entry and index 3, three nulls are added,
        // the count becomes 4 and slot 3 can be set. Steps built in order add just one entry each.
        while (title.obj_step.Count <= index)
        {
            title.obj_step.Add(null);
        }
        title.obj_step[index] = step;
        return step;
    }

    /// <summary>
    /// Turns a placed object into a button with a caption. Given only the first caption, as on the
    /// consent scene, the text stays fixed; with an English one it can follow the chosen language.
    /// </summary>
    private static void Labelled(SceneObject obj, EngineObject target, string method, string cn, string? en = null, string? ft = null)
    {
        Button(obj, target, method);
        var label = Label(obj, cn, 30);
        if (en != null)
        {
            // The handler goes on the label's own object, beside the text, and not on the button.
            var handler = label.Owner.AddComponent<multiLangHandler>();
            handler.cn = cn;
            handler.en = en;
            // Without a third caption the first one is used for this language too.
            handler.ft = ft ?? cn;
        }
    }

    /// <summary>
    /// Does not use the shared Button helper, because that takes only a target and a method, while
    /// this click must also carry the language code.
    /// </summary>
    private static Text LanguageButton(SceneObject parent, ChangeLangButtons buttons, string code, Vector2 position, string caption)
    {
        var obj = Place(parent, code, Centre, position, new Vector2(260f, 100f));
        Image(obj, Color.White, true);
        obj.AddComponent<Button>().OnClick.AddPersistentCall(buttons, nameof(ChangeLangButtons.ChangeLag), code);
        return Label(obj, caption, 30);
    }

    /// <summary>
    /// Builds one window of legal text and returns it with its two buttons. No click handler is
    /// attached here: the caller stores the buttons on the consent component, which needs them to
    /// open or close the window.
    /// </summary>
    private static (SceneObject Window, Button Ok, Button Close) TermsWindow(SceneObject canvas, string name, string heading)
    {
        var window = Fill(canvas, name);
        Image(window, new Color(0.1f, 0.1f, 0.1f, 0.95f), true);
        Text(Place(window, "Heading", Top, new Vector2(0f, -80f), new Vector2(1000f, 80f)), heading, 36);
        var ok = Place(window, "Ok", Bottom, new Vector2(0f, 90f), new Vector2(260f, 90f));
        Image(ok, Color.White, true);
        var okButton = ok.AddComponent<Button>();
        Label(ok, "确定", 30);
        var close = Place(window, "Close", TopRight, new Vector2(-60f, -60f), new Vector2(80f, 80f));
        Image(close, Color.White, true);
        var closeButton = close.AddComponent<Button>();
        // Switched off once its children are in place, so the window is hidden when the scene
        // starts.
        window.SetActive(false);
        return (window, okButton, closeButton);
    }

    /// <summary>
    /// Builds the group in the lower right corner, with a button that calls PayPanel.ClickAd and a
    /// counter beneath it.
    /// </summary>
    private static void AddNoAdsPanel(SceneObject main)
    {
        var group = Place(main, "NoAd", BottomRight, new Vector2(-220f, 120f), new Vector2(360f, 160f));
        var pay = group.AddComponent<PayPanel>();
        var button = Place(group, "Watch", Centre, new Vector2(0f, 30f), new Vector2(320f, 80f));
        Button(button, pay, nameof(PayPanel.ClickAd));
        Label(button, "看广告免广告", 26);
        pay.noadButton = button;
        var counter = Place(group, "Count", Centre, new Vector2(0f, -50f), new Vector2(320f, 60f));
        pay.noadPanel = counter;
        // This text sits on the counter object itself and the second is its child, so switching
        // noadPanel off hides both numbers.
        pay.adNum1 = Text(counter, "0", 24);
        pay.adNum2 = Label(counter, "0", 24, "Count2");
    }
}
