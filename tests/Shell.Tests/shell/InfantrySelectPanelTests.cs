/*
 * Drives the infantry class panel of a fully launched shell by tapping its buttons and stepping
 * frames, then checks the panel, the dialog, the stored preferences and the calls a fake match
 * server counted. Every test but the one on entry slots starts in AtClassPanel, which leaves the
 * app at the title's step 3 and hands back the app and its panel; the test disposes the app. Fake
 * servers and ad adapters are put in place after that call and before the tap that needs them.
 * Much of what is checked sits in static singletons such as BattleServer, WeaponManager and
 * ConfigDyncmicClient, which a test reads or changes directly.
 */
using System.Globalization;

namespace Shell.Tests.Shell;

public sealed class InfantrySelectPanelTests
{
    /// <summary>
    /// Eight entries with flag 0, one for each class. An entry's position picks the class it
    /// applies to; the letters are mere placeholders.
    /// </summary>
    private const string AllFree = "[\"a:0\",\"b:0\",\"c:0\",\"d:0\",\"e:0\",\"f:0\",\"g:0\",\"h:0\"]";

    /// <summary>A player who agreed before, at the title's online step, with that lock list and that stored unlock string.</summary>
    private static (ShellApp App, UIInfantrySelectPanel Panel) AtClassPanel(string locks = "[]", string? unlocks = null, int score = 0, Action? beforeFirstScene = null)
    {
        // The lock list is spliced in as raw JSON, so callers must pass a complete array. A match
        // count of 0 lets a player without any matches through the online button, which would
        // otherwise stay at step 0.
        var app = ShellApp.Install("{\"newGameImageURL\": \"\", \"NetworkModeUnlockMatchCount\": 0, \"unlock_ad_infantrys_list\": " + locks + "}");
        // A separate short-lived host on the app's own data folder writes the preferences and is
        // gone before the launch, so the app finds them as if left by an earlier run.
        using (new Host(new HostOptions { PersistentDataPath = app.DataFolder }))
        {
            Prefs.SetString(PrivacyurlPanel.PrivacyKey, PrivacyurlPanel.AgreementValue);
            // With null the key is not written at all, so a later read yields its default, which
            // the tests give as an empty string.
            if (unlocks != null) Prefs.SetString("UnlockInfantry", unlocks);
            Prefs.SetInt(UIInfantrySelectPanel.PlayerScoreKey, score);
            Prefs.Save();
        }
        // The callback goes in with the launch because whatever is logged while the game data is
        // read would be missed by a handler attached after this method returns.
        app.Launch(beforeFirstScene);
        app.StepUntilScene(BuiltInLevels.TITLE_SCENE);
        app.StepFrames(10);
        // The network must be up before the tap: without it the online button shows a message and
        // the title stays at step 0.
        Device.Reachability = NetworkReachability.Wifi;
        app.Tap(app.ButtonNamed(ShellScenes.ONLINE));
        app.StepFrames(2);
        // Stops a test here if the online button did not lead to the class panel, rather than at
        // some later, less telling check.
        Assert.Equal(3, SceneGameLogin.ins!.stepIndex);
        return (app, UIInfantrySelectPanel.ins!);
    }

    /// <summary>
    /// Use this only where a dialog is expected. Where none may have been created yet, the tests
    /// ask m_pDialog.Exists() first.
    /// </summary>
    private static Dialog Dialog => UIManager.Instance!.m_pDialog!;

    /// <summary>
    /// m_bEnableAD is true for a class that is still locked behind an ad, so true reads as locked
    /// here.
    /// </summary>
    private static bool[] Locks(UIInfantrySelectPanel panel) => panel.Classes.Select(c => c.m_bEnableAD).ToArray();

    /// <summary>
    /// Turns a readable pattern into lock flags by position: "-LL" gives false, true, true. Any
    /// character other than L counts as free.
    /// </summary>
    private static bool[] Flags(string pattern) => pattern.Select(c => c == 'L').ToArray();

