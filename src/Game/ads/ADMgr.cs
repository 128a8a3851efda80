using System.Globalization;
using System.Text.Json;

namespace Game.Ads;

/// <summary>
/// The ad hub: it configures one adapter per entry of the game-data document's ad part, keeps the
/// registry of adapters by type code, offers load, cache-test, show and close by code or by ad
/// style, and carries the seven ad events through which adapters report what the networks did.
/// The registry lives for the process; the hub's object survives scene loads, and the events and
/// the list of registered codes belong to it.
/// </summary>
public sealed class ADMgr : SingletonComponent<ADMgr>
{
    /// <summary>The user id of loads the hub makes for itself.</summary>
    public static readonly string DEFAULT_USER = "UUID";

    private static Dictionary<EADSDKType, ADMgrInfo> mAdMgrDic = new();
    private static bool mHasInitSDK;
    private static long id_gen = 1;

    /// <summary>The type codes in the order this hub registered their adapters; a code may repeat.</summary>
    public List<int> mAllADType { get; } = new();

    static ADMgr() => Host.ProcessReset += () =>
    {
        mAdMgrDic = new Dictionary<EADSDKType, ADMgrInfo>();
        mHasInitSDK = false;
        id_gen = 1;
    };

    public event Action<EADSDKType, string>? OnADLoadOk;
    public event Action<EADSDKType, string>? OnADLoadFail;
    public event Action<EADSDKType, string>? OnADShow;
    public event Action<EADSDKType, string>? OnADClose;
    public event Action<EADSDKType, string>? OnADComplete;
    public event Action<EADSDKType, string>? OnADClicked;
    public event Action<EADSDKType, string>? OnADSkiped;

    /// <summary>Set once the game-data document has configured the ad system; never cleared.</summary>
    public static bool HasInitSDK => mHasInitSDK;

    protected override void OnWake()
    {
        base.OnWake();
        if (ReferenceEquals(Instance, this)) World.KeepAcrossLoads(Owner);
    }

    protected override void OnStart()
    {
        OnADComplete += (_, _) => { };
        OnADLoadFail += (_, _) => { };
        OnADShow += (_, _) => { };
    }

    /// <summary>Whether any adapter is registered.</summary>
    public static bool IsConfigAD() => mAdMgrDic.Count > 0;

    /// <summary>The adapter registered for the code, or none.</summary>
    public static IADManager? RegisteredAdapter(EADSDKType sdkType) =>
        mAdMgrDic.TryGetValue(sdkType, out var info) ? info._adMgr : null;

    /// <summary>Registers a configured, bound adapter under its type code, replacing an earlier one of that code.</summary>
    public void Register(IADManager adapter)
    {
        ArgumentNullException.ThrowIfNull(adapter);
        mAdMgrDic[adapter.SDKType] = new ADMgrInfo(adapter);
        mAllADType.Add((int)adapter.SDKType);
    }

    /// <summary>
    /// Configures the ad system from the whole game-data document, once per process. A document
    /// that is no JSON object is logged ("AD init Err:") and leaves the hub not initialised, so a
    /// later call may try again; a bad entry is logged and skipped and the others still configure.
    /// Nothing escapes to the caller.
    /// </summary>
    public void InitSDK(string jsonConfig)
    {
        if (mHasInitSDK) return;
        try
        {
            if (InitSDKByJsonConfig(jsonConfig)) mHasInitSDK = true;
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            Log.Error("AD init Err:" + e.Message);
        }
    }

    /// <summary>
    /// Creates, configures, binds and registers one adapter per usable entry, in document order;
    /// false for an empty text. Each entry is checked before its adapter is made, so a bad one
    /// leaves nothing half made. A later adapter of a code already registered replaces the earlier
    /// one. Throws for a text that is no JSON object.
    /// </summary>
    public bool InitSDKByJsonConfig(string? jsonConfig)
    {
        if (string.IsNullOrEmpty(jsonConfig)) return false;
        var entries = AdPartReader.Read(jsonConfig);
        foreach (var entry in entries)
        {
            if (Refusal(entry) is { } why)
            {
                Log.Error(INIT_ERROR + why);
                continue;
            }
            Configure(AdapterCatalogue.Find(entry.ClassName)!, entry);
        }
        return true;
    }

    /// <summary>The start of every error of the ad system's set-up.</summary>
    public const string INIT_ERROR = "AD init Err:";

