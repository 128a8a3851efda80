namespace Game.Ads;

/// <summary>
/// The base of the FB adapters: they drive the FB plug-in in-process, one plug-in ad object per
/// load, and keep their whole cache state in <see cref="isLoaded"/>. The placement ids come from
/// the settings file; the game-data document cannot set them.
/// </summary>
public abstract class FBAdapter<T> : CADManager<T> where T : FBAdapter<T>
{
    /// <summary>The placement id; empty when the settings file names none.</summary>
    public string ADUINTID = "";

    public bool isLoaded;

    public bool didClose;

    [NonSerialized] private bool bound;

    public override bool IsBound => bound;

    protected IFBAdPlugin Plugin => FBAdPlugin.Current;

    protected override void OnWake()
    {
        base.OnWake();
        ADUINTID = AdKeySettings.PosId(typeof(T).Name);
    }

    public override void SetAPPKEY(string key) => throw new NotImplementedException(typeof(T).Name + " takes no app key");

    public override void SetPOSID(string key) => throw new NotImplementedException(typeof(T).Name + " takes its placement id from the settings file only");

    public override void InitSDK()
    {
        m_IsDebug = true;
        // An empty placement id is passed on as it is, like the bridge adapters' empty app key.
        InitializePlugin();
        bound = true;
    }

    protected virtual void InitializePlugin() => Plugin.Initialize();

    public override void ADLoad(string userId, bool useCount)
    {
        if (bound) Load();
    }

    protected abstract void Load();

    public override bool HasCached() => isLoaded;

    public override bool HasCachedAll() => isLoaded;

    protected void DebugLog(string line)
    {
        if (m_IsDebug) Log.Info(line);
    }

    protected void LoadFailed(string error)
    {
        if (m_WhenLoadFailIsReload) ADMgr.Instance?.TriggerADLoadFail(SDKType, AdTexts.LoadFail);
        DebugLog(error);
    }

    protected void Clicked() => DebugLog("from android/ios, OnADClicked");

    protected void ShowStep()
    {
        DebugLog("from android/ios, OnADShow");
        ADMgr.Instance?.TriggerADShow(SDKType, AdTexts.Show);
    }

    /// <summary>
    /// A closed ad: the close files the reward a previous completion left, then this ad counts as
    /// completed, whether or not the network validated a reward.
    /// </summary>
    protected void CloseSequence()
    {
        DebugLog("from android/ios, OnADClose");
        ADMgr.Instance?.TriggerADClose(SDKType, AdTexts.Close);
        ConsumeCompletion();
        DebugLog("from android/ios, OnADComplete");
        ADMgr.Instance?.TriggerADComplete(SDKType, AdTexts.Complete);
        m_IsCompleted = true;
    }
}