    /// <summary>
    /// The empty list shows the built-in table: class 0 free, the other seven locked. With two
    /// entries, "a:1" and "b:0", the first two classes follow the list and the rest keep the table.
    /// In the mixed list "e:1:9" and "g:01" lock, since their flags read as 1, while 2, -1, x and a
    /// missing flag leave the class free; the ninth entry has no class to apply to.
    /// </summary>
    [Theory]
    [InlineData("[]", "-LLLLLLL")]
    [InlineData(AllFree, "--------")]
    [InlineData("[\"a:1\",\"b:0\"]", "L-LLLLLL")]
    [InlineData("[\"a:0\",\"b:2\",\"c\",\"d:x\",\"e:1:9\",\"f:-1\",\"g:01\",\"h:0\",\"i:1\"]", "----L-L-")]
    [InlineData("[\"a:1\",\"b:1\",\"c:1\",\"d:1\",\"e:1\",\"f:1\",\"g:1\",\"h:1\"]", "LLLLLLLL")]
    public void ALockFlagOf1LocksAnyOtherEntryFreesAndTheTableStandsInBeyondAShortList(string locks, string expected)
    {
        var (app, panel) = AtClassPanel(locks);
        using var _ = app;

        Assert.Equal(InfantryClasses.Rows.Select(r => r.Id), panel.Classes.Select(c => c.m_iId));
        Assert.Equal(Flags(expected), Locks(panel));
        // The weapon manager holds the very same list object as the panel, so an unlock made
        // through one is seen through the other.
        Assert.Same(panel.Classes, WeaponManager.instance!.m_pInfantryEntryList);
    }

    /// <summary>A lock entry without a flag is warned of once by the document's reader, the entry quoted on one line.</summary>
    [Fact]
    public void ALockEntryWithoutAFlagIsWarnedOfOnOneLineByTheDocument()
    {
        var warnings = new List<string>();
        void Heard(LogEntry entry)
        {
            if (entry.Level == LogLevel.Warning) warnings.Add(entry.Text);
        }
        // The C# literal's double backslash reaches the JSON as an escape, so the parsed entry
        // holds a real line break between a and b. The expected message below shows it as a
        // backslash and n again, which keeps the warning on one line.
        var (app, _) = AtClassPanel("[\"a\\nb\",\"b:0\"]", beforeFirstScene: () => Log.MessageLogged += Heard);
        app.Dispose();

        Assert.Equal(["game data: \"unlock_ad_infantrys_list\" holds the class lock \"a\\nb\", which has no number for its flag; the class is free"],
            warnings.Where(w => w.Contains("class lock", StringComparison.Ordinal)).Distinct());
    }

    /// <summary>
    /// The displayed class and the selected class are two things. Paging onto locked class 1
    /// changes the name and shows the mask but leaves SelectedArms at 0; the next step, onto free
    /// class 2, selects it. Three steps left from 2 pass 1 and 0 and wrap to 7, and one step right
    /// from 7 wraps back to 0.
    /// </summary>
    [Fact]
    public void PagingWrapsBothWaysAndOnlyAFreeClassBecomesTheSelectedOne()
    {
        var (app, panel) = AtClassPanel("[\"a:0\",\"b:1\",\"c:0\",\"d:0\",\"e:0\",\"f:0\",\"g:0\",\"h:0\"]");
        using var _ = app;
        var mask = app.Object(InfantryPanel.AD_MASK);
        var name = app.Object(InfantryPanel.CLASS_NAME).GetComponent<Text>()!;
        Assert.Equal((0, "步枪兵", false), (BattleServer.SelectedArms, name.Value, mask.ActiveSelf));

        app.Tap(app.ButtonNamed(InfantryPanel.RIGHT));
        Assert.Equal((0, "冲锋步兵A型", true), (BattleServer.SelectedArms, name.Value, mask.ActiveSelf));
        app.Tap(app.ButtonNamed(InfantryPanel.RIGHT));
        Assert.Equal((2, "狙击步兵", false), (BattleServer.SelectedArms, name.Value, mask.ActiveSelf));

        app.Tap(app.ButtonNamed(InfantryPanel.LEFT));
        app.Tap(app.ButtonNamed(InfantryPanel.LEFT));
        app.Tap(app.ButtonNamed(InfantryPanel.LEFT));
        Assert.Equal((7, "重型机枪兵", false), (BattleServer.SelectedArms, name.Value, mask.ActiveSelf));
        app.Tap(app.ButtonNamed(InfantryPanel.RIGHT));
        Assert.Equal(0, BattleServer.SelectedArms);
    }

    [Fact]
    public void TheKitShowsTheCataloguePicturesAndAnEmptyPlaceForAKitItemTheCatalogueLacks()
    {
        var (app, panel) = AtClassPanel(AllFree);
        using var _ = app;
        // The entries go from the catalogue first and the classes are built again after, because
        // the kits hold entries looked up while building; without the rebuild the medic would keep
        // the packs found at launch.
        WeaponManager.instance!.weapons.RemoveAll(w => w.name == "MEDIPACK");
        panel.BuildClasses();
        for (int i = 0; i < 3; i++) app.Tap(app.ButtonNamed(InfantryPanel.RIGHT));

        // The medic's kit names two medical packs the catalogue does not hold.
        Assert.Equal(3, BattleServer.SelectedArms);
        Assert.Same(WeaponManager.EntryNamed("Type38")!.image, panel.primaryButton!.Sprite);
        Assert.Same(WeaponManager.EntryNamed("SPEARHEAD")!.image, panel.gear1Button!.Sprite);
        // Assert.Same also passes when both sides are null, so this proves that a real picture was
        // compared.
        Assert.NotNull(panel.primaryButton.Sprite);
        Assert.Null(panel.gear2Button!.Sprite);
        Assert.Null(panel.gear3Button!.Sprite);
        // An item missing from the catalogue leaves its button visible with no picture, whereas
        // the large button for the second gear place is switched off.
        Assert.True(panel.gear2Button.Owner.ActiveSelf);
        Assert.False(panel.largeGear2Button!.Owner.ActiveSelf);
    }

