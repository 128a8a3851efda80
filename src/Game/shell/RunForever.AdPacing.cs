using System.Globalization;

namespace Game.Shell;

public sealed partial class RunForever
{
    public const string NoAdTimeKey = "NoAdTime";

    /// <summary>How long a no-ads window lasts; a stored end further ahead is cut back to this.</summary>
    public static readonly TimeSpan NoAdWindow = TimeSpan.FromHours(12);

    /// <summary>Minimum whole seconds between two full-screen requests and between two banners; taken from the game data.</summary>
    public int ChaPingTime;

    /// <summary>When the last full-screen ad was asked for, in seconds of real time since start-up.</summary>
    public float FullScreenOldTime;

    /// <summary>When the last banner was shown, in seconds of real time since start-up.</summary>
    public float BannerOldTime;

    /// <summary>End of the no-ads window, local time.</summary>
    public DateTime noAdEndTime;

    /// <summary>The reward waiting for the next completed rewarded ad.</summary>
    private System.Action? rewardAction;

    /// <summary>Whether a reward is waiting for the next completed ad.</summary>
    public bool HasPendingReward => rewardAction != null;

    /// <summary>
    /// Runs a rewarded ad and pays the reward when a rewarded ad completes. A later request
    /// replaces an unpaid reward; a failed ad pays nothing until a rewarded ad completes.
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

    /// <summary>Asks for a banner when the last one shown is <see cref="ChaPingTime"/> seconds old; only a shown banner restarts the interval.</summary>
    public void ShowBannerAdIfAllow()
    {
        Log.Info("public void ShowBannerAdIfAllow()");
        if (WholeSecondsSince(BannerOldTime) < ChaPingTime)
        {
            return;
        }
        Log.Info("ShowBannerAdIfAllow()+12000000");
        if (AdMgrHelper.ShowBanner(0))
        {
            Log.Info("if (AdMgrHelper.ShowBanner())");
            BannerOldTime = Clock.RealTime;
        }
    }

    /// <summary>True, restarting the interval, when more than <paramref name="interval"/> whole seconds have passed since <paramref name="lastTime"/>.</summary>
    public bool CanShowAD(ref float lastTime, int interval)
    {
        if (interval >= WholeSecondsSince(lastTime))
        {
            return false;
        }
        lastTime = Clock.RealTime;
        return true;
    }

    /// <summary>Whether the no-ads window is open.</summary>
    public bool IsNoAd() => WallClock.Now < noAdEndTime;

    /// <summary>Opens the no-ads window for 12 hours from now and stores its end.</summary>
    public void UnlockNoAd24Hour()
    {
        noAdEndTime = WallClock.Now + NoAdWindow;
        Prefs.SetString(NoAdTimeKey, noAdEndTime.ToString("o", CultureInfo.InvariantCulture));
        Prefs.Save();
    }

    public void OnAdComplete(EADSDKType type, string data)
    {
        Log.Info("AD: OnComplete " + type + " start play ad");
        Log.Info("AdMgrHelper.IsRewardType(type)");
        if (!AdMgrHelper.IsRewardType(type))
        {
            // A banner or an interstitial that completes earns nothing; the reward keeps waiting.
            return;
        }
        var hub = ADMgr.Instance;
        if (hub != null)
        {
            hub.OnADComplete -= OnAdComplete;
        }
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
        var now = WallClock.Now;
        if (!Prefs.HasKey(NoAdTimeKey))
        {
            noAdEndTime = now;
            return;
        }
        var text = Prefs.GetString(NoAdTimeKey, "");
        switch (NoAdTimeText.Read(text, now, NoAdWindow, out var end))
        {
            case NoAdTimeText.Outcome.Unreadable:
                Prefs.Source.Warning("NoAdTime: unreadable time " + Sanitize.Quoted(text) + "; no no-ads window");
                noAdEndTime = DateTime.MinValue;
                return;
            case NoAdTimeText.Outcome.Ambiguous:
                Prefs.Source.Warning("NoAdTime: " + Sanitize.Quoted(text) + " reads as more than one date; no no-ads window");
                noAdEndTime = DateTime.MinValue;
                return;
        }
        // A window can never reach further than one unlock from now, whatever was stored.
        var latest = now + NoAdWindow;
        if (end > latest)
        {
            Prefs.Source.Warning("NoAdTime: " + Sanitize.Quoted(text) + " lies beyond one window from now; cut back to " + latest.ToString("o", CultureInfo.InvariantCulture));
            end = latest;
        }
        noAdEndTime = end;
    }

}
