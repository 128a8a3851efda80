using System.Globalization;

namespace Game.Player;

/// <summary>
/// The score bar at the top of the battle screen and the keeper of the match result: both teams'
/// points and held capture points, two facing bars filling towards the victory points, and the
/// 1500-second match clock. Offline it decides the end of the match; online it applies what the
/// battle server reports. At the end it shows the victory screen, counts the match, adds
/// experience, shows the player's level, ends the online session and asks for a full-screen ad.
/// </summary>
public sealed partial class ScoreUi : Behaviour
{
    /// <summary>Offline, the first point scored after this much game time ends the match.</summary>
    public const float MATCH_SECONDS = 1500f;

    /// <summary>Capture changes in the first second of a match never end it.</summary>
    public const float SPAWN_RULE_GRACE_SECONDS = 1f;

    public const float LEAVE_DELAY = 5f;
    public const float LEVEL_DELAY = 0.1f;
    public const int MATCH_EXPERIENCE = 100;
    public const int DEFAULT_VICTORY_POINTS = 200;
    public const string MATCH_COUNT_KEY = "MatchCount";
    public const string PLAYER_SCORE_KEY = "PlayerScore";
    public const string BLUE_WINS_KEY = "恭喜蓝队获胜！";
    public const string RED_WINS_KEY = "恭喜红队获胜！";
    public const string LEVEL_KEY = "等级";
    public const string TITLE_SCENE = "GameLogin";

    public static ScoreUi? instance;

    public Text? blueScoreText;
    public Text? redScoreText;
    public Text? blueFlagsText;
    public Text? redFlagsText;
    public Text? victoryText;
    public Image? blueBar;
    public Image? redBar;
    public Image? intercept;
    public Image? victoryScreen;
    [NonSerialized] public Canvas? canvas;
    [NonSerialized] public int blueScore;
    [NonSerialized] public int redScore;
    [NonSerialized] public int blueFlags;
    [NonSerialized] public int redFlags;
    [NonSerialized] public Color blue;
    [NonSerialized] public Color red;
    [NonSerialized] public Action bluePulse = new(0.5f);
    [NonSerialized] public Action redPulse = new(0.5f);
    [NonSerialized] public bool gameEnded;
    public Text? txt_CureLevel;
    public Text? txt_NextLevel;
    public Text? txt_LevelTitle;
    public Image? Imgbar;
    public Text? countDown;
    [NonSerialized] public bool GameHasBeenOver;
    [NonSerialized] public bool hasdelay;
    public SceneObject? touchtoreturnTxt;

    [NonSerialized] private int shownClock = int.MinValue;

    static ScoreUi() => Host.ProcessReset += () => instance = null;

    protected override void OnWake()
    {
        instance = this;
        blueScore = redScore = blueFlags = redFlags = 0;
        if (blueBar.Exists()) blue = blueBar.Color;
        if (redBar.Exists()) red = redBar.Color;
        canvas = GetComponent<Canvas>();
        HideVictoryScreen();
        if (touchtoreturnTxt.Exists()) touchtoreturnTxt.SetActive(false);
        CapturePoint.FlagsHeldChanged += OnFlagsHeldChanged;
        UpdateUi();
    }

    protected override void OnDestroyed()
    {
        CapturePoint.FlagsHeldChanged -= OnFlagsHeldChanged;
        if (ReferenceEquals(instance, this)) instance = null;
    }

    // The capture points report every change of hands; only the live score bar counts it.
    private void OnFlagsHeldChanged(int blue, int red, bool fromServer)
    {
        if (!ReferenceEquals(instance, this)) return;
        if (fromServer) AddFlagNetwork(blue, red);
        else AddFlag(blue, red);
    }

    // Points and flags ----------------------------------------------------------------------------------

    /// <summary>Offline, a death scores one point for the other team; online the server keeps the score.</summary>
    public static void AddScore(int blue, int red)
    {
        if (BattleServer.isnetwork) return;
        var bar = instance;
        if (!bar.Exists()) return;
        bar.blueScore += blue;
        bar.redScore += red;
        bar.Pulse(blue, red);
        bar.UpdateUi();
        // The time limit is tested only here, when a point is scored; blue wins a tie.
        if (!bar.gameEnded && ElapsedGameTime() > MATCH_SECONDS) bar.Win(bar.blueScore >= bar.redScore);
    }

    /// <summary>Offline, a capture point changed owner: +1 for the new owner, -1 for the old one.</summary>
    public static void AddFlag(int blue, int red)
    {
        if (BattleServer.isnetwork) return;
        var bar = instance;
        if (!bar.Exists()) return;
        bar.blueFlags += blue;
        bar.redFlags += red;
        bar.UpdateUi();
        // A team without a spawn point has lost; tested only here, and not in the first second.
        if (bar.gameEnded || ElapsedGameTime() <= SPAWN_RULE_GRACE_SECONDS) return;
        // Without a registry there are no spawn points to judge by.
        if (!ActorManager.instance.Exists()) return;
        if (!ActorManager.HasSpawnPoint(0)) bar.Win(false);
        else if (!ActorManager.HasSpawnPoint(1)) bar.Win(true);
    }