    /// <summary>
    /// The slot alone decides the size, as the entry is otherwise blank. A null entry, which is
    /// what an absent kit item amounts to, counts as small.
    /// </summary>
    [Theory]
    [InlineData(WeaponManager.WeaponSlot.Primary, true)]
    [InlineData(WeaponManager.WeaponSlot.LargeGear, true)]
    [InlineData(WeaponManager.WeaponSlot.Secondary, false)]
    [InlineData(WeaponManager.WeaponSlot.Gear3, false)]
    [InlineData(WeaponManager.WeaponSlot.Other, false)]
    public void OnlyPrimariesAndLargeGearAreLargeEntries(WeaponManager.WeaponSlot slot, bool large)
    {
        Assert.Equal(large, UIInfantrySelectPanel.IsLargeEntry(new WeaponManager.WeaponEntry { slot = slot }));
        Assert.False(UIInfantrySelectPanel.IsLargeEntry(null));
    }

    /// <summary>
    /// The name field and the actor manager's local player name must agree at the start and after
    /// every random draw. A score of 0 must still yield a rank text that is not empty.
    /// </summary>
    [Fact]
    public void TheNicknameAndRankAreSetWhenThePanelStarts()
    {
        var (app, panel) = AtClassPanel(score: 0);
        using var _ = app;
        var field = app.Object(InfantryPanel.NAME_FIELD).GetComponent<InputField>()!;

        Assert.Contains(field.Text, RandomNames.RandomNameArray);
        Assert.Equal(ActorManager.instance!.m_sLocalPlayerName, field.Text);
        Assert.Equal(ActorManager.instance.GetMilitaryRank(), panel.m_pMilitaryRankText!.Value);
        Assert.NotEqual("", panel.m_pMilitaryRankText.Value);

        var names = new HashSet<string>();
        for (int i = 0; i < 20; i++)
        {
            app.Tap(app.ButtonNamed(InfantryPanel.RANDOM_NAME));
            Assert.Equal(ActorManager.instance.m_sLocalPlayerName, field.Text);
            names.Add(field.Text);
        }
        // A draw may repeat the name before it, so single draws are not compared with each other;
        // two different names among the twenty are enough.
        Assert.True(names.Count > 1, "the random button draws new names");
    }

    /// <summary>
    /// Queueing depends on the displayed class being the selected one, not on its lock flag. Here
    /// class 0 is both, so the tap enqueues although the class is locked; in the next test the
    /// displayed class 1 is not the selected one and the tap opens the unlock question instead.
    /// </summary>
    [Fact]
    public void AClassLockedByTheListStillQueuesWhileItIsTheSelectedOne()
    {
        // Class 0 locked by the list while the selection still points at it.
        var (app, panel) = AtClassPanel("[\"a:1\"]");
        using var _ = app;
        var server = FakeMatchServer.Install();
        BattleServer.SelectedArms = 0;
        Assert.True(panel.Classes[0].m_bEnableAD);

        app.Tap(app.ButtonNamed(InfantryPanel.MATCH));

        Assert.Equal(1, server.CountOf(UIInfantrySelectPanel.EnqueueMethod));
        // No EnqueueReply was set, so the server has not answered yet: the panel enters Matching
        // at the tap, before any reply.
        Assert.Equal(EMatchState.Matching, panel.m_eMatchState);
        Assert.Equal(0, BattleServer.SelectedArms);
        Assert.False(UIManager.Instance!.m_pDialog.Exists() && Dialog.IsOpen);
    }