    /// <summary>Why an entry of the ad part cannot configure its adapter; none when it can.</summary>
    public static string? Refusal(AdPartEntry entry)
    {
        if (!entry.IsValid) return entry.Error;
        if (entry.SetsAnything && AdapterCatalogue.Find(entry.ClassName) is { TakesSetters: false }) return entry.ClassName + " takes no keys from the game data";
        return null;
    }

    private void Configure(AdapterCatalogue.Entry catalogued, AdPartEntry entry)
    {
        // An instance the game asked for before the hub was set up is adopted, not shadowed.
        var adapter = catalogued.Existing() ?? CreateADMgrGameobjectByType(catalogued.Type);
        if (adapter == null) return;
        try
        {
            if (entry.AppKey != null) adapter.SetAPPKEY(entry.AppKey);
            if (entry.PosId != null) adapter.SetPOSID(entry.PosId);
            adapter.InitSDK();
        }
        catch (Exception e)
        {
            Log.Error("AD init Err:" + entry.ClassName + ": " + e.Message);
            return;
        }
        Register(adapter);
    }

    /// <summary>A new object named after the class, carrying the adapter; none when the class is no adapter component.</summary>
    public static IADManager? CreateADMgrGameobjectByType(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var obj = new SceneObject(type.Name);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            World.DestroyImmediate(obj);
            return null;
        }
        var component = obj.AddComponent(type);
        if (component is IADManager adapter) return adapter;
        World.DestroyImmediate(obj);
        return null;
    }

    private static readonly Dictionary<int, string> ClassByCode = new()
    {
        [201] = "QXRewardADMgr", [202] = "QXFullscreenADMgr",
        [401] = "CSJRewardADMgr", [402] = "CSJFullscreenADMgr", [403] = "CSJBannerADMgr", [404] = "CSJInterstitialADMgr", [405] = "CSJNewInterstitialADMgr",
        [501] = "ADUnionInterstitialADMgr", [502] = "ADUnionVideoADMgr", [503] = "ADUnionBannerADMgr",
        [701] = "GDTRewardADMgr", [702] = "GDTInterADMgr", [703] = "GDTBannerADMgr",
        [803] = "MetaAdBannerMgr",
        [1101] = "XMBannerADMgr", [1102] = "XMInterstitialADMgr", [1103] = "XMVideoADMgr", [1104] = "XMNativeADMgr",
        [1105] = "XMNative1Mgr", [1106] = "XMNative2Mgr", [1107] = "XMNative3Mgr", [1108] = "XMNative4Mgr", [1109] = "XMNative5Mgr",
        [1110] = "XMKaiPingADMgr", [1111] = "XMHalfFullMrg",
    };

    /// <summary>Binds the adapter class of a code (its instance, made when missing) and registers it under the code; not listed in <see cref="mAllADType"/>.</summary>
    public void InitSDKByType(int sdkType)
    {
        if (!ClassByCode.TryGetValue(sdkType, out var className) || AdapterCatalogue.Find(className) is not { } catalogued)
        {
            Log.Info("other ad sdk");
            return;
        }
        var adapter = catalogued.Existing() ?? CreateADMgrGameobjectByType(catalogued.Type);
        if (adapter == null) return;
        adapter.InitSDK();
        mAdMgrDic[(EADSDKType)sdkType] = new ADMgrInfo(adapter);
    }

    /// <summary>Appends comma-separated type codes to <see cref="mAllADType"/>; false for an empty text or a piece that is no number (nothing is added then).</summary>
    public bool ParseConfig(string? config)
    {
        if (string.IsNullOrEmpty(config)) return false;
        var codes = new List<int>();
        foreach (var piece in config.Split(','))
        {
            if (!int.TryParse(piece.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int code))
            {
                Log.Warning("ad config: \"" + piece + "\" is no type code");
                return false;
            }
            codes.Add(code);
        }
        mAllADType.AddRange(codes);
        return true;
    }

    /// <summary>Loads the code's ad, or with -1 one of every registered code; nothing before initialisation.</summary>
    public void ADLoad(int sdkType)
    {
        if (!mHasInitSDK) return;
        if (sdkType == -1) LoadADMultiply();
        else LoadADBySDKType(sdkType);
    }

    public void LoadADMultiply()
    {
        foreach (int code in mAllADType.ToArray())
        {
            if (!HasCahced(code, EADStyle.None)) LoadAD(code, DEFAULT_USER, false);
        }
    }

    public static void LoadADBySDKType(int adType)
    {
        if (adType != -1 && !HasCahced(adType, EADStyle.None)) LoadAD(adType, DEFAULT_USER, false);
    }

    /// <summary>Asks the registered adapter for one ad under a freshly generated user id (the first is "2").</summary>
    public static void LoadAD(int sdkType)
    {
        if (RegisteredAdapter((EADSDKType)sdkType) is not { } adapter)
        {
            return;
        }
        id_gen++;
        adapter.ADLoad(id_gen.ToString(CultureInfo.InvariantCulture), false);
    }

    public static void LoadAD(int sdkType, string userId, bool useCount) =>
        RegisteredAdapter((EADSDKType)sdkType)?.ADLoad(userId, useCount);

    /// <summary>One generated load of every registered adapter; one that fails does not stop the others.</summary>
    public static void LoadADAutoAll()
    {
        foreach (var code in mAdMgrDic.Keys.ToArray())
        {
            try
            {
                LoadAD((int)code);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    /// <summary>Shows the registered adapter's ad; false without one.</summary>
    public static bool ShowADByADType(int sdkType) => RegisteredAdapter((EADSDKType)sdkType)?.ADShow() ?? false;

    /// <summary>Closes the registered adapter's ad (banners); nothing without one.</summary>
    public static void ADForceClose(int sdkType) => RegisteredAdapter((EADSDKType)sdkType)?.ADClose();

    /// <summary>Whether the registered adapter has an ad ready; a style other than <see cref="EADStyle.None"/> must be the adapter's.</summary>
    public static bool HasCahced(int sdkType, EADStyle style)
    {
        var adapter = RegisteredAdapter((EADSDKType)sdkType);
        if (adapter == null || (style != EADStyle.None && style != adapter.ADStyle))
        {
            return false;
        }
        return adapter.HasCached();
    }

    public static bool HasCachedByType(int sdkType) => HasCahced(sdkType, EADStyle.None);

    /// <summary>Whether any registered network has an ad of the style ready; false before initialisation.</summary>
    public bool HasCached(int adStyle) => mHasInitSDK && HasCachedByStyle((EADStyle)adStyle);

    public bool HasCachedByStyle(EADStyle style)
    {
        foreach (int code in mAllADType)
        {
            if (HasCahced(code, style)) return true;
        }
        return false;
    }

    public static ADMgrInfo? TryGetOneAD(int sdkType, EADStyle style) =>
        mAdMgrDic.TryGetValue((EADSDKType)sdkType, out var info) && info._adMgr.ADStyle == style ? info : null;

    /// <summary>The registered adapter's style; <see cref="EADStyle.RewardVideo"/> without one.</summary>
    public static EADStyle GetADStyle(int sdkType) => RegisteredAdapter((EADSDKType)sdkType)?.ADStyle ?? EADStyle.RewardVideo;

    /// <summary>
    /// Shows the first cached ad of a style, trying every registered network in turn and starting
    /// a load on each that has none; the listener tries once more a little over a second later.
    /// </summary>
    public void ADShowBase(EADStyle style)
    {
        if (!mHasInitSDK) return;
        void Pass(bool _)
        {
            foreach (int code in mAllADType.ToArray())
            {
                if (RegisteredAdapter((EADSDKType)code) is not { } adapter || adapter.ADStyle != style) continue;
                if (HasCahced(code, style))
                {
                    if (ShowADByADType(code))
                    {
                        ADMgrListener.Clear();
                        return;
                    }
                }
                else
                {
                    LoadADBySDKType(code);
                }
            }
        }
        ADMgrListener.Register(Pass);
        Pass(true);
    }

    public void TriggerADLoadOk(EADSDKType type, string message) => Raise(OnADLoadOk, type, message);

    public void TriggerADLoadFail(EADSDKType type, string message) => Raise(OnADLoadFail, type, message);

    public void TriggerADShow(EADSDKType type, string message) => Raise(OnADShow, type, message);

    public void TriggerADClose(EADSDKType type, string message) => Raise(OnADClose, type, message);

    public void TriggerADComplete(EADSDKType type, string message) => Raise(OnADComplete, type, message);

    public void TriggerADClicked(EADSDKType type, string message) => Raise(OnADClicked, type, message);

    public void TriggerADSkiped(EADSDKType type, string message) => Raise(OnADSkiped, type, message);

    /// <summary>Calls every handler in subscription order; one that fails is logged and the others still run.</summary>
    private static void Raise(Action<EADSDKType, string>? handlers, EADSDKType type, string message)
    {
        if (handlers == null)
        {
            return;
        }
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<EADSDKType, string>)handler)(type, message);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
