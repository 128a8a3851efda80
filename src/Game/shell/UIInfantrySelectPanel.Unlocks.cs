using System.Globalization;

namespace Game.Shell;

// Unlocking a class for the rest of the day by a rewarded ad.
public sealed partial class UIInfantrySelectPanel
{
    public const string DateFormat = "yyyy-MM-dd";

    /// <summary>Today's local date as the unlock entries write it, always in the Gregorian calendar.</summary>
    public static string Today => WallClock.Now.ToString(DateFormat, CultureInfo.InvariantCulture);

    /// <summary>Asks for a rewarded ad that unlocks the displayed class when it completes.</summary>
    public void OnWatchUnlockInfantryAD()
    {
        m_eADMark = EADMark.WatchUnlockInfantryAD;
        m_iAdClassIndex = DisplayIndex;
        var forever = RunForever.ins;
        if (forever.Exists())
        {
            forever.ShowAdWithReward(PayUnlock);
        }
        else
        {
            // Without the reward path the panel's own completion handler pays.
            AdMgrHelper.ShowReward(0);
        }
    }

    public void OnClickPriorityQueueAD() => m_eADMark = EADMark.ClickPriorityQueueAD;

    /// <summary>The hub's completion event: pays the unlock only when no reward path carries it.</summary>
    public void OnAdComplete(EADSDKType type, string da)
    {
        if (!AdMgrHelper.IsRewardType(type) || m_eADMark != EADMark.WatchUnlockInfantryAD) return;
        if (RunForever.ins.Exists()) return;
        PayUnlock();
    }

    /// <summary>Unlocks the class the ad was asked for, once: the mark is cleared so a later ad unlocks nothing.</summary>
    private void PayUnlock()
    {
        if (IsDestroyed || m_eADMark != EADMark.WatchUnlockInfantryAD) return;
        m_eADMark = EADMark.None;
        int index = m_iAdClassIndex;
        m_iAdClassIndex = -1;
        if (index < 0 || index >= Classes.Count) return;
        var entry = Classes[index];
        entry.m_bEnableAD = false;
        Prefs.SetString(UnlockInfantry, CurrentUnlocks() + "|" + entry.m_iId.ToString(CultureInfo.InvariantCulture) + "_" + Today);
        Prefs.Save();
        DisplayIndex = index;
        UpdateSlot();
    }

    /// <summary>The ids unlocked today; entries of other days are dropped from the stored string.</summary>
    private HashSet<int> UnlockedToday()
    {
        var ids = new HashSet<int>();
        var stored = Prefs.GetString(UnlockInfantry, "");
        var kept = CurrentUnlocks(stored, ids);
        if (kept != stored)
        {
            Prefs.SetString(UnlockInfantry, kept);
            Prefs.Save();
        }
        return ids;
    }

    private string CurrentUnlocks() => CurrentUnlocks(Prefs.GetString(UnlockInfantry, ""), null);

    /// <summary>The stored entries of today, in order; unreadable pieces and other days are left out.</summary>
    private static string CurrentUnlocks(string stored, HashSet<int>? ids)
    {
        var today = Today;
        var kept = new System.Text.StringBuilder();
        foreach (var piece in (stored ?? "").Split('|'))
        {
            if (piece.Length == 0) continue;
            var parts = piece.Split('_');
            if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int id))
            {
                Log.Warning("UIInfantrySelectPanel: dropped the unreadable unlock \"" + piece + "\"");
                continue;
            }
            if (!string.Equals(parts[1], today, StringComparison.Ordinal)) continue;
            ids?.Add(id);
            kept.Append('|').Append(piece);
        }
        return kept.ToString();
    }
}