    /// <summary>
    /// Either answer closes the dialog, and neither queues the player, unlocks the class or shows
    /// an ad. Yes differs from No only in setting m_eADMark, which a later ad completion relies on.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PagingOntoALockedClassAsksTheUnlockQuestionWhoseYesOnlyMarksThePurpose(bool yes)
    {
        var (app, panel) = AtClassPanel();
        using var _ = app;
        var server = FakeMatchServer.Install();
        // An adapter with an ad ready is registered so that an untouched adapter at the end means
        // no ad was asked for, not that none was available.
        var reward = RewardedAdapter();
        app.Tap(app.ButtonNamed(InfantryPanel.RIGHT));
        Assert.Equal(0, BattleServer.SelectedArms);

        app.Tap(app.ButtonNamed(InfantryPanel.MATCH));

        Assert.Equal(0, server.CountOf(UIInfantrySelectPanel.EnqueueMethod));
        Assert.Equal(EMatchState.None, panel.m_eMatchState);
        Assert.True(Dialog.IsOpen);
        Assert.Equal(UIInfantrySelectPanel.UnlockQuestionText, Dialog.m_pContentText!.Value);
        app.Tap((yes ? Dialog.m_pYesButton! : Dialog.m_pNoButton!).GetComponent<Button>()!);

        Assert.False(Dialog.IsOpen);
        Assert.Equal(yes ? EADMark.WatchUnlockInfantryAD : EADMark.None, panel.m_eADMark);
        Assert.False(reward.Touched);
        Assert.True(panel.Classes[1].m_bEnableAD);
        Assert.Equal(0, BattleServer.SelectedArms);
    }    public enum Reply
    {
        Accepted,
        Waiting,
        Closed,
        Unknown,
        Failed,
        /// <summary>
        /// No fake server is installed for this case, so the enqueue call goes out with no
        /// connection behind it.
        /// </summary>
        Unconnected,
    }

    /// <summary>
    /// Reply 0 means queued and 1 means waiting, and both keep the panel in Matching. Reply 3
    /// brings the closed text. Any other answer, such as 2, a failed call or no connection at all,
    /// ends in the server-full text.
    /// </summary>
    [Theory]
    [InlineData(Reply.Accepted, EMatchState.Matching, null)]
    [InlineData(Reply.Waiting, EMatchState.Matching, null)]
    [InlineData(Reply.Closed, EMatchState.None, UIInfantrySelectPanel.ClosedText)]
    [InlineData(Reply.Unknown, EMatchState.None, UIInfantrySelectPanel.ServerFullText)]
    [InlineData(Reply.Failed, EMatchState.None, UIInfantrySelectPanel.ServerFullText)]
    [InlineData(Reply.Unconnected, EMatchState.None, UIInfantrySelectPanel.ServerFullText)]
    public void EachEnqueueReplyLeadsToItsState(Reply reply, EMatchState state, string? dialog)
    {
        var (app, panel) = AtClassPanel();
        using var _ = app;
        if (reply != Reply.Unconnected)
        {
            FakeMatchServer.Install().EnqueueReply = reply switch
            {
                Reply.Accepted => FakeMatchServer.Ok("0"),
                Reply.Waiting => FakeMatchServer.Ok("1"),
                Reply.Closed => FakeMatchServer.Ok("3"),
                Reply.Unknown => FakeMatchServer.Ok("2"),
                _ => ShellRpcReply.Failure,
            };
        }

        app.Tap(app.ButtonNamed(InfantryPanel.MATCH));
        // Thirty-one frames are enough for the counter in an accepted player's button label to
        // reach 1, the value expected below.
        app.StepFrames(31);

        Assert.Equal(state, panel.m_eMatchState);
        // The main button is blocked exactly while the panel is matching, so a second tap cannot
        // enqueue the player again.
        Assert.Equal(state == EMatchState.None, panel.m_pMainButton!.Interactable);
        Assert.Equal(dialog != null, UIManager.Instance!.m_pDialog.Exists() && Dialog.IsOpen);
        if (dialog != null)
        {
            Assert.Equal(dialog, Dialog.m_pContentText!.Value);
            app.Tap(Dialog.m_pConfirmButton!.GetComponent<Button>()!);
            Assert.False(Dialog.IsOpen);
        }
        var label = panel.m_pMainButtonText!.Value;
        // Only an accepted player gets the running counter. A waiting one is matching too, but the
        // label keeps its start text.
        Assert.Equal(reply switch
        {
            Reply.Accepted => "匹配中(1)",
            _ => UIInfantrySelectPanel.StartText,
        }, label);
    }

