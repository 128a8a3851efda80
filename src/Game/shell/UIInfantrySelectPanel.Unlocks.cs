using System.Globalization;

namespace Game.Shell;

// Unlocking a class for the rest of the day by a rewarded ad.
public sealed partial class UIInfantrySelectPanel
{
    public const string DateFormat = "yyyy-MM-dd";

    /// <summary>Today's local date as the unlock entries write it, always in the Gregorian calendar.</summary>
    public static string Today => WallClock.Now.ToString(DateFormat, CultureInfo.InvariantCulture);

    /// <summary>Marks the next completed rewarded ad as one that unlocks the class then displayed.</summary>
    public void OnWatchUnlockInfantryAD() => m_eADMark = EADMark.WatchUnlockInfantryAD;

    public void OnClickPriorityQueueAD() => m_eADMark = EADMark.ClickPriorityQueueAD;

    /// <summary>The mask over a locked class: marks the purpose and asks for the rewarded ad.</summary>
    public void OnClickAdMask()
    {
        OnWatchUnlockInfantryAD();
        AdMgrHelper.ShowReward(0);
    }

    /// <summary>The rewarded-ad types whose completion unlocks a class.</summary>
    public static bool IsUnlockingAdType(EADSDKType type) => type is EADSDKType.GADReward or EADSDKType.QXReward
        or EADSDKType.FBReward or EADSDKType.CSJReward or EADSDKType.GDTReward;

    /// <summary>
    /// The hub's completion event: unlocks the displayed class for today. The mark stays, so each
    /// further completed ad of these types unlocks whichever class is displayed then.
    /// </summary>
    public void OnAdComplete(EADSDKType type, string da)
    {
        if (!IsUnlockingAdType(type) || m_eADMark != EADMark.WatchUnlockInfantryAD) return;
        var entry = DisplayedClass;
        if (entry == null) return;
        entry.m_bEnableAD = false;
        Prefs.SetString(UnlockInfantry, Prefs.GetString(UnlockInfantry, "") + "|" + entry.m_iId.ToString(CultureInfo.InvariantCulture) + "_" + Today);
        Prefs.Save();
        UpdateSlot();
    }

    /// <summary>The ids of the stored entries dated today; other days' entries stay stored and count for nothing.</summary>
    private HashSet<int> UnlockedToday()
    {
        var ids = new HashSet<int>();
        var today = Today;
        foreach (var piece in Prefs.GetString(UnlockInfantry, "").Split('|'))
        {
            if (piece.Length == 0) continue;
            var parts = piece.Split('_');
            if (parts.Length < 2 || !string.Equals(parts[1], today, StringComparison.Ordinal)) continue;
            if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int id))
            {
                Prefs.Source.Warning("\"" + UnlockInfantry + "\" holds the unlock " + Sanitize.Quoted(piece, 40) + ", which names no class; ignored");
                continue;
            }
            ids.Add(id);
        }
        return ids;
    }
}
