/*
 * Runs an ad's life cycle from its profile. OnWake reads the keys, InitSDK then passes the app key
 * to the binding call and keeps the opened class in _plugin, and loading, showing, closing and the
 * cache test reach the bridge only while that field is set. Results come back by name through
 * ReceiveBridgeCallback, which turns them into log lines, hub events and the completion flag. A
 * Completed callback sets that flag, and a Closed one that consumes it requests the reward.
 */
namespace Game.Ads;

/// <summary>
/// An adapter that drives its network through the app's Android bridge class, entirely from its
/// <see cref="AdapterProfile"/>. Every bridge call is guarded: a failing call is logged with the
/// network's text and reads as "no ad", so an ad never breaks the game's own flow. Callbacks from
/// the Android side reach only the names the profile lists.
/// </summary>
public abstract class BridgeAdapter<T> : CADManager<T>, IBridgeCallbackReceiver where T : BridgeAdapter<T>
{
    private readonly Dictionary<string, AdCallback> callbacks;

    protected BridgeAdapter(AdapterProfile profile)
    {
        Profile = profile;
        // Names match by exact case, and a profile that lists one name twice makes this throw
        // during construction.
        callbacks = profile.Callbacks.ToDictionary(c => c.Name, StringComparer.Ordinal);
    }

    [NonSerialized] public readonly AdapterProfile Profile;

    /// <summary>The network's app key, passed to the binding call.</summary>
    public string APPID = "";

    /// <summary>The placement id, passed to the load call.</summary>
    public string POSID = "";

    /// <summary>The user of loads the adapter starts by itself.</summary>
    public string UserId = AdTexts.DefaultUser;

    /// <summary>The opened bridge class; none until binding opened it.</summary>
    [NonSerialized] public JavaClass? _plugin;

    public override EADStyle ADStyle => Profile.Style;

    public override EADSDKType SDKType => Profile.SDKType;

    /// <summary>
    /// True from the moment the class is opened, even if the binding call after it fails.
    /// </summary>
    public override bool IsBound => _plugin != null;

    private AdFamily Family => Profile.Family;

    /// <summary>
    /// With APPID "a" and POSID "b" this reads "ADLoadaVIDEO_POSIDb".
    /// </summary>
    private string KeyLine => "ADLoad" + APPID + "VIDEO_POSID" + POSID;

    /// <summary>What failure lines name: the object, or in some families the class.</summary>
    private string ErrorName => Family.ErrorsNameClass ? Profile.ClassName : Owner.Name;

    protected override void OnWake()
    {
        base.OnWake();
        // The Android side addresses the object by this name. The key lookups below go by class
        // name, so renaming does not affect them.
        if (Family.Renames) Owner.Name = Profile.CallbackName;
        APPID = AdKeySettings.AppKey(Profile.ClassName);
        POSID = AdKeySettings.PosId(Profile.ClassName);
    }

    public override void SetAPPKEY(string key)
    {
        if (!Family.KeysFromDocument) throw new NotImplementedException(Profile.ClassName + " takes its app key from the settings file only");
        // Null becomes empty text, so neither the key line nor the binding arguments carry a null
        // key.
        APPID = key ?? "";
    }

    public override void SetPOSID(string key)
    {
        if (!Family.KeysFromDocument) throw new NotImplementedException(Profile.ClassName + " has no placement id to set");
        POSID = key ?? "";
    }

    public override void InitSDK()
    {
        m_IsDebug = Profile.AlwaysDebug || Device.IsDevelopmentBuild;
        if (Profile.WritesKeyLine) Log.Info(KeyLine);
        JavaObject? activity;
        try
        {
            // Read before the class is opened, so a failure here leaves _plugin as it was.
            activity = AndroidBridge.CurrentActivity;
        }
        catch (Exception e)
        {
            LogInitFailure(e);
            return;
        }
        // Ends without a log line. A family that needs no activity goes on and passes null as the
        // first binding argument.
        if (activity == null && Family.NeedsActivity) return;
        try
        {
            try
            {
                // A bridge failure here gets the family's own line if it has one; otherwise the
                // outer catch logs it as an init failure.
                _plugin = AndroidBridge.Class(Family.BridgeClass);
            }
            catch (BridgeException) when (Family.MissingBridgeLine != null)
            {
                Log.Error(Family.MissingBridgeLine);
                return;
            }
            // Always sends the switch even when it is off, as (false, false); WhenDebug sends it
            // only as (true, true).
            if (Family.Debug == DebugSwitch.Always || (Family.Debug == DebugSwitch.WhenDebug && m_IsDebug))
            {
                _plugin.Call("enableDebug", m_IsDebug, m_IsDebug);
            }
            _plugin.Call(Family.BindMethod, BindArguments(activity));
        }
        catch (Exception e)
        {
            LogInitFailure(e);
        }
    }