    [Fact]
    public void AfterAcceptanceTheQueueTimesOutOnTheFirstFrameBeyond180Seconds()
    {
        var (app, panel) = AtClassPanel();
        using var _ = app;
        var server = FakeMatchServer.Install();
        server.EnqueueReply = FakeMatchServer.Ok("0");
        app.Tap(app.ButtonNamed(InfantryPanel.MATCH));
        // The panel stores the clock time at which the acceptance arrived, and the timeout is
        // measured from there. A waiting reply leaves this field at 0.
        float accepted = panel.time;
        Assert.True(accepted > 0f);

        float waited = 0f, previous = 0f;
        // Steps one frame at a time and keeps the wait of the frame before, so the check after the
        // loop can show that the limit was crossed in this very frame. The cap of 200 seconds ends
        // the loop if no timeout ever comes.
        while (panel.m_eMatchState == EMatchState.Matching && waited < 200f)
        {
            previous = waited;
            app.StepFrames(1);
            waited = Clock.Time - accepted;
            if (panel.m_eMatchState == EMatchState.Matching) Assert.Equal(0, server.CountOf(UIInfantrySelectPanel.DequeueMethod));
        }
        Assert.True(waited > UIInfantrySelectPanel.QueueTimeout && previous <= UIInfantrySelectPanel.QueueTimeout, $"timed out after {waited} s (frame before: {previous} s)");
        // Pins the limit to about 180 seconds in plain numbers; the check above would still pass
        // if the constant itself were changed.
        Assert.InRange(waited, 179.9f, 180.1f);

        Assert.Equal(EMatchState.None, panel.m_eMatchState);
        Assert.Equal(1, server.CountOf(UIInfantrySelectPanel.DequeueMethod));
        Assert.Equal(UIInfantrySelectPanel.TimeoutText, Dialog.m_pContentText!.Value);
        // State, dequeue call and dialog are checked on the timeout frame itself, while the button
        // and its label are given one more frame to follow.
        app.StepFrames(1);
        Assert.True(panel.m_pMainButton!.Interactable);
        Assert.Equal(UIInfantrySelectPanel.StartText, panel.m_pMainButtonText!.Value);
    }

    [Fact]
    public void AWaitingReplyRunsNoTimeOutAndOnlyTheBackControlEndsTheWait()
    {
        var (app, panel) = AtClassPanel();
        using var _ = app;
        var server = FakeMatchServer.Install();
        server.EnqueueReply = FakeMatchServer.Ok("1");
        app.Tap(app.ButtonNamed(InfantryPanel.MATCH));

        // Runs 20 seconds past the limit that would have ended an accepted player's wait. With
        // time still at 0 there is nothing to measure from, so the player stays in the queue.
        app.Host.RunFor(UIInfantrySelectPanel.QueueTimeout + 20f);
        Assert.Equal((EMatchState.Matching, 0f), (panel.m_eMatchState, panel.time));
        Assert.False(panel.m_pMainButton!.Interactable);
        Assert.Equal(UIInfantrySelectPanel.StartText, panel.m_pMainButtonText!.Value);
        Assert.Equal(0, server.CountOf(UIInfantrySelectPanel.DequeueMethod));
        Assert.False(UIManager.Instance!.m_pDialog.Exists() && Dialog.IsOpen);

        // The button is looked up under the step 3 object so that the tap goes to that step's own
        // back control.
        app.Tap(app.Object(ShellScenes.STEP_PREFIX + 3).Transform.Find(ShellScenes.BACK)!.Owner.GetComponent<Button>()!);
        Assert.Equal(0, SceneGameLogin.ins!.stepIndex);
        Assert.Equal(EMatchState.None, panel.m_eMatchState);
        Assert.Equal(1, server.CountOf(UIInfantrySelectPanel.DequeueMethod));
    }

    [Fact]
    public void LeavingThePanelLeavesTheQueueAndALateReplyChangesNothing()
    {
        var (app, panel) = AtClassPanel();
        using var _ = app;
        var server = FakeMatchServer.Install();
        app.Tap(app.ButtonNamed(InfantryPanel.MATCH));
        Assert.Equal(EMatchState.Matching, panel.m_eMatchState);

        // TapKey returns the number of frames the key press takes, and stepping that many plays it
        // to the end.
        app.StepFrames(app.Input.TapKey(KeyCode.Escape));
        Assert.Equal(0, SceneGameLogin.ins!.stepIndex);
        Assert.Equal(EMatchState.None, panel.m_eMatchState);
        Assert.Equal(1, server.CountOf(UIInfantrySelectPanel.DequeueMethod));

        // The server held back the enqueue reply until now. A failure would open the server-full
        // dialog for a player still matching, so the absence of a dialog shows that the reply was
        // dropped after leaving.
        server.AnswerHeld(ShellRpcReply.Failure);
        app.StepFrames(2);
        Assert.False(UIManager.Instance!.m_pDialog.Exists() && Dialog.IsOpen);
        Assert.Equal(EMatchState.None, panel.m_eMatchState);
    }

