/*
 * Progress towards the window lives in preferences, so it outlasts the scene. A click only hands
 * RunForever a callback; labels, window and stored count change when a rewarded ad completes.
 * Separately, each frame polls RunForever and hides the offer while the window is open.
 */
namespace Game.Shell;

/// <summary>The no-ads panel: five rewarded ads watched here open a no-ads window of 12 hours.</summary>
public sealed class PayPanel : Behaviour
{
    public const string NoAdKey = "NoAd";

    /// <summary>Rewards that open a window.</summary>
    public const int RewardsPerWindow = 5;

    public Text? adNum1;
    public Text? adNum2;
    public SceneObject? noadButton;
    public SceneObject? noadPanel;

    /// <summary>Bound to the watch button: the reward counts one, and the fifth opens the window.</summary>
    public void ClickAd()
    {
        var forever = RunForever.ins;
        if (!forever.Exists())
        {
            Log.Warning("PayPanel: no app-lifetime object; no ad to watch");
            return;
        }
        // Read at the click and captured by the callback, which counts on from this value.
        int n = Prefs.GetInt(NoAdKey, 0);
        forever.ShowAdWithReward(() =>
        {
            n++;
            Show(n);
            if (n >= RewardsPerWindow)
            {
                // Looked up again because the callback runs later, when the object found at the
                // click may be gone.
                var live = RunForever.ins;
                if (live.Exists())
                {
                    live.UnlockNoAd24Hour();
                }
                // With 4 stored, the labels show 5 but 0 is saved, so the next reward shows 1.
                n = 0;
            }
            Prefs.SetInt(NoAdKey, n);
            Prefs.Save();
        });
    }

    protected override void OnStart() => Show(Prefs.GetInt(NoAdKey, 0));

    protected override void OnFrame()
    {
        var forever = RunForever.ins;
        if (forever.Exists() && forever.IsNoAd())
        {
            noadButton?.SetActive(false);
            noadPanel?.SetActive(false);
        }
        else
        {
            // Only the button returns; the panel stays as it was.
            noadButton?.SetActive(true);
        }
    }

    private void Show(int count)
    {
        var text = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (adNum1.Exists())
        {
            adNum1.Value = text;
        }
        if (adNum2.Exists())
        {
            adNum2.Value = text;
        }
    }
}