    /// <summary>Online, the server moved a capture point.</summary>
    public static void AddFlagNetwork(int blue, int red)
    {
        if (!BattleServer.isnetwork) return;
        var bar = instance;
        if (!bar.Exists()) return;
        bar.blueFlags += blue;
        bar.redFlags += red;
        bar.UpdateUi();
    }

    /// <summary>Online, the server's totals; a winner byte of 0 or more ends the match (1 blue, anything else red).</summary>
    public static void SyncScore(int blue, int red, int win)
    {
        var bar = instance;
        if (!bar.Exists()) return;
        bar.blueScore = blue;
        bar.redScore = red;
        bar.Pulse(blue, red);
        bar.UpdateUi();
        if (win >= 0 && !bar.gameEnded) bar.Win(win == 1);
    }

    /// <summary>
    /// Ends the match once: every finished match counts and earns experience, whichever team won.
    /// The online session is closed and the full-screen ad asked for on every call.
    /// </summary>
    public void Win(bool blue)
    {
        if (!gameEnded)
        {
            // Stops at the largest count, as the experience does, instead of wrapping to a negative one.
            int matches = Prefs.GetInt(MATCH_COUNT_KEY, 0);
            Prefs.SetInt(MATCH_COUNT_KEY, matches == int.MaxValue ? matches : matches + 1);
            gameEnded = true;
            if (victoryScreen.Exists()) victoryScreen.Owner.SetActive(true);
            if (victoryText.Exists())
            {
                victoryText.Color = (blue ? this.blue : red).WithAlpha(0.8f);
                victoryText.Value = multiLangConst.GetValue(blue ? BLUE_WINS_KEY : RED_WINS_KEY);
            }
            GameHasBeenOver = true;
            CallLater(nameof(DelayShowBack), LEAVE_DELAY);
            var registry = ActorManager.instance;
            if (registry.Exists()) Prefs.SetInt(PLAYER_SCORE_KEY, registry.m_iLocalPlayerScore);
            else Log.Warning("ScoreUi: no actor registry; the player's score is not saved.");
            // Saves the store, which also keeps the match count and the score.
            RunForever.SetExperience(MATCH_EXPERIENCE);
            CallLater(nameof(UpdateLevel), LEVEL_DELAY);
        }
        BattleServer.TryDisconnected(true);
        if (RunForever.ins.Exists()) RunForever.ins.ShowFullAdIfAllow();
    }

    public void DelayShowBack()
    {
        hasdelay = true;
        if (touchtoreturnTxt.Exists()) touchtoreturnTxt.SetActive(true);
    }

    /// <summary>The victory screen's full-screen button: once leaving is allowed, back to the title.</summary>
    public void OnClickEveryWhere()
    {
        if (GameHasBeenOver && hasdelay) Scenes.Load(TITLE_SCENE);
    }

    public void HideVictoryScreen()
    {
        if (victoryScreen.Exists()) victoryScreen.Owner.SetActive(false);
    }

    /// <summary>Game seconds since the match started; since the process started without match settings.</summary>
    public static float ElapsedGameTime()
    {
        var settings = GameManager.instance;
        return settings.Exists() ? settings.ElapsedGameTime() : Clock.Time;
    }

    private void Pulse(int blue, int red)
    {
        if (blue > 0) bluePulse.Start();
        if (red > 0) redPulse.Start();
    }

    // Each frame ----------------------------------------------------------------------------------------

    protected override void OnFrame()
    {
        if (QualityLevelSettings.IsNotLowLevel())
        {
            if (blueBar.Exists() && !bluePulse.Done()) blueBar.Color = Color.Lerp(Color.White, blue, bluePulse.Ratio());
            if (redBar.Exists() && !redPulse.Done()) redBar.Color = Color.Lerp(Color.White, red, redPulse.Ratio());
        }
        if (Keys.Pressed(KeyCode.Home) && canvas.Exists()) canvas.Enabled = !canvas.Enabled;
        ShowClock();
    }

    /// <summary>Minutes and seconds left of the 1500 s, without leading zeros; negative once the match runs over.</summary>
    public static string ClockText(float elapsed)
    {
        int s = (int)MATCH_SECONDS - (int)elapsed;
        return (s / 60).ToString(CultureInfo.InvariantCulture) + ":" + (s % 60).ToString(CultureInfo.InvariantCulture);
    }

    private void ShowClock()
    {
        if (!countDown.Exists()) return;
        int whole = (int)ElapsedGameTime();
        // The text changes once a second; it is built only then.
        if (whole == shownClock) return;
        shownClock = whole;
        countDown.Value = ClockText(whole);
    }
}