    /// <summary>The title's back button resets its own step-3 panel, whichever panel registered itself last.</summary>
    [Fact]
    public void TheBackButtonResetsTheTitlesOwnPanel()
    {
        var (app, panel) = AtClassPanel();
        using var _ = app;
        var server = FakeMatchServer.Install();
        app.Tap(app.ButtonNamed(InfantryPanel.MATCH));
        Assert.Equal(EMatchState.Matching, panel.m_eMatchState);
        // With the static reference cleared, the back button can reach the panel only through the
        // title's own link to it.
        UIInfantrySelectPanel.ins = null;

        app.Tap(app.Object(ShellScenes.STEP_PREFIX + 3).Transform.Find(ShellScenes.BACK)!.Owner.GetComponent<Button>()!);

        Assert.Equal(0, SceneGameLogin.ins!.stepIndex);
        Assert.Equal(EMatchState.None, panel.m_eMatchState);
        Assert.Equal(1, server.CountOf(UIInfantrySelectPanel.DequeueMethod));
    }

    [Fact]
    public void AMatchPushTakesAQueuedPlayerToTheOnlineLevelWithTheOnlineSettings()
    {
        var (app, panel) = AtClassPanel();
        using var _ = app;
        FakeMatchServer.Install().EnqueueReply = FakeMatchServer.Ok("0");
        // The values set here differ from what an online battle needs: both modes must be off once
        // the level is loaded, and the victory points must arrive as 150 from the configuration.
        ConfigDyncmicClient.ins.victoryPoints = 150;
        var game = GameManager.instance!;
        game.nightMode = true;
        game.assaultMode = true;

        // Outside matching a push is not followed.
        panel.OnCallBackGameStart();
        app.StepFrames(3);
        Assert.Equal(BuiltInLevels.TITLE_SCENE, Scenes.Active.Name);
        Assert.True(game.nightMode);

        app.Tap(app.ButtonNamed(InfantryPanel.MATCH));
        // The battle session is not part of this build; the level still loads.
        LogGuard.Expect("no battle-session template");
        panel.OnCallBackGameStart();
        app.StepUntilScene(BuiltInLevels.ONLINE_LEVEL, 30f);

        Assert.Equal((false, false, false, false, 150), (game.assaultMode, game.reverseMode, game.nightMode, game.noVehicles, game.victoryPoints));
        var actors = ActorManager.instance!;
        // An online battle starts without bots on either team and with a spawn time of 5.
        Assert.Equal((0, 0, 5f), (actors.team0Bots, actors.team1Bots, actors.spawnTime));

        // The battle's catalogue knows the classes, with kits from its own entries.
        var classes = WeaponManager.instance!.m_pInfantryEntryList!;
        Assert.Equal(InfantryClasses.Rows.Count, classes.Count);
        Assert.Same(WeaponManager.EntryNamed("M1"), classes[BattleServer.SelectedArms].m_pWeaponEntryArray[0]);
    }

    /// <summary>
    /// Follows a push from raw bytes to the loaded level: the JSON travels inside a Protocol
    /// message, is unpacked into PublicData, and the queued panel then starts the battle.
    /// PublicData keeps vid and rid as text, so 4 becomes "4", while port and token remain numbers.
    /// </summary>
    [Fact]
    public void TheRpcClientsMatchPushFillsTheTicketAndStartsTheQueuedPlayersBattle()
    {
        var (app, panel) = AtClassPanel();
        using var _ = app;
        FakeMatchServer.Install().EnqueueReply = FakeMatchServer.Ok("0");
        app.Tap(app.ButtonNamed(InfantryPanel.MATCH));
        Assert.Equal(EMatchState.Matching, panel.m_eMatchState);
        LogGuard.Expect("no battle-session template");

        RpcClient.ins.IsMatching = true;
        var json = "{\"ip\":\"127.0.0.1\",\"port\":8200,\"vid\":4,\"rid\":21,\"token\":7,\"timestamp\":0}";
        RpcClient.ins.PushRequest(0, "lobby", "T1_ParkourMatchSuccess", new rpc.Protocol { type = 1, json = json }.ToByteArray());
        app.StepUntilScene(BuiltInLevels.ONLINE_LEVEL, 30f);

        Assert.Equal(BuiltInLevels.ONLINE_LEVEL, Scenes.Active.Name);
        Assert.Equal(("127.0.0.1", 8200, "4", "21", 7), (PublicData.ins.ip, PublicData.ins.port, PublicData.ins.room_vid, PublicData.ins.room_rid, PublicData.ins.token));
    }

