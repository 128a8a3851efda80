/*
 * Exercises the score screen of a battle: scores, flags, countdown, victory rules, saved results
 * and the way back to the title. Most tests call Battle, which starts a TouchDriver at a level
 * with the HUD and adds the match settings and spawn points that ScoreUi judges by. They then feed
 * it through its static AddScore, AddFlag or SyncScore, or call Win directly, and read the texts,
 * bars and Prefs. Elapsed time is simulated by moving gameStartTime into the past, so no test has
 * to run a whole match. The caller of Battle owns the driver and must dispose it.
 */
namespace Game.Tests.Player;

[Collection("Process")]
public sealed class ScoreUiTests
{
    /// <summary>An offline battle with its match settings and registry, the match running for a while.</summary>
    private static (TouchDriver Driver, ScoreUi Score, GameManager Settings, ActorManager Registry) Battle(float elapsed, int victoryPoints = 200)
    {
        // The driver comes first because it creates the host that the manager objects below live
        // in.
        var d = TouchDriver.Start(withHud: true);
        var managers = new SceneObject("_Managers");
        var registry = managers.AddComponent<ActorManager>();
        var settings = managers.AddComponent<GameManager>();
        settings.victoryPoints = victoryPoints;
        // Back-dating the start makes the match look this many seconds old without stepping any
        // frames.
        settings.gameStartTime = Clock.Time - elapsed;
        // One spawn point per team keeps the rule about teams without spawn points from ending a
        // match by accident.
        registry.spawnPoints = new[] { Point(0), Point(1) };
        return (d, d.Score!, settings, registry);
    }

    private static SpawnPoint Point(int owner)
    {
        var point = new SceneObject("Spawn " + owner).AddComponent<SpawnPoint>();
        point.owner = owner;
        return point;
    }

    /// <summary>
    /// The limit is 1500 s, and passing it is not enough: the match ends at the next AddScore. From
    /// 40 to 40, the third row gives 40 to 41 and red wins, while the fourth stays level and goes
    /// to blue.
    /// </summary>
    [Theory]
    [InlineData(1499f, 1, 0, false, false)]
    [InlineData(1500.1f, 1, 0, true, true)]
    [InlineData(1500.1f, 0, 1, true, false)]
    [InlineData(1500.1f, 0, 0, true, true)]   // a death that scores nothing still ends it; blue wins the tie
    public void OfflineTheFirstPointAfterTheTimeLimitEndsTheMatch(float elapsed, int blue, int red, bool ends, bool blueWins)
    {
        var (d, score, settings, registry) = Battle(10f);
        using var _d = d;
        registry.m_iLocalPlayerScore = 17;
        ScoreUi.AddScore(40, 40);
        // The clock moves past the limit only after the opening 40 to 40, otherwise that first
        // call would already end the match.
        settings.gameStartTime = Clock.Time - elapsed;
        Assert.False(score.gameEnded);
        int experience = RunForever.GetExperience();

        ScoreUi.AddScore(blue, red);

        Assert.Equal(ends, score.gameEnded);
        Assert.Equal(ends ? 1 : 0, Prefs.GetInt(ScoreUi.MATCH_COUNT_KEY, 0));
        Assert.Equal(ends ? experience + 100 : experience, RunForever.GetExperience());
        // The default of -1 tells a score that was never saved from a saved one.
        Assert.Equal(ends ? 17 : -1, Prefs.GetInt(ScoreUi.PLAYER_SCORE_KEY, -1));
        Assert.Equal(ends, score.victoryScreen!.Owner.ActiveSelf);
        if (ends)
        {
            Assert.Equal(blueWins ? ScoreUi.BLUE_WINS_KEY : ScoreUi.RED_WINS_KEY, score.victoryText!.Value);
            Assert.Equal(0.8f, score.victoryText.Color.A);
        }
    }

