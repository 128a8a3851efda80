using System.Diagnostics;
using System.Globalization;

namespace Skirmish;

/// <summary>
/// The online walk: the consent when the stored profile never agreed, the title, the login with
/// the stored account, the title's online button, the class panel's match button, the wait in
/// the queue, and on the match push the online level the server named, played as an online run.
/// </summary>
public sealed partial class MenuRun
{
    /// <summary>Wall seconds beyond the class panel's own queue time-out before the run gives up.</summary>
    public const double QUEUE_SLACK_SECONDS = 30;

    // The wall-time cap counts from the start: the login and the queue are part of the run.
    private readonly Stopwatch onlineWall = new();

    /// <summary>
    /// Walks the menus into an online match and plays it; the exit code of the walk and the match
    /// (errors logged on the way are the caller's to judge, from <see cref="Logged"/>).
    /// </summary>
    public int RunOnline()
    {
        onlineWall.Start();
        Scenes.Load(0);
        Frames(1);
        Wait("the consent panel or the title", () => ConsentOpen() || Scenes.Active.Name == BuiltInLevels.TITLE_SCENE);
        if (ConsentOpen()) Tap(ShellScenes.AGREE);
        WaitScene(BuiltInLevels.TITLE_SCENE);
        Wait("the title's main step", () => SceneGameLogin.ins.Exists() && SceneGameLogin.ins.stepIndex == 0);
        Frames(5);

        if (!LogIn()) return Program.EXIT_FAILED;
        UnlockOnlinePlay();
        Tap(ShellScenes.ONLINE);
        if (SceneGameLogin.ins is not { stepIndex: 3 })
        {
            var refusal = UIManager.Instance?.m_pFlowText;
            return Fail("online play refused: " + (refusal.Exists() ? refusal.Value : "the title stayed on its main step"));
        }
        Wait("the class panel", () => UIInfantrySelectPanel.ins is { } p && p.Owner.ActiveInHierarchy && p.m_pMainButton.Exists());
        var panel = UIInfantrySelectPanel.ins!;
        Line("class: " + (panel.DisplayedClass?.m_sDisplayName ?? "?"));
        Tap(panel.m_pMainButton!);
        if (!WaitForMatch(panel)) return Program.EXIT_FAILED;

        var ticket = PublicData.ins;
        Line($"rpc: matched: battle {ticket.ip}:{ticket.port} room {ticket.room_vid}/{ticket.room_rid}");
        using var battle = OnlineSkirmish.Attach(Host, Settings, output, log, onlineWall);
        return battle.Run();
    }

    private bool ConsentOpen() =>
        Scenes.Active.Name == BuiltInLevels.CONSENT_SCENE && Find(ShellScenes.PRIVACY_PANEL) is { ActiveInHierarchy: true };

    /// <summary>Connects, verifies and logs in with the stored account, as the game's gateway does when the link comes up.</summary>
    private bool LogIn()
    {
        var holder = new SceneObject("Matchmaking");
        World.KeepAcrossLoads(holder);
        var login = holder.AddComponent<RpcMatchmakingRun>();
        login.StopAfterLogin = true;
        login.Report = line => output.WriteLine(line);
        var wall = Stopwatch.StartNew();
        while (!login.IsDone && wall.Elapsed.TotalSeconds < login.StepSeconds * 4 && !CapReached()) Frames(1);
        if (login.Result == RpcMatchmakingRun.Outcome.LoggedIn)
        {
            // An account made now and lost at the end of the run would be a new account on every run;
            // a store that failed to save is an error that would fail the run only after the match.
            if (login.AccountSaved?.Problem is not { } why) return true;
            Fail($"{why}; the run ends before it plays");
            return false;
        }
        Fail("network error: " + (login.IsDone ? "matchmaking ended with " + login.Result
            : CapReached() ? $"no login within the cap of {CapText()} s" : "the login gave no outcome in time"));
        return false;
    }

    /// <summary>
    /// Online play opens after some finished matches; this run stands for a player who has them, so
    /// a profile short of them is brought up to the count, and says so.
    /// </summary>
    private void UnlockOnlinePlay()
    {
        int needed = ConfigDyncmicClient.ins.NetworkModeUnlockMatchCount;
        int played = Prefs.GetInt(SceneGameLogin.MatchCountKey, 0);
        if (played >= needed) return;
        Line($"profile: {played} of {needed} finished matches needed for online play; counted as {needed}");
        Prefs.SetInt(SceneGameLogin.MatchCountKey, needed);
        Prefs.Save();
    }

    /// <summary>Waits in the queue until the online level loads; a dialog (server full, closed, time-out) ends the run.</summary>
    private bool WaitForMatch(UIInfantrySelectPanel panel)
    {
        var wall = Stopwatch.StartNew();
        string label = "";
        while (Scenes.Active.Name != BuiltInLevels.ONLINE_LEVEL)
        {
            var dialog = UIManager.Instance?.m_pDialog;
            if (dialog.Exists() && dialog.IsOpen)
            {
                Fail("matchmaking: " + (dialog.m_pContentText.Exists() ? dialog.m_pContentText.Value : "a dialog opened"));
                return false;
            }
            if (wall.Elapsed.TotalSeconds > UIInfantrySelectPanel.QueueTimeout + QUEUE_SLACK_SECONDS)
            {
                Fail("matchmaking: no match and no answer in time");
                return false;
            }
            if (CapReached())
            {
                Fail($"matchmaking: no match within the cap of {CapText()} s");
                return false;
            }
            // The class panel keeps counting when the link drops; no match can come then.
            if (panel.Exists() && panel.m_eMatchState == EMatchState.Matching && !RpcClient.ins.IsConnected)
            {
                Fail("network error: the matchmaking link was lost in the queue");
                return false;
            }
            // The label counts the seconds in the queue; one line every ten of them is enough.
            if (panel.Exists() && panel.m_pMainButtonText is { } text && text.Value != label)
            {
                label = text.Value;
                if (!label.StartsWith(UIInfantrySelectPanel.MatchingPrefix, StringComparison.Ordinal) || label.EndsWith("0)", StringComparison.Ordinal)) Line("match button: " + label);
            }
            Frames(1);
        }
        return true;
    }

    private bool CapReached() => onlineWall.Elapsed.TotalSeconds >= Settings.MaxSeconds;

    private string CapText() => Settings.MaxSeconds.ToString("0.#", CultureInfo.InvariantCulture);

    private int Fail(string result)
    {
        output.WriteLine("Result: " + result);
        return Program.EXIT_FAILED;
    }
}
