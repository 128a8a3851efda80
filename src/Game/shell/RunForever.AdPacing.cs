using System.Globalization;

namespace Game.Shell;

public sealed partial class RunForever
{
    public const string NoAdTimeKey = "NoAdTime";

    /// <summary>Minimum whole seconds between two full-screen requests; taken from the game data.</summary>
    public int ChaPingTime;

    /// <summary>When the last full-screen ad was asked for, in seconds of real time since start-up.</summary>
    public float FullScreenOldTime;

    /// <summary>End of the no-ads window, local time.</summary>
    public DateTime noAdEndTime;

    /// <summary>The reward waiting for the next completed ad.</summary>
    private System.Action? rewardAction;

    /// <summary>Whether a reward is waiting for the next completed ad.</summary>
    public bool HasPendingReward => rewardAction != null;

    /// <summary>
    /// Runs a rewarded ad and pays the reward at the next completed ad of any kind. A later
    /// request replaces an unpaid reward; a failed ad pays nothing until another ad completes.
    /// </summary>
    public void ShowAdWithReward(System.Action reward)
    {
        Log.Info("ClickWatchAd()");
        rewardAction = reward;
        Log.Info("ADMgr.Instance.OnADComplete += OnAdComplete;");
        var hub = ADMgr.Instance;
        if (hub != null)
        {
            // One subscription however many requests wait.
            hub.OnADComplete -= OnAdComplete;
            hub.OnADComplete += OnAdComplete;
        }
        Log.Info("success  Reward()");
        AdMgrHelper.ShowReward(0);
        Log.Info("rewardOver");
    }

    /// <summary>Asks for a full-screen ad unless the no-ads window is open or the last one was asked for less than <see cref="ChaPingTime"/> seconds ago.</summary>
    public void ShowFullAdIfAllow()
    {
        if (IsNoAd())
        {
            return;
        }
        if (WholeSecondsSince(FullScreenOldTime) < ChaPingTime)
        {
            return;
        }
        AdMgrHelper.ShowFullScreen(0);
        FullScreenOldTime = Clock.RealTime;
    }

    /// <summary>Whether the no-ads window is open.</summary>
    public bool IsNoAd() => DateTime.Now < noAdEndTime;

    /// <summary>Opens the no-ads window for 12 hours from now and stores its end.</summary>
    public void UnlockNoAd24Hour()
    {
        noAdEndTime = DateTime.Now.AddHours(12);
        Prefs.SetString(NoAdTimeKey, noAdEndTime.ToString("o", CultureInfo.InvariantCulture));
        Prefs.Save();
    }

    public void OnAdComplete(EADSDKType type, string data)
    {
        var hub = ADMgr.Instance;
        if (hub != null)
        {
            hub.OnADComplete -= OnAdComplete;
        }
        Log.Info("AD: OnComplete " + type + " start play ad");
        Log.Info("AdMgrHelper.IsRewardType(type)");
        var reward = rewardAction;
        if (reward == null)
        {
            Log.Info("rewardAction == null");
            return;
        }
        Log.Info("rewardAction != null");
        // Cleared first, so a reward that asks for another ad keeps its new request.
        rewardAction = null;
        reward();
    }

    private static int WholeSecondsSince(float stamp) => (int)Math.Abs(Clock.RealTime - stamp);

    private void LoadNoAdEndTime()
    {
        if (!Prefs.HasKey(NoAdTimeKey))
        {
            noAdEndTime = DateTime.Now;
            return;
        }
        var text = Prefs.GetString(NoAdTimeKey, "");
        if (DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var end)
            || DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out end))
        {
            noAdEndTime = end.Kind == DateTimeKind.Utc ? end.ToLocalTime() : end;
            return;
        }
        Log.Warning("NoAdTime: unreadable time \"" + text + "\"; no no-ads window");
        noAdEndTime = DateTime.MinValue;
    }
}
