namespace Game.Ads;

/// <summary>
/// The ad hub: the registry of ad adapters by type code, the by-code operations on them, and the
/// seven ad events through which adapters report what the networks did. The registry lives for
/// the process; the events belong to the hub object, reached through <see cref="SingletonComponent{T}.Instance"/>.
/// </summary>
public sealed class ADMgr : SingletonComponent<ADMgr>
{
    /// <summary>The user id of loads the hub makes for itself.</summary>
    public static readonly string DEFAULT_USER = "UUID";

    private static Dictionary<EADSDKType, ADMgrInfo> mAdMgrDic = new();
    private static bool mHasInitSDK;
    private static long id_gen = 1;

    /// <summary>The type codes in the order their adapters were registered; a code may repeat.</summary>
    public readonly List<int> mAllADType = new();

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

    /// <summary>
    /// Configures the ad system from the whole game-data document, once per process. Until the
    /// adapters are built from the document's ad part, a document that is a JSON object only marks
    /// the hub as configured; anything else throws for the caller to log.
    /// </summary>
    public void InitSDK(string jsonConfig)
    {
        if (mHasInitSDK || string.IsNullOrEmpty(jsonConfig))
        {
            return;
        }
        using var document = System.Text.Json.JsonDocument.Parse(jsonConfig);
        if (document.RootElement.ValueKind != System.Text.Json.JsonValueKind.Object)
        {
            throw new FormatException("the ad configuration is no JSON object");
        }
        mHasInitSDK = true;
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

    /// <summary>Asks the registered adapter for one ad under a freshly generated user id (the first is "2").</summary>
    public static void LoadAD(int sdkType)
    {
        if (RegisteredAdapter((EADSDKType)sdkType) is not { } adapter)
        {
            return;
        }
        id_gen++;
        adapter.ADLoad(id_gen.ToString(System.Globalization.CultureInfo.InvariantCulture), false);
    }

    public static void LoadAD(int sdkType, string userId, bool useCount) =>
        RegisteredAdapter((EADSDKType)sdkType)?.ADLoad(userId, useCount);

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

    /// <summary>The registered adapter's style; <see cref="EADStyle.RewardVideo"/> without one.</summary>
    public static EADStyle GetADStyle(int sdkType) => RegisteredAdapter((EADSDKType)sdkType)?.ADStyle ?? EADStyle.RewardVideo;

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