    /// <summary>
    /// Each row makes the online button refuse for one reason alone: no network with no matches
    /// needed, or a working network with three matches needed. The direct entry opens step 3 under
    /// the same conditions.
    /// </summary>
    [Theory]
    [InlineData(NetworkReachability.None, 0)]
    [InlineData(NetworkReachability.Wifi, 3)]
    public void TheClassPanelsOwnEntryOpensItWithoutTheChecksOfTheOnlineButton(NetworkReachability reachability, int matchesNeeded)
    {
        var (app, _) = AtClassPanel();
        using var __ = app;
        var title = SceneGameLogin.ins!;
        // AtClassPanel leaves the title at step 3, so it is put back to the start for the refusal
        // to show.
        title.ShowStep(0);
        Device.Reachability = reachability;
        ConfigDyncmicClient.ins.NetworkModeUnlockMatchCount = matchesNeeded;

        app.Tap(app.ButtonNamed(ShellScenes.ONLINE));
        Assert.Equal(0, title.stepIndex);
        Assert.True(UIManager.Instance!.m_pFlowText!.Value.Length > 0);

        title.OnClickWeaponSelectPanelGo();
        Assert.Equal(3, title.stepIndex);
        Assert.True(app.Object(ShellScenes.STEP_PREFIX + 3).ActiveSelf);
    }

    /// <summary>A rewarded adapter with an ad ready, first in the rewarded order.</summary>
    private static FakeAdapter RewardedAdapter()
    {
        var config = ConfigDyncmicClient.ins;
        config.EnableADReward = true;
        // The order is emptied first so that GDT, the provider of the adapter below, is the only
        // one that can be picked. Call this after AtClassPanel, since it needs the launched app's
        // ad manager.
        config.OrderADReward.Clear();
        config.OrderADReward.Add("GDT");
        var adapter = new FakeAdapter(EADSDKType.GDTReward, EADStyle.RewardVideo) { Cached = true };
        ADMgr.Instance!.Register(adapter);
        return adapter;
    }

    /// <summary>
    /// Unlike Yes in the dialog, a tap on the mask sets the mark and shows the ad at once.
    /// </summary>
    [Fact]
    public void TheMaskOverALockedClassMarksThePurposeAndAsksForTheRewardedAd()
    {
        var (app, panel) = AtClassPanel();
        using var _ = app;
        var reward = RewardedAdapter();
        app.Tap(app.ButtonNamed(InfantryPanel.RIGHT));

        app.Tap(app.ButtonNamed(InfantryPanel.AD_MASK));

        Assert.Equal(EADMark.WatchUnlockInfantryAD, panel.m_eADMark);
        Assert.Equal(1, reward.Shows);
        // The unlock waits for the completion.
        Assert.True(panel.Classes[1].m_bEnableAD);
    }

    /// <summary>
    /// An unlock does four things together: it frees the class, selects it, hides the mask and
    /// appends an entry of the form |id_date to the preference. For the other types none of these
    /// may happen. The mark stays set in both cases.
    /// </summary>
    [Theory]
    [InlineData(EADSDKType.GADReward, true)]
    [InlineData(EADSDKType.QXReward, true)]
    [InlineData(EADSDKType.FBReward, true)]
    [InlineData(EADSDKType.CSJReward, true)]
    [InlineData(EADSDKType.GDTReward, true)]
    [InlineData(EADSDKType.MetaAdVideo, false)]
    [InlineData(EADSDKType.ADUnionVideo, false)]
    [InlineData(EADSDKType.IronSourceVideo, false)]
    [InlineData(EADSDKType.XMADVideo, false)]
    [InlineData(EADSDKType.GDTBanner, false)]
    [InlineData(EADSDKType.CSJFullscreen, false)]
    public void OnlyTheFiveRewardedTypesUnlockTheDisplayedClass(EADSDKType completed, bool unlocks)
    {
        var (app, panel) = AtClassPanel();
        using var _ = app;
        RewardedAdapter();
        app.Tap(app.ButtonNamed(InfantryPanel.RIGHT));
        app.Tap(app.ButtonNamed(InfantryPanel.AD_MASK));

        // The completion is reported straight to the hub, so its type need not match the
        // registered adapter.
        ADMgr.Instance!.TriggerADComplete(completed, "ADVideoComplete");
        app.StepFrames(1);

        Assert.Equal(unlocks, !panel.Classes[1].m_bEnableAD);
        Assert.Equal(unlocks ? 1 : 0, BattleServer.SelectedArms);
        Assert.Equal(!unlocks, app.Object(InfantryPanel.AD_MASK).ActiveSelf);
        Assert.Equal(unlocks ? "|1_2026-03-14" : "", Prefs.GetString("UnlockInfantry", ""));
        Assert.Equal(EADMark.WatchUnlockInfantryAD, panel.m_eADMark);
    }

