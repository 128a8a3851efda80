namespace Game.Ads;

/// <summary>
/// The base of the GAD adapters, which stand for a network the game does not reach: loads request
/// nothing and shows show nothing, so every GAD request ends with no ad. Their callbacks raise
/// the hub's events like any adapter's, should a network ever be wired to them.
/// </summary>
public abstract class GADAdapter<T> : CADManager<T> where T : GADAdapter<T>
{
    /// <summary>The ad unit id, from the settings file; nothing reads it.</summary>
    public string ADUINTID = "";

    public bool isLoaded;

    protected override void OnWake()
    {
        base.OnWake();
        ADUINTID = AdKeySettings.PosId(typeof(T).Name);
    }

    public override void SetAPPKEY(string key) => throw new NotImplementedException(typeof(T).Name + " takes no app key");

    public override void SetPOSID(string key) => throw new NotImplementedException(typeof(T).Name + " takes no placement id");

    public override void InitSDK() => m_IsDebug = Device.IsDevelopmentBuild;

    public override void ADLoad(string userId, bool useCount)
    {
    }

    public override bool ADShow() => isLoaded;

    public override bool HasCached() => isLoaded;

    public override bool HasCachedAll() => isLoaded;

    /// <summary>Whether a load raises the loaded event.</summary>
    protected virtual bool ReportsLoads => true;

    protected virtual string LoadFailText(string message) => AdTexts.LoadFail;

    public void OnADShow()
    {
        DebugLog(nameof(OnADShow));
        ADMgr.Instance?.TriggerADShow(SDKType, AdTexts.Show);
    }

    public void OnADClose()
    {
        DebugLog(nameof(OnADClose));
        ADMgr.Instance?.TriggerADClose(SDKType, AdTexts.Close);
        ConsumeCompletion();
    }

    public void OnADComplete()
    {
        DebugLog(nameof(OnADComplete));
        ADMgr.Instance?.TriggerADComplete(SDKType, AdTexts.Complete);
        m_IsCompleted = true;
    }

    public void OnADLoadFail(string code_message)
    {
        if (m_IsDebug) Log.Info(code_message);
        if (m_WhenLoadFailIsReload) ADMgr.Instance?.TriggerADLoadFail(SDKType, LoadFailText(code_message));
    }

    public void OnADLoadOk()
    {
        DebugLog(nameof(OnADLoadOk));
        isLoaded = true;
        if (ReportsLoads) ADMgr.Instance?.TriggerADLoadOk(SDKType, AdTexts.LoadSuccess);
    }

    public void OnADClicked() => DebugLog(nameof(OnADClicked));

    /// <summary>A skipped video counts as watched to its end: the completion follows.</summary>
    protected void Skipped()
    {
        DebugLog("OnADVideoSkiped");
        OnADComplete();
    }

    private void DebugLog(string method)
    {
        if (m_IsDebug) Log.Info("from android/ios, " + method);
    }
}
