using System.Globalization;

namespace Game.Net;

/// <summary>
/// The game's server-driven configuration: one record whose public fields are the keys of the
/// game-data document. Until a record read from the document is installed, a record with the
/// defaults below is live. It also keeps how many rewarded ads unlock each listed weapon.
/// </summary>
public sealed partial class ConfigDyncmicClient
{
    /// <summary>"weapon name:count" entries: the rewarded ads that unlock each weapon; 0 needs none.</summary>
    public List<string> weapon1_ad_list1 = new() { "ak:0" };
    public List<string> unlock_ad_infantrys_list = new();
    public int victoryPoints;
    public bool NetworkMode = true;
    public int NetworkModeUnlockMatchCount = 3;
    public string version = "";
    public string? version_msg;
    public bool show_close;
    public string str_loadout = "";
    public string url = "";
    public string newGameImageURL = "";
    public string newGameClickURL = "";
    public bool EnableADBanner = true;
    public bool EnableADFullScreen = true;
    public bool EnableADReward = true;
    public bool EnableAdAutoFire = true;
    public bool EnableGameLoginAD = true;
    public bool EnableNewChaPing = true;
    public bool EnableXinXiLiu;
    public string? UmengCode;
    public int CSJBanner;
    public int CSJReward;
    public int CSJInterstitial;
    public int CSJNewFull;
    public int GDTBanner;
    public int GDTReward;
    public int GDTInterstitial;
    public int GDTNewFull;
    public string tip = "";
    public string? CSJAppKey;
    public string? CSJStimulateAppPos;
    public string? CSJFullAppPos;
    public string? CSJBannerAppPos;
    public string? CSJDialogADAppPos;
    public string? CSJNewChaPing;

    // Ad pacing, in seconds.
    public int FirstFullDjsTime;
    public int FullDjsJGTime;
    public int FullDJS;
    public int ChaPingTime;

    // Version gate switches, one per major version digit.
    public bool VCode1;
    public bool VCode2;
    public bool VCode3;
    public bool VCode4;
    public bool VCode5;
    public bool VCode6;
    public bool VCode7;
    public bool VCode8;
    public bool VCode9;

    public string? GADBanner;
    public string? GADInter;
    public string? GADReward;
    public bool GoogleTest;
    public int EnableADSettingBtn;

    // Placement switches: the ad kind shown at each place (0 none, 1 banner, 2 full screen, 3 rewarded).
    public int EnableADSceneLoading;
    public int EnableADBattleStart;
    public int EnableADBattleSelect1;
    public int EnableADBattleSelect2;
    public int EnableADBattleSelect3;
    public int EnableADBattleSelect4;
    public int EnableADBattleSelect5;
    public int EnableADBattleSelectUIOK;
    public int EnableADBattleSelectUIBack;
    public int EnableADBattleUIRun;
    public int EnableADBattleUISetting;
    public int EnableADBattleUIAim;
    public int EnableADBattleUIJump;
    public int EnableADBattleDie;
    public int EnableADMainSingle;
    public int EnableADMainReturn;
    public int EnableADMain;

    public int FullRange;
    public int BannerRange;

    // Ad network names per ad kind, in the order they are tried.
    public List<string> OrderADBanner = new();
    public List<string> OrderADFullScreen = new();
    public List<string> OrderADReward = new();
    public List<string> OrderADInterstitial = new();

    /// <summary>Weapon name to the rewarded ads that unlock it; filled from <see cref="weapon1_ad_list1"/> on installation.</summary>
    private readonly Dictionary<string, int> weaponlist = new(StringComparer.Ordinal) { ["ak"] = 0 };

    private static ConfigDyncmicClient? live;

    static ConfigDyncmicClient() => Host.ProcessReset += () => live = null;

    /// <summary>
    /// The live record. Reading it before anything was installed gives a default record;
    /// assigning installs a freshly read one: "RK-44:0" is added to its unlock list, the list is
    /// parsed into the weapon counts, and the record becomes live.
    /// </summary>
    public static ConfigDyncmicClient ins
    {
        get => live ??= new ConfigDyncmicClient();
        set => Install(value);
    }

    /// <summary>Installs a freshly read record as the live one (see <see cref="ins"/>).</summary>
    public static void Install(ConfigDyncmicClient record)
    {
        ArgumentNullException.ThrowIfNull(record);
        record.weapon1_ad_list1?.Add("RK-44:0");
        record.Parse();
        live = record;
    }

    /// <summary>Whether choosing the weapon calls for rewarded ads: false only for a weapon listed with count 0.</summary>
    public bool WillWatchAD(string? weapon) =>
        weapon == null || !weaponlist.TryGetValue(weapon, out int count) || count != 0;

    /// <summary>The rewarded ads that unlock the weapon: 0 for no name, the listed count, 999 for a weapon not listed.</summary>
    public int GetLimitTimes(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return 0;
        }
        return weaponlist.TryGetValue(name, out int count) ? count : 999;
    }

    /// <summary>Fills the weapon counts from the unlock list; a malformed entry is skipped with a warning, the last entry of a name wins.</summary>
    private void Parse()
    {
        if (weapon1_ad_list1 == null)
        {
            return;
        }
        foreach (var entry in weapon1_ad_list1)
        {
            var pieces = entry?.Split(':');
            if (pieces is not { Length: 2 }
                || !int.TryParse(pieces[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int count)
                || count < 0)
            {
                GameDataDocument.Source.Warning("weapon1_ad_list1: skipped entry \"" + entry + "\"");
                continue;
            }
            weaponlist[pieces[0]] = count;
        }
    }
}