    [Fact]
    public void TheMarkStaysAndEachCompletionUnlocksTheClassDisplayedAtThatMoment()
    {
        var (app, panel) = AtClassPanel();
        using var _ = app;
        var hub = ADMgr.Instance!;

        // Without the unlock purpose a completion unlocks nothing.
        app.Tap(app.ButtonNamed(InfantryPanel.RIGHT));
        // This gives the ad a different purpose, so the completion that follows must leave class 1
        // locked.
        panel.OnClickPriorityQueueAD();
        hub.TriggerADComplete(EADSDKType.GDTReward, "ADVideoComplete");
        Assert.True(panel.Classes[1].m_bEnableAD);

        // Asked for on class 1; the player pages on before the ad completes.
        panel.OnWatchUnlockInfantryAD();
        app.Tap(app.ButtonNamed(InfantryPanel.RIGHT));
        hub.TriggerADComplete(EADSDKType.GDTReward, "ADVideoComplete");
        Assert.Equal(Flags("-L-LLLLL"), Locks(panel));
        Assert.Equal(2, BattleServer.SelectedArms);

        app.Tap(app.ButtonNamed(InfantryPanel.RIGHT));
        app.Tap(app.ButtonNamed(InfantryPanel.RIGHT));
        // No new ad was asked for. The mark left from the first request is enough for this
        // completion to unlock class 4, the one now displayed.
        hub.TriggerADComplete(EADSDKType.CSJReward, "ADVideoComplete");
        Assert.Equal(Flags("-L-L-LLL"), Locks(panel));
        Assert.Equal(4, BattleServer.SelectedArms);
        Assert.Equal(EADMark.WatchUnlockInfantryAD, panel.m_eADMark);
        Assert.Equal("|2_2026-03-14|4_2026-03-14", Prefs.GetString("UnlockInfantry", ""));
    }

    /// <summary>
    /// Of the stored pieces only 2_2026-03-14 counts on the first day, and its duplicate changes
    /// nothing. Yesterday's 5 and tomorrow's 4 stay locked, and the string itself is not tidied up.
    /// </summary>
    [Fact]
    public void UnlocksCountOnlyOnTheirOwnDayAndEveryStoredEntryStays()
    {
        // Dates are written and compared in the invariant Gregorian form, whatever the device's culture.
        // Start is 2026-03-14; a garbled piece of today is logged and counts for nothing.
        const string stored = "|2_2026-03-14|5_2026-03-13|bad|2_2026-03-14|4_2026-03-15|x_2026-03-14";
        var (app, panel) = AtClassPanel(unlocks: stored);
        using var _ = app;

        Assert.Equal(Flags("-L-LLLLL"), Locks(panel));
        Assert.Equal(stored, Prefs.GetString("UnlockInfantry", ""));
        using (var log = new LogCapture())
        {
            // Building again inside the capture makes the reader go through the stored string once
            // more, so its warning can be caught.
            panel.BuildClasses();
            var garbled = Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("x_2026-03-14", StringComparison.Ordinal));
            // A fault of the player's stored preferences: the skirmish shows such warnings on its console.
            Assert.True(garbled.Source is { OwnFiles: true }, "the warning does not come from the preferences");
        }

        // Two unlocks of one class on one day: two entries, and the next start counts the class once.
        for (int i = 0; i < 5; i++) app.Tap(app.ButtonNamed(InfantryPanel.RIGHT));
        panel.OnWatchUnlockInfantryAD();
        ADMgr.Instance!.TriggerADComplete(EADSDKType.GDTReward, "ADVideoComplete");
        // The class is already free by now, yet the second completion still appends an entry, so
        // the string grows by two.
        ADMgr.Instance.TriggerADComplete(EADSDKType.GDTReward, "ADVideoComplete");
        string twice = stored + "|5_2026-03-14|5_2026-03-14";
        Assert.Equal(twice, Prefs.GetString("UnlockInfantry", ""));
        panel.BuildClasses();
        Assert.Equal(Flags("-L-LL-LL"), Locks(panel));

        // The next day only the entry dated that day counts; the entries stay stored.
        app.Launch(() => app.Clock.Advance(TimeSpan.FromDays(1)));
        Device.Reachability = NetworkReachability.Wifi;
        app.StepUntilScene(BuiltInLevels.TITLE_SCENE);
        app.StepFrames(10);
        app.Tap(app.ButtonNamed(ShellScenes.ONLINE));
        app.StepFrames(2);
        // The panel is fetched anew because the relaunch replaced the earlier one. The clock now
        // reads 2026-03-15, so class 4 is freed by its stored entry, while 2 and 5 are locked
        // again.
        Assert.Equal(Flags("-LLL-LLL"), Locks(UIInfantrySelectPanel.ins!));
        Assert.Equal(twice, Prefs.GetString("UnlockInfantry", ""));
    }
}
