using System.Globalization;

namespace Game.Shell;

/// <summary>
/// What both skirmish set-up menus share: the settings fields, the difficulty toggles, the news
/// gate on the first visit, the slider's team colour and the save of the match settings into the
/// match and the registry.
/// </summary>
public abstract class SkirmishMenu : Behaviour
{
    public const string EASY_TOGGLE = "EasyToggle";
    public const string DIFFICULT_TOGGLE = "DifficultToggle";

    /// <summary>Set once the first visit of the process has shown its news.</summary>
    public static bool displayedNews;

    public static string greenlightId = "";

    public SceneObject? menuContent;

    /// <summary>The news shown instead of the content on the first visit; hidden with <see cref="CloseNews"/>.</summary>
    public SceneObject? newsPanel;
    public Toggle? assaultModeToggle;
    public Toggle? reverseModeToggle;
    public Toggle? nightModeToggle;
    public Toggle? noVehiclesToggle;
    public InputField? victoryScoreInput;
    public InputField? numberActorsInput;
    public InputField? respawnTimeInput;

    /// <summary>The share of bots on the red team, 0 to 1.</summary>
    public Slider? botBalanceSlider;

    public Toggle? m_pEasyToggle;
    public Toggle? m_pDifficultToggle;

    public bool greenlightActivated;
    public string greenlightWebUrl = MenuLinks.SocialPage;
    public string greenlightSteamUrl = MenuLinks.SocialPage;

    static SkirmishMenu() => Host.ProcessReset += () =>
    {
        displayedNews = false;
        greenlightId = "";
    };

    /// <summary>The bot count the field shows when the menu starts.</summary>
    protected abstract string DefaultBotCount { get; }

    protected override void OnWake()
    {
        greenlightWebUrl = MenuLinks.SocialPage;
        greenlightSteamUrl = MenuLinks.SocialPage;
    }

    protected override void OnStart()
    {
        menuContent?.SetActive(false);
        newsPanel?.SetActive(!displayedNews);
        if (displayedNews)
        {
            if (greenlightId.Length > 0) ActivateGreenlight();
            menuContent?.SetActive(true);
        }
        else
        {
            // The first visit keeps the content hidden until the news is closed.
            displayedNews = true;
        }
        numberActorsInput?.SetTextWithoutNotify(DefaultBotCount);
        if (m_pEasyToggle != null) SetDifficultyToggles();
    }

    protected abstract void SetDifficultyToggles();

    protected override void OnFrame() => TintBalanceSlider();

    /// <summary>Blue through white to red as the slider moves from all-blue to all-red.</summary>
    public static Color BalanceColour(float v) =>
        v > 0.5f ? Color.Lerp(Color.White, Color.Red, (v - 0.5f) * 2f) : Color.Lerp(Color.Blue, Color.White, v * 2f);

    private void TintBalanceSlider()
    {
        if (botBalanceSlider == null) return;
        var colour = BalanceColour(botBalanceSlider.Value);
        var colours = botBalanceSlider.Colors;
        colours.Normal = colour;
        colours.Highlighted = colour;
        colours.Pressed = colour;
        botBalanceSlider.Colors = colours;
    }

    /// <summary>Writes the fields into the match settings and the registry, clamped to their ranges, and reports the bot count.</summary>
    public void SaveGameSettings()
    {
        var match = GameManager.instance;
        var registry = ActorManager.instance;
        if (match.Exists())
        {
            match.assaultMode = assaultModeToggle?.IsOn ?? false;
            match.reverseMode = ChooseReverseMode();
            match.nightMode = nightModeToggle?.IsOn ?? false;
            match.noVehicles = noVehiclesToggle?.IsOn ?? false;
            if (TryParse(victoryScoreInput, out var points)) match.victoryPoints = points;
        }
        var reported = 0;
        if (TryParse(numberActorsInput, out var bots))
        {
            reported = Math.Clamp(bots, 1, 100);
            var red = (int)MathF.Round(bots * (botBalanceSlider?.Value ?? 0f), MidpointRounding.ToEven);
            if (registry.Exists())
            {
                registry.team1Bots = red;
                registry.team0Bots = bots - red;
            }
        }
        if (registry.Exists())
        {
            if (TryParse(respawnTimeInput, out var respawn)) registry.spawnTime = respawn;
            registry.team0Bots = Math.Clamp(registry.team0Bots, 1, 100);
            registry.team1Bots = Math.Clamp(registry.team1Bots, 1, 100);
            registry.spawnTime = Math.Clamp(registry.spawnTime, 1f, 500f);
        }
        if (match.Exists()) match.victoryPoints = Math.Clamp(match.victoryPoints, 1, 5000);
        Reporter.Event(BotCountEvent(reported));
    }

    /// <summary>The analytics event of a clamped bot count (0 when the field did not parse).</summary>
    public static string BotCountEvent(int count) => count switch
    {
        <= 30 => "ev_botNum0",
        <= 60 => "ev_botNum1",
        <= 90 => "ev_botNum2",
        <= 100 => "ev_botNum3",
        _ => "ev_botNum",
    };

    protected abstract bool ChooseReverseMode();

    /// <summary>A difficulty toggle changed: the stored difficulty follows the toggle's name.</summary>
    public void OnDifficultyToggleChange(object toggle)
    {
        var name = (toggle as Component)?.Owner.Name ?? (toggle as SceneObject)?.Name ?? "";
        var level = Prefs.GetInt(OptionsUi.DifficultyKey, 0);
        level = level switch
        {
            1 => name == DIFFICULT_TOGGLE ? 1 : 0,
            0 => name == EASY_TOGGLE ? 0 : 1,
            _ => level,
        };
        Prefs.SetInt(OptionsUi.DifficultyKey, level);
    }

    /// <summary>A map toggle is named after its scene plus "Toggle".</summary>
    public static string LevelNameOf(object toggle)
    {
        var name = (toggle as Component)?.Owner.Name ?? (toggle as SceneObject)?.Name ?? "";
        return name.Replace("Toggle", "", StringComparison.Ordinal);
    }

    public void OpenOptions() => OptionsUi.Show();

    public void Quit() => StoreAccountExit();

    public void ShowMenu() => menuContent?.SetActive(true);

    public void CloseNews()
    {
        newsPanel?.SetActive(false);
        menuContent?.SetActive(!greenlightActivated);
    }

    public void OpenGreenlightWindow() => menuContent?.SetActive(false);

    public void ActivateGreenlight()
    {
        greenlightWebUrl = MenuLinks.CommunityWebPrefix + greenlightId;
        greenlightSteamUrl = MenuLinks.CommunityClientPrefix + greenlightId;
        Log.Info(greenlightWebUrl);
        Log.Info(greenlightSteamUrl);
        greenlightActivated = true;
    }

    public void OpenTwitter() => MenuLinks.Open(MenuLinks.SocialPage);

    public void OpenGreenlightWeb() => MenuLinks.Open(greenlightWebUrl);

    public void OpenGreenlightSteam() => MenuLinks.Open(greenlightSteamUrl);

    protected static bool TryParse(InputField? field, out int value)
    {
        value = 0;
        return field != null && int.TryParse(field.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    // The store account's exit dialog; without the account object the game keeps running.
    private static void StoreAccountExit()
    {
        if (XiaoMiLoginMgr.ins.Exists())
        {
            XiaoMiLoginMgr.ins.XiaoMiQuit();
        }
        else
        {
            Log.Warning("no store account to ask about leaving");
        }
    }
}
