using System.Globalization;

namespace Game.Ads;

/// <summary>
/// The calls by which the game asks for an ad. Each picks the network for one kind of ad from
/// the live <see cref="ConfigDyncmicClient"/>, shows that network's ad at once when its adapter
/// has one cached, and otherwise asks the hub to load one and reports that nothing was shown.
/// True means an ad was shown (for "XM", that one was requested).
/// </summary>
public static class AdMgrHelper
{
    private const string Meta = "Meta";
    private const string CSJ = "CSJ";
    private const string GDT = "GDT";
    private const string ADUnion = "M7052";
    private const string XM = "XM";

    private static bool HubExists => ADMgr.Instance != null;

    /// <summary>Turns a placement switch into its call: 1 banner, 2 full screen, 3 rewarded; anything else shows nothing.</summary>
    public static bool ShowADGeneral(int type) => type switch
    {
        1 => ShowBanner(0),
        2 => ShowFullScreen(2),
        3 => ShowReward(0),
        _ => false,
    };

    public static bool ShowBanner(int Num)
    {
        var config = ConfigDyncmicClient.ins;
        if (!config.EnableADBanner)
        {
            return false;
        }
        Log.Info("bofangbanner2");
        return NetworkAt(config.OrderADBanner, Num) switch
        {
            Meta => ShowOrLoad(EADSDKType.MetaAdBanner, metaUser: true),
            CSJ => ShowCsjBanner(),
            GDT => ShowOrLoad(EADSDKType.GDTBanner),
            ADUnion => ShowOrLoad(EADSDKType.ADUnionBanner),
            XM => RequestOnly(EADSDKType.XMADBanner),
            _ => false,
        };
    }

    /// <summary>Full-screen ads always come from the first network of their order; the argument is not used.</summary>
    public static bool ShowFullScreen(int Num)
    {
        var config = ConfigDyncmicClient.ins;
        if (!config.EnableADFullScreen)
        {
            return false;
        }
        return NetworkAt(config.OrderADFullScreen, 0) switch
        {
            Meta => ShowOrLoad(EADSDKType.MetaAdFull, metaUser: true),
            CSJ => ShowOrLoadOnRefusal(EADSDKType.CSJFullscreen, logged: false),
            GDT => ShowOrLoad(EADSDKType.GDTInter),
            ADUnion => ShowOrLoad(EADSDKType.ADUnionInter),
            XM => ShowOrLoad(EADSDKType.XMADInter),
            _ => false,
        };
    }

    public static bool ShowReward(int Num)
    {
        var config = ConfigDyncmicClient.ins;
        if (!config.EnableADReward)
        {
            return false;
        }
        return NetworkAt(config.OrderADReward, Num) switch
        {
            Meta => ShowMetaReward(),
            CSJ => ShowOrLoadOnRefusal(EADSDKType.CSJReward, logged: true),
            GDT => ShowOrLoad(EADSDKType.GDTReward),
            ADUnion => ShowOrLoad(EADSDKType.ADUnionVideo),
            XM => RequestOnly(EADSDKType.XMADVideo),
            _ => false,
        };
    }

    /// <summary>Interstitials always come from the first network of their order; the argument is not used.</summary>
    public static bool ShowInterstitial(int Num)
    {
        var config = ConfigDyncmicClient.ins;
        if (!config.EnableNewChaPing)
        {
            return false;
        }
        return NetworkAt(config.OrderADInterstitial, 0) switch
        {
            Meta => ShowOrLoad(EADSDKType.MetaAdInter, metaUser: true),
            CSJ => ShowOrLoad(EADSDKType.CSJNewInterstitial),
            GDT => ShowOrLoad(EADSDKType.GDTInter),
            ADUnion => ShowOrLoad(EADSDKType.ADUnionInter),
            XM => RequestOnly(EADSDKType.XMADInter),
            _ => false,
        };
    }

    /// <summary>Asks the hub to load a native ad, which the network shows by itself; false without a hub.</summary>
    public static bool ShowNative(int Num)
    {
        Log.Info("显示原生");
        return RequestOnly(EADSDKType.XMADNative);
    }

    /// <summary>A full-screen request that counts as shown whenever full-screen ads are on.</summary>
    public static bool ShowGoogleFullScreen()
    {
        if (!ConfigDyncmicClient.ins.EnableADFullScreen)
        {
            return false;
        }
        ShowFullScreen(0);
        return true;
    }

