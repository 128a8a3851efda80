namespace Game.Ads;

/// <summary>
/// Sits beside the ad hub: logs every ad event, holds the hub's one pending show-by-style pass
/// with a single retry after a second, and paces the reward requests adapters file when an ad
/// played to the end is closed (one every 0.7 seconds of real time). Rewards themselves are
/// granted by the subscribers of the hub's completed event.
/// </summary>
public sealed class ADMgrListener : SingletonComponent<ADMgrListener>
{
    private const float ShowRetrySeconds = 1f;
    private const float RewardSpacingSeconds = 0.7f;

    private static Action<bool>? m_ShowADCallback;
    private static float m_ShowADTime;

    public readonly Queue<EADSDKType> _requestQueue = new();

    /// <summary>When the queue's head was last released or the queue last became non-empty (real time).</summary>
    public float m_RewardTime;

    [NonSerialized] private ADMgr? subscribedHub;

    static ADMgrListener() => Host.ProcessReset += () =>
    {
        m_ShowADCallback = null;
        m_ShowADTime = 0f;
    };

    /// <summary>Whether a show pass waits for its retry.</summary>
    public static bool HasPendingShow => m_ShowADCallback != null;

    /// <summary>Stores the hub's show pass and the time; a later one replaces it.</summary>
    public static void Register(Action<bool> callback)
    {
        m_ShowADCallback = callback;
        m_ShowADTime = Clock.RealTime;
    }

    /// <summary>Drops the pending show pass.</summary>
    public static void Clear() => m_ShowADCallback = null;

    public void RequestReward(EADSDKType adSdkType)
    {
        _requestQueue.Enqueue(adSdkType);
        if (_requestQueue.Count == 1) m_RewardTime = Clock.RealTime;
    }

    protected override void OnWake()
    {
        base.OnWake();
        if (ReferenceEquals(Instance, this)) World.KeepAcrossLoads(Owner);
    }

    protected override void OnStart()
    {
        var hub = ADMgr.Instance;
        if (hub == null) return;
        hub.OnADShow += OnADShow;
        hub.OnADClose += OnADClose;
        hub.OnADComplete += OnADComplete;
        hub.OnADLoadFail += OnADLoadFail;
        hub.OnADLoadOk += OnADLoadOk;
        hub.OnADClicked += OnADClicked;
        hub.OnADSkiped += OnADSkiped;
        subscribedHub = hub;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        var hub = subscribedHub;
        if (!hub.Exists()) return;
        hub.OnADShow -= OnADShow;
        hub.OnADClose -= OnADClose;
        hub.OnADComplete -= OnADComplete;
        hub.OnADLoadFail -= OnADLoadFail;
        hub.OnADLoadOk -= OnADLoadOk;
        hub.OnADClicked -= OnADClicked;
        hub.OnADSkiped -= OnADSkiped;
    }

    protected override void OnFrame()
    {
        float now = Clock.RealTime;
        if (m_ShowADCallback is { } pass && now - m_ShowADTime > ShowRetrySeconds)
        {
            m_ShowADCallback = null;
            pass(false);
        }
        if (_requestQueue.Count > 0 && now - m_RewardTime > RewardSpacingSeconds)
        {
            _requestQueue.Dequeue();
            m_RewardTime = now;
        }
    }

    public void OnADShow(EADSDKType type, string message) => Write("OnADShow:", type, message);

    public void OnADClose(EADSDKType type, string message) => Write("OnADClose:", type, message);

    public void OnADComplete(EADSDKType type, string message) => Write("OnADComplete:", type, message);

    public void OnADLoadFail(EADSDKType type, string message) => Write("OnADLoadFail:", type, message);

    public void OnADLoadOk(EADSDKType type, string message) => Write("OnADLoadOk:", type, message);

    public void OnADClicked(EADSDKType type, string message) => Write("OnADClicked:", type, message);

    public void OnADSkiped(EADSDKType type, string message) => Write("OnADSkiped:", type, message);

    // An unnamed code prints as its number.
    private static void Write(string prefix, EADSDKType type, string message) => Log.Info(prefix + type + " Msg:" + message);
}