    public override void ADLoad(string userId, bool useCount)
    {
        switch (Profile.BaseLoad)
        {
            case BaseLoad.Counted:
                base.ADLoad(userId, useCount);
                break;
            case BaseLoad.Reset:
                base.ADLoad(userId, false);
                break;
        }
        // Tested after the bookkeeping: starting from 5, the counted loads that leave 4, 3, 2 and
        // 1 go on, and the one that leaves 0 stops here.
        if (Profile.HonoursBudget && m_WhenLoadFailTimes <= 0) return;
        var plugin = _plugin;
        if (Profile.LoadLine != null && (plugin != null || !Profile.LoadLineNeedsBridge))
        {
            Log.Info(Profile.LoadLine + (Profile.LoadLineAddsPlacement ? POSID : ""));
            if (Profile.WritesKeyLine) Log.Info(KeyLine);
        }
        if (plugin == null) return;
        try
        {
            plugin.Call(Profile.LoadMethod, LoadArguments(userId));
            // Reached only if the call did not throw. It does not mean an ad has loaded; that is
            // reported later by a callback.
            if (Profile.LoadDoneLine != null) Log.Info(Profile.LoadDoneLine);
        }
        catch (Exception e)
        {
            string text = (Profile.LoadErrorText ?? ErrorName + " ADLoad Error: ") + e.Message;
            if (Family.LoadErrorIsInfo) Log.Info(text);
            else Log.Error(text);
        }
    }

    public override bool ADShow()
    {
        if (Profile.ShowLine != null) Log.Info(Profile.ShowLine);
        // Called only to reset m_IsCompleted; its false result is ignored. It comes before the
        // bridge test, so an unbound adapter also loses a pending completion.
        if (Profile.ShowClearsCompletion) base.ADShow();
        var plugin = _plugin;
        if (plugin == null) return false;
        try
        {
            switch (Profile.ShowForm)
            {
                case ShowForm.DirectBool:
                    bool shown = plugin.CallBool(Profile.ShowMethod);
                    if (Profile.LogsShowResult) Log.Info(shown ? "True" : "False");
                    return shown;
                case ShowForm.DirectVoid:
                    plugin.Call(Profile.ShowMethod);
                    // True means only that the call did not throw.
                    return true;
                default:
                    if (!HasCached())
                    {
                        if (Profile.ShowMissLine != null) Log.Info(Profile.ShowMissLine);
                        // The uncounted load refills the budget unless the profile skips
                        // bookkeeping. The caller still gets false and has to show again once an
                        // ad is cached.
                        ADLoad(UserId, false);
                        return false;
                    }
                    if (Profile.ShowHitLine != null) Log.Info(Profile.ShowHitLine);
                    // Only the guarded form looks at this flag; both direct forms call without
                    // arguments.
                    if (Profile.ShowTakesPlacement) plugin.Call(Profile.ShowMethod, POSID);
                    else plugin.Call(Profile.ShowMethod);
                    return true;
            }
        }
        catch (Exception e)
        {
            Log.Error((Profile.ShowErrorText ?? ErrorName + " ADShow Error:") + e.Message);
            return false;
        }
    }

    public override void ADClose()
    {
        var plugin = _plugin;
        if (Profile.CloseMethod == null || plugin == null) return;
        try
        {
            plugin.Call(Profile.CloseMethod);
        }
        catch (Exception e)
        {
            Log.Error(Owner.Name + " ADClose Error:" + e.Message);
        }
    }

    /// <summary>
    /// With CachedThroughAll set, both tests ask the bridge; without it only this one does and
    /// HasCachedAll stays false.
    /// </summary>
    public override bool HasCached() => Profile.CachedThroughAll ? HasCachedAll() : AskCache();

    public override bool HasCachedAll() => Profile.CachedThroughAll && AskCache();

    /// <summary>
    /// A failed call counts as nothing cached, so a guarded show answers it with a new load.
    /// </summary>
    private bool AskCache()
    {
        var plugin = _plugin;
        if (plugin == null) return false;
        try
        {
            return plugin.CallBool(Profile.CachedMethod);
        }
        catch (Exception e)
        {
            Log.Error((Profile.CachedErrorText ?? ErrorName + " HasCached Error:") + e.Message);
            return false;
        }
    }