    /// <summary>Asks the splash adapter for its ad, which the network shows by itself; false without a hub or a bound splash adapter.</summary>
    public static bool ShowKai(int Num)
    {
        Log.Info("显示开屏");
        var adapter = Adapter(EADSDKType.XMADKaiPing);
        if (!HubExists || adapter == null)
        {
            return false;
        }
        adapter.ADLoad("", false);
        return adapter.IsBound;
    }

    public static bool IsRewardType(EADSDKType type) => type is EADSDKType.GADReward or EADSDKType.QXReward
        or EADSDKType.FBReward or EADSDKType.CSJReward or EADSDKType.ADUnionVideo or EADSDKType.IronSourceVideo
        or EADSDKType.GDTReward or EADSDKType.MetaAdVideo or EADSDKType.XMADVideo;

    public static bool IsBannerType(EADSDKType type) => type is EADSDKType.GADBanner or EADSDKType.FBBanner
        or EADSDKType.CSJBanner or EADSDKType.ADUnionBanner or EADSDKType.GDTBanner or EADSDKType.XMADBanner;

    public static bool IsFullScreenType(EADSDKType type) => type is EADSDKType.GADInterstitial or EADSDKType.QXFullscreen
        or EADSDKType.FBInterstitial or EADSDKType.CSJFullscreen or EADSDKType.IronSourceInterstitial
        or EADSDKType.GDTInter or EADSDKType.XMADInter;

    private static string? NetworkAt(List<string>? order, int index) =>
        order != null && index >= 0 && index < order.Count ? order[index] : null;

    // The configured adapter of a code. Going through the hub's registry means an adapter the
    // document configured is found even when the first ad call came before the hub was set up.
    private static IADManager? Adapter(EADSDKType type) => ADMgr.RegisteredAdapter(type);

    private static bool ShowOrLoad(EADSDKType type, bool metaUser = false)
    {
        var adapter = Adapter(type);
        if (adapter != null && adapter.HasCached())
        {
            // A show the network refused is no ad shown.
            return adapter.ADShow();
        }
        if (HubExists)
        {
            Load(type, metaUser);
        }
        return false;
    }

    // A cached ad whose show is refused also asks for a fresh one.
    private static bool ShowOrLoadOnRefusal(EADSDKType type, bool logged)
    {
        var adapter = Adapter(type);
        if (adapter != null && adapter.HasCached())
        {
            if (logged)
            {
                Log.Info("Coming");
            }
            if (adapter.ADShow())
            {
                return true;
            }
            ADMgr.LoadAD((int)type);
            return false;
        }
        if (HubExists)
        {
            if (logged)
            {
                Log.Info("ComingNo");
            }
            ADMgr.LoadAD((int)type);
        }
        return false;
    }

    private static bool ShowCsjBanner()
    {
        Log.Info("bofangbanner3");
        var adapter = Adapter(EADSDKType.CSJBanner);
        if (adapter != null && adapter.HasCached())
        {
            Log.Info("bofangbanner5");
            bool shown = adapter.ADShow();
            Log.Info("bofangbanner6");
            return shown;
        }
        Log.Info("bofangbanner7");
        if (HubExists)
        {
            Log.Info("bofangbanner8");
            ADMgr.LoadAD((int)EADSDKType.CSJBanner);
            Log.Info("bofangbanner9");
        }
        return false;
    }

    private static bool ShowMetaReward()
    {
        var adapter = Adapter(EADSDKType.MetaAdVideo);
        bool cached = adapter != null && adapter.HasCached();
        if (cached || HubExists)
        {
            adapter?.ADLoad("user123", false);
            Load(EADSDKType.MetaAdVideo, metaUser: true);
        }
        // With nothing cached the show only starts one more load, so it counts as no ad either way.
        bool shown = adapter != null && adapter.ADShow();
        return cached && shown;
    }

    // The network shows what it loads by itself, so a request counts as shown, but only one that
    // reaches a configured, bound adapter: otherwise nothing was asked of any network.
    private static bool RequestOnly(EADSDKType type)
    {
        var adapter = Adapter(type);
        if (!HubExists || adapter == null)
        {
            return false;
        }
        ADMgr.LoadAD((int)type);
        return adapter.IsBound;
    }

    private static void Load(EADSDKType type, bool metaUser)
    {
        if (metaUser)
        {
            // Not drawn from the game's random generator, so asking for ads never changes a match.
            var user = Random.Shared.Next(1, 10_000_000).ToString(CultureInfo.InvariantCulture);
            ADMgr.LoadAD((int)type, user, false);
        }
        else
        {
            ADMgr.LoadAD((int)type);
        }
    }
}
