namespace Game.Shell;

public sealed partial class RunForever
{
    public const string ExperienceKey = "Exp";
    public const string WeaponAdKeyPrefix = "wp_ad_";
    public const string MatchWeaponKeyPrefix = "wp_ma_";
    public const string AdCounterKeyPrefix = "AD";
    public const string MatchExperienceKey = "MacthExp";
    public const string BombKillKey = "BombKill";
    public const string PrimaryKillKey = "PrimaryKill";
    public const string TaskKeyPrefix = "Task";

    /// <summary>Watched ads that unlock a weapon for good.</summary>
    public const int AllAdsWatched = 999;

    public const int BombKillCap = 10;
    public const int PrimaryKillCap = 20;

    /// <summary>Experience of a player who has none stored yet.</summary>
    public const int StartingExperience = 50;

    /// <summary>Weapons for which a rewarded ad was counted in this process.</summary>
    public static Dictionary<string, bool> hasWatchAD = new(StringComparer.Ordinal);

    /// <summary>Text keys of the military rank of each level, level 1 first.</summary>
    public static readonly IReadOnlyList<string> soldierRank = new[]
    {
        "列兵1", "列兵2", "三等兵", "二等兵", "一等兵", "下士1", "下士2", "下士3", "中士1", "中士2",
        "中士3", "上士1", "上士2", "上士3", "軍士長4", "軍士長3", "軍士長2", "軍士長1", "少尉3", "少尉2",
        "少尉1", "中尉3", "中尉2", "中尉1", "上尉3", "上尉2", "上尉1", "將軍", "大將軍", "元帥",
    };

    /// <summary>English names of the same ranks.</summary>
    public static readonly IReadOnlyList<string> soldierRankEn = new[]
    {
        "Private 1", "Private 2", "Third Class", "Second Class", "First Class", "Corporal 1", "Corporal 2", "Corporal 3",
        "Sergeant 1", "Sergeant 2", "Sergeant 3", "Staff Sergeant 1", "Staff Sergeant 2", "Staff Sergeant 3",
        "Chief Sergeant 4", "Chief Sergeant 3", "Chief Sergeant 2", "Chief Sergeant 1", "Lieutenant 3",
        "Second Lieutenant 2", "Lieutenant 1", "Lieutenant 3", "Lieutenant 2", "Lieutenant 1", "Captain 3",
        "Captain 2", "Captain 1", "General", "General", "Marshal",
    };

    public static int GetExperience() => Prefs.GetInt(ExperienceKey, StartingExperience);

    /// <summary>Adds to the stored experience and saves the preferences; the sum stops at the largest int instead of wrapping.</summary>
    public static void SetExperience(int Exp_value)
    {
        long total = (long)Exp_value + GetExperience();
        Prefs.SetInt(ExperienceKey, (int)Math.Clamp(total, int.MinValue, int.MaxValue));
        Prefs.Save();
    }

    /// <summary>1 below 100 experience, then one level per 200 points from 100, and 30 from 5700 on.</summary>
    public static int GetLevel()
    {
        int e = GetExperience();
        if (e < 100)
        {
            return 1;
        }
        return Math.Min(30, 2 + (e - 100) / 200);
    }

    /// <summary>"Level", the level, five blanks and the rank, in the current language.</summary>
    public static string GetLevelTitle()
    {
        if (GetExperience() < 100)
        {
            return multiLangConst.GetValue("等级") + "1     " + multiLangConst.GetValue("列兵") + "1";
        }
        int level = GetLevel();
        return multiLangConst.GetValue("等级") + level + "     " + multiLangConst.GetValue(soldierRank[level - 1]);
    }

    /// <summary>Counts one watched rewarded ad for the weapon and saves the preferences at once.</summary>
    public static void SetHasWatchAD(string weaponentey_name)
    {
        var name = weaponentey_name ?? "";
        hasWatchAD.TryAdd(name, true);
        Prefs.SetInt(WeaponAdKeyPrefix + name, Prefs.GetInt(WeaponAdKeyPrefix + name, 0) + 1);
        Prefs.Save();
    }

    /// <summary>Whether the weapon is unlocked by ads: its watched count has reached its limit.</summary>
    public static bool HasTimesLimitUp(string weaponentey_name)
    {
        var name = weaponentey_name ?? "";
        return Prefs.GetInt(WeaponAdKeyPrefix + name, 0) >= ConfigDyncmicClient.ins.GetLimitTimes(name);
    }

    /// <summary>Unlocks the weapon for good, as if every ad it asks for had been watched.</summary>
    public static void SetHasWatchAllAD(string weaponentey_name)
    {
        var name = weaponentey_name ?? "";
        hasWatchAD.TryAdd(name, true);
        Prefs.SetInt(WeaponAdKeyPrefix + name, AllAdsWatched);
        Prefs.Save();
    }

    /// <summary>Whether a rewarded ad was counted for the weapon in this process.</summary>
    public static bool GetHasWatchAD(string weaponentey_name) => hasWatchAD.ContainsKey(weaponentey_name ?? "");

    public static void ClearHasWatchAD() => hasWatchAD = new Dictionary<string, bool>(StringComparer.Ordinal);

    public static void SetMacthWeapon(string weapon)
    {
        Prefs.SetInt(MatchWeaponKeyPrefix + weapon, 0);
        Prefs.Save();
    }

    public static bool GetMacthWeapon(string weapon) => Prefs.HasKey(MatchWeaponKeyPrefix + weapon);

    public static void SetWatchAD(string adName)
    {
        Prefs.SetInt(AdCounterKeyPrefix + adName, GeWatchAD(adName) + 1);
        Prefs.Save();
    }

    public static void SetWatchADZero(string adName)
    {
        Prefs.SetInt(AdCounterKeyPrefix + adName, 0);
        Prefs.Save();
    }

    public static int GeWatchAD(string adName) => Prefs.GetInt(AdCounterKeyPrefix + adName, 0);

    public static void SetMacthExp(int exp)
    {
        Prefs.SetInt(MatchExperienceKey, SaturatingAdd(GetMacthExp(), exp));
        Prefs.Save();
    }

    public static int GetMacthExp() => Prefs.GetInt(MatchExperienceKey, 0);

    /// <summary>Adds bomb kills to the task's progress, which stops at 10.</summary>
    public static void SetBombKillCount(int count)
    {
        Prefs.SetInt(BombKillKey, Math.Min(SaturatingAdd(GetBombKillCount(), count), BombKillCap));
        Prefs.Save();
    }

    public static int GetBombKillCount() => Prefs.GetInt(BombKillKey, 0);

    /// <summary>Adds primary-weapon kills to the task's progress, which stops at 20.</summary>
    public static void SetPrimaryKillCount(int count)
    {
        Prefs.SetInt(PrimaryKillKey, Math.Min(SaturatingAdd(GetPrimaryKillCount(), count), PrimaryKillCap));
        Prefs.Save();
    }

    public static int GetPrimaryKillCount() => Prefs.GetInt(PrimaryKillKey, 0);

    /// <summary>Clears both kill tasks and the task records.</summary>
    public static void DeleteUpdateTaskData()
    {
        Prefs.DeleteKey(PrimaryKillKey);
        Prefs.DeleteKey(BombKillKey);
        for (int i = 0; i < 3; i++)
        {
            Prefs.DeleteKey(TaskKeyPrefix + i);
        }
        Prefs.Save();
    }

    /// <summary>n modulo 2 is 1: false for negative odd numbers.</summary>
    public static bool IsOdd(int n) => n % 2 == 1;

    private static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);
}
