namespace Game.Ads;

/// <summary>
/// An FB plug-in without a network: it records the ad objects made and, unless told otherwise,
/// answers a load with a loaded callback at the next frame and a show with a validated reward
/// (rewarded videos) and a close at the frame after.
/// </summary>
public sealed class RecordingFBAdPlugin : IFBAdPlugin
{
    private readonly List<RecordingFBAd> ads = new();

    public bool IsInitialized { get; private set; }

    public int Initializations { get; private set; }

    /// <summary>Loads and shows are answered by themselves; off, a test fires the callbacks.</summary>
    public bool AutoAnswer { get; set; } = true;

    /// <summary>Whether shown rewarded videos report a validated reward.</summary>
    public bool ValidateRewards { get; set; } = true;

    public IReadOnlyList<RecordingFBAd> Ads => ads;

    public void Initialize()
    {
        IsInitialized = true;
        Initializations++;
    }

    public IFBAd CreateBanner(string placementId, int sizeCode) => Add(new RecordingFBAd(this, "banner", placementId, sizeCode));

    public IFBAd CreateInterstitial(string placementId) => Add(new RecordingFBAd(this, "interstitial", placementId, -1));

    public IFBAd CreateRewardedVideo(string placementId) => Add(new RecordingFBAd(this, "rewarded", placementId, -1));

    private RecordingFBAd Add(RecordingFBAd ad)
    {
        ads.Add(ad);
        return ad;
    }
}