    /// <summary>Runs a callback the profile lists; any other name is refused.</summary>
    public bool ReceiveBridgeCallback(string method, string text)
    {
        if (!callbacks.TryGetValue(method, out var callback)) return false;
        OnCallback(callback, text ?? "");
        return true;
    }

    private void OnCallback(AdCallback callback, string text)
    {
        if (callback.Role == CallbackRole.InitFailed)
        {
            // Without a line of its own the error is written only in debug mode. Either way it
            // raises no event and starts no follow-up.
            if (callback.Line != null || m_IsDebug) Log.Error((callback.Line ?? "") + text);
            return;
        }
        if (!callback.LogsAfterEvent) WriteLines(callback, text);
        var hub = ADMgr.Instance;
        if (hub != null && callback.HubLine != null) Log.Info(callback.HubLine);
        // Runs even without a hub, because the completion flag must be kept up to date regardless
        // of listeners.
        RaiseEvent(hub, callback, text);
        if (callback.LogsAfterEvent) WriteLines(callback, text);
        // The follow-up gets the same text and runs in full, including its own Then, so a chain
        // must not lead back to itself. A name the profile does not list is ignored.
        if (callback.Then != null && callbacks.TryGetValue(callback.Then, out var next)) OnCallback(next, text);
    }

    private void WriteLines(AdCallback callback, string text)
    {
        if (callback.LineFirst) WriteLine(callback, text);
        // The text joins the debug line only when there is no main line to carry it, so it is not
        // logged twice.
        if (m_IsDebug && callback.DebugLine != null) Log.Info(callback.DebugLine + (callback.LogsText && callback.Line == null ? text : ""));
        if (!callback.LineFirst) WriteLine(callback, text);
    }

    private static void WriteLine(AdCallback callback, string text)
    {
        if (callback.Line != null) Log.Info(callback.Line + (callback.LogsText ? text : ""));
    }

    private void RaiseEvent(ADMgr? hub, AdCallback callback, string text)
    {
        // A fixed message in the profile wins over the text from Android.
        string message = callback.Message ?? text;
        switch (callback.Role)
        {
            case CallbackRole.Shown:
                if (callback.RaisesEvent) hub?.TriggerADShow(SDKType, message);
                break;
            case CallbackRole.Closed:
                if (callback.RaisesEvent) hub?.TriggerADClose(SDKType, message);
                // Independent of RaisesEvent and placed after the close event, so hub listeners
                // hear of the close before the reward is requested.
                if (callback.ConsumesCompletion) ConsumeCompletion();
                break;
            case CallbackRole.Completed:
                if (callback.RaisesEvent) hub?.TriggerADComplete(SDKType, message);
                // Set even when no event is raised, since the reward at close depends on it.
                m_IsCompleted = true;
                break;
            case CallbackRole.LoadFailed:
                // Needs both the profile's flag and the adapter's reload switch.
                if (callback.RaisesEvent && m_WhenLoadFailIsReload) hub?.TriggerADLoadFail(SDKType, message);
                break;
            case CallbackRole.Loaded:
                if (callback.RaisesEvent) hub?.TriggerADLoadOk(SDKType, message);
                break;
            case CallbackRole.Skipped:
                if (callback.RaisesEvent) hub?.TriggerADSkiped(SDKType, message);
                break;
        }
    }

    private object?[] BindArguments(JavaObject? activity) => Family.Bind switch
    {
        BindShape.Key => [activity, APPID],
        BindShape.KeyUser => [activity, APPID, UserId],
        _ => [activity, APPID, Profile.Title ?? ""],
    };

    /// <summary>
    /// The caller's user id goes out only in the two user shapes; the others drop it.
    /// </summary>
    private object?[] LoadArguments(string userId) => Profile.LoadArgs switch
    {
        LoadArgs.None => [],
        LoadArgs.PlacementTrue => [POSID, true],
        LoadArgs.PlacementOrientation => [POSID, AdTexts.Landscape],
        LoadArgs.PlacementOrientationUser => [POSID, AdTexts.Landscape, userId],
        LoadArgs.PlacementUser => [POSID, userId],
        _ => [POSID],
    };

    private void LogInitFailure(Exception e)
    {
        // The profile's text wins, then the family's, then one built from the error name.
        string text = (Profile.InitFailText ?? Family.InitFailText ?? ErrorName + " init error: ") + e.Message;
        if (Family.InitFailIsWarning) Log.Warning(text);
        else Log.Error(text);
    }
}