    /// <summary>The count stops at the largest value, as the experience does, rather than wrapping to a negative count.</summary>
    [Theory]
    [InlineData(4, 5)]
    [InlineData(int.MaxValue - 1, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void TheEndOfAMatchIsSavedAndSurvivesARestart(int matchesBefore, int matchesAfter)
    {
        // Both hosts share this folder, so the second sees only what the first one wrote to disk,
        // as after a restart. A fresh folder also means the experience begins at its starting
        // value.
        var folder = Directory.CreateTempSubdirectory("hud-prefs").FullName;
        try
        {
            // The first host must be disposed before the second opens, hence the nested block and
            // not a using declaration.
            using (var host = new Host(new HostOptions { PersistentDataPath = folder }))
            {
                Prefs.SetInt(ScoreUi.MATCH_COUNT_KEY, matchesBefore);
                // The HUD template has to be registered before Resources.Load can find it.
                UiContent.Register();
                var score = World.Instantiate(Resources.Load(UiContent.HUD_PATH)!).GetComponentInChildren<ScoreUi>()!;
                score.Win(false);
            }
            using (new Host(new HostOptions { PersistentDataPath = folder }))
            {
                Assert.Equal(matchesAfter, Prefs.GetInt(ScoreUi.MATCH_COUNT_KEY, 0));
                Assert.Equal(RunForever.StartingExperience + 100, RunForever.GetExperience());
            }
        }
        finally
        {
            // Runs on a failed assertion too, so no temporary folders pile up.
            Directory.Delete(folder, true);
        }
    }

    [Theory]
    [InlineData(0.8f, -1, 1, false, false)]   // the first second never ends it
    [InlineData(1.2f, -1, 1, true, false)]    // blue holds no spawn point: red wins
    [InlineData(1.2f, 0, -1, true, true)]     // red holds none: blue wins
    [InlineData(1.2f, -1, -1, true, false)]   // neither holds one: team 0 is tested first
    [InlineData(1.2f, 0, 1, false, false)]
    public void OfflineATeamWithoutSpawnPointsLosesAtTheNextCapture(float elapsed, int first, int second, bool ends, bool blueWins)
    {
        var (d, score, _, registry) = Battle(elapsed);
        using var _d = d;
        // Owners change before AddFlag because that call is what looks at the spawn points;
        // changing an owner directly on the field ends nothing.
        registry.spawnPoints[0].owner = first;
        registry.spawnPoints[1].owner = second;

        ScoreUi.AddFlag(1, -1);

        Assert.Equal(ends, score.gameEnded);
        if (ends) Assert.Equal(blueWins ? ScoreUi.BLUE_WINS_KEY : ScoreUi.RED_WINS_KEY, score.victoryText!.Value);
        // The flag tallies are shown as they are, even below zero and even when the same call
        // ended the match.
        Assert.Equal(("1", "-1"), (score.blueFlagsText!.Value, score.redFlagsText!.Value));
    }

    [Fact]
    public void ACapturePointChangingHandsReachesTheScoreBar()
    {
        // A match age of zero lets the first step count the flags without the spawn point rule
        // applying, since that rule waits for the first second to pass.
        var (d, score, settings, registry) = Battle(0f);
        using var _d = d;
        var blue = new SceneObject("Blue Flag").AddComponent<CapturePoint>();
        blue.owner = 0;
        var red = new SceneObject("Red Flag").AddComponent<CapturePoint>();
        red.owner = 1;
        // The capture points replace the two plain spawn points, so taking the red flag leaves red
        // with nowhere to spawn.
        registry.spawnPoints = new SpawnPoint[] { blue, red };
        d.Host.Step();
        Assert.Equal(("1", "1"), (score.blueFlagsText!.Value, score.redFlagsText!.Value));
        Assert.False(score.gameEnded);

        settings.gameStartTime = Clock.Time - 30f;
        // SetOwner, unlike writing the owner field, reports the change: blue goes from 1 to 2, red
        // from 1 to 0, and the loss of red's last point ends the match.
        red.SetOwner(0);

        Assert.Equal(("2", "0"), (score.blueFlagsText.Value, score.redFlagsText.Value));
        Assert.True(score.gameEnded);
        Assert.Equal(ScoreUi.BLUE_WINS_KEY, score.victoryText!.Value);
    }

    [Fact]
    public void OnlineTheServerDecidesAndOnlyTheFirstWinnerCounts()
    {
        var (d, score, _, _) = Battle(10f);
        using var _d = d;
        // Once the battle is a network one, the local AddScore and AddFlag calls change nothing;
        // totals arrive through SyncScore and flags through AddFlagNetwork.
        BattleServer.isnetwork = true;
        ScoreUi.AddScore(5, 5);
        ScoreUi.AddFlag(1, 0);
        Assert.Equal((0, 0, 0), (score.blueScore, score.redScore, score.blueFlags));

        // The last argument names the winner: -1 for none yet, 1 for blue, 2 for red. This differs
        // from spawn point owners, where blue is 0 and red is 1.
        ScoreUi.SyncScore(10, 12, -1);
        Assert.False(score.gameEnded);
        Assert.Equal(("10", "12"), (score.blueScoreText!.Value, score.redScoreText!.Value));

        ScoreUi.SyncScore(10, 14, 2);
        Assert.True(score.gameEnded);
        Assert.Equal(ScoreUi.RED_WINS_KEY, score.victoryText!.Value);

        // A late update still refreshes the numbers, but it can neither replace the winner nor
        // count the match a second time.
        ScoreUi.SyncScore(20, 14, 1);
        ScoreUi.AddFlagNetwork(1, 0);
        Assert.Equal(ScoreUi.RED_WINS_KEY, score.victoryText.Value);
        Assert.Equal(1, Prefs.GetInt(ScoreUi.MATCH_COUNT_KEY, 0));
        Assert.Equal(("20", "1"), (score.blueScoreText.Value, score.blueFlagsText!.Value));
    }

    /// <summary>
    /// Blue fills from the left to blue / 200 and red from the right to 1 - red / 200, so 50 and 30
    /// give 0.25 and 0.85. With 150 and 60 the edges would cross at 0.75 and 0.7, so both move to
    /// the midpoint 0.725 and the divider appears there. A share above 1 is cut to 1, as 500 shows.
    /// </summary>
    [Theory]
    [InlineData(50, 30, 0.25f, 0.85f, false)]
    [InlineData(150, 60, 0.725f, 0.725f, true)]
    [InlineData(100, 100, 0.5f, 0.5f, true)]
    [InlineData(500, 0, 1f, 1f, true)]
    public void TheBarsFillTowardsTheVictoryPointsAndMeetAtTheDivider(int blue, int red, float blueEdge, float redEdge, bool divider)
    {
        var (d, score, _, _) = Battle(10f, victoryPoints: 200);
        using var _d = d;

        ScoreUi.AddScore(blue, red);

        Assert.Equal(blueEdge, score.blueBar!.Layout.AnchorMax.X, 4);
        Assert.Equal(redEdge, score.redBar!.Layout.AnchorMin.X, 4);
        Assert.Equal(divider, score.intercept!.Owner.ActiveSelf);
        if (divider) Assert.Equal(blueEdge, score.intercept.Layout.AnchorMin.X, 4);
    }

    [Fact]
    public void APointFlashesItsBarWhite()
    {
        var (d, score, _, _) = Battle(10f);
        using var _d = d;
        QualityLevelSettings.levelInt = QualityLevelSettings.LevelNormalInt;
        // The team's resting colour, which the bar must leave during the flash and return to
        // afterwards.
        var blue = score.blue;

        ScoreUi.AddScore(1, 0);
        d.Host.Step();
        Assert.True(score.blueBar!.Color.R > blue.R + 0.5f);

        d.Host.RunFor(0.6f);
        var back = score.blueBar.Color;
        Assert.Equal((blue.R, blue.G, blue.B), (back.R, back.G, back.B), new ColourChannelComparer());
    }

    /// <summary>
    /// Minutes and seconds are what remains of 1500 s, with a part of a second rounded up: at
    /// 1440.5 s, 59.5 s are left and the clock shows 1:0. Past the limit both parts go negative, so
    /// 100 s over reads -1:-40.
    /// </summary>
    [Theory]
    [InlineData(0f, "25:0")]
    [InlineData(1495f, "0:5")]
    [InlineData(1440.5f, "1:0")]
    [InlineData(1600f, "-1:-40")]
    public void TheClockCountsDownTheMatchWithoutLeadingZeros(float elapsed, string expected)
    {
        var (d, score, _, _) = Battle(elapsed);
        using var _d = d;
        d.Host.Step();
        Assert.Equal(expected, score.countDown!.Value);
    }

    /// <summary>
    /// Level 2 starts at 100 and each level after it is 200 wide, so 299 gives (299 - 100) / 200 =
    /// 0.995. Level 29 starts at 500 + 25 x 200 = 5500. At 5700 there is no level 30 to enter: the
    /// labels stay and the bar is full.
    /// </summary>
    [Theory]
    [InlineData(50, "1", "2", 0.5f)]
    [InlineData(100, "2", "3", 0f)]      // a level just reached starts an empty bar
    [InlineData(299, "2", "3", 0.995f)]
    [InlineData(5500, "29", "30", 0f)]
    [InlineData(5699, "29", "30", 0.995f)]
    [InlineData(5700, "29", "30", 1f)]
    public void TheLevelBarShowsTheWayThroughTheCurrentLevel(int experience, string current, string next, float fill)
    {
        var (d, score, _, _) = Battle(10f);
        using var _d = d;
        // Win adds the experience of one match, so that amount is taken off first to land exactly
        // on the tested value.
        Prefs.SetInt(RunForever.ExperienceKey, experience - ScoreUi.MATCH_EXPERIENCE);

        score.Win(true);
        d.Host.RunFor(0.2f);

        Assert.Equal(("等级" + current, "等级" + next), (score.txt_CureLevel!.Value, score.txt_NextLevel!.Value));
        Assert.Equal(fill, score.Imgbar!.FillAmount, 3);
        Assert.Equal(RunForever.GetLevelTitle(), score.txt_LevelTitle!.Value);
    }

    [Fact]
    public void AfterFiveSecondsATapOnTheVictoryScreenReturnsToTheTitle()
    {
        var (d, score, _, _) = Battle(10f);
        using var _d = d;
        score.Win(true);
        var screen = score.victoryScreen!.Owner;

        // A tap straight after the win must not leave the level.
        d.Tap(screen);
        d.Host.Step();
        Assert.Equal(TouchDriver.LEVEL_NAME, Scenes.Active.Name);
        Assert.False(score.touchtoreturnTxt!.ActiveSelf);

        // Still held a moment before 5 s have passed.
        d.Host.RunFor(4.8f);
        Assert.False(score.touchtoreturnTxt.ActiveSelf);
        Assert.False(score.hasdelay);
        // This tap is also too early, and it must not be remembered and acted on once the wait is
        // over.
        d.Tap(screen);
        d.Host.Step();
        Assert.Equal(TouchDriver.LEVEL_NAME, Scenes.Active.Name);

        // Together with the 4.8 s before, this passes the five second mark.
        d.Host.RunFor(0.3f);
        Assert.True(score.touchtoreturnTxt.ActiveSelf);
        d.Tap(screen);
        d.Host.Step();
        Assert.Equal(InputCancasRoot.TITLE_SCENE, Scenes.Active.Name);
    }

    [Theory]
    [InlineData("loadout")]
    [InlineData("pause menu")]
    public void TheVictoryScreenTakesTheTapOverAScreenLeftOpenAtTheEnd(string open)
    {
        var (d, score, _, _) = Battle(10f);
        using var _d = d;
        if (open == "loadout") LoadoutUi.Show();
        else IngameMenuUi.Show();
        d.Host.Step();

        score.Win(true);
        // Whatever time scale the open screen or the win left behind, the wait below runs at
        // normal speed.
        Clock.TimeScale = 1f;
        d.Host.RunFor(5.5f);
        // The tap goes to the screen position of the victory screen, so it only returns to the
        // title if the screen left open does not catch it first.
        d.Tap(score.victoryScreen!.Owner);
        d.Host.Step();

        Assert.Equal(InputCancasRoot.TITLE_SCENE, Scenes.Active.Name);
    }

    /// <summary>
    /// Compares red, green and blue only, each within 0.0001, because a colour that has faded back
    /// may differ by rounding.
    /// </summary>
    private sealed class ColourChannelComparer : IEqualityComparer<(float, float, float)>
    {
        public bool Equals((float, float, float) a, (float, float, float) b) =>
            MathF.Abs(a.Item1 - b.Item1) < 1e-4f && MathF.Abs(a.Item2 - b.Item2) < 1e-4f && MathF.Abs(a.Item3 - b.Item3) < 1e-4f;

        public int GetHashCode((float, float, float) obj) => 0;
    }
}
