namespace Game.Shell;

public sealed partial class RunForever
{
    /// <summary>The game-data document's file name in the read-only data folder.</summary>
    public string gameDataFileName = GameDataDocument.FILE_NAME;

    public bool VCode1, VCode2, VCode3, VCode4, VCode5, VCode6, VCode7, VCode8, VCode9;
    public int FirstFullDjsTime;
    public int FullDjsJGTime;
    public int FullDJS;

    /// <summary>Whole minutes online in this process, up to 10.</summary>
    public int OnlineMin;

    /// <summary>Seconds of frame time counted towards <see cref="OnlineMin"/>.</summary>
    public float CountTime;

    /// <summary>Runs the game-data load again on the app-lifetime object; nothing before it exists.</summary>
    public static void CheckWeaponConfig()
    {
        var forever = ins;
        if (forever.Exists())
        {
            forever.StartRoutine(forever.CheckWeapon());
        }
    }

    /// <summary>
    /// The major number of a version text ("1.3.1" gives 1, "10.0" gives 10); -1 when the text
    /// does not start with a number, which no version switch matches.
    /// </summary>
    public static int MajorVersion(string? version)
    {
        if (string.IsNullOrEmpty(version))
        {
            return -1;
        }
        int end = 0;
        while (end < version.Length && end < 9 && char.IsAsciiDigit(version[end]))
        {
            end++;
        }
        return end == 0 ? -1 : int.Parse(version.AsSpan(0, end), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Reads the game-data document: the version gate first, then the live configuration record,
    /// the ad pacing times, the ad system and the title's promotion image.
    /// </summary>
    public System.Collections.IEnumerator CheckWeapon()
    {
        Log.Info("startcheckWeapon");
        var path = Path.Combine(DataPaths.ReadOnlyDataPath, gameDataFileName);
        string? text;
        using (var fetch = Http.Get(path))
        {
            yield return fetch;
            // A document that cannot be fetched is as unusable as an empty one, and as loud.
            if (fetch.Succeeded)
            {
                text = GameDataDocument.TextOf(fetch.Bytes, gameDataFileName);
            }
            else
            {
                text = null;
                GameDataDocument.CouldNotBeRead(fetch.Error, gameDataFileName);
            }
        }

        var record = text == null ? null : ConfigDyncmicClient.FromJson(text, path);
        if (record == null || text == null)
        {
            NetError = true;
            Log.Info("SyncWeaponConfig");
            yield break;
        }
        int major = MajorVersion(Device.AppVersion);
        VCode1 = record.VCode1;
        VCode2 = record.VCode2;
        VCode3 = record.VCode3;
        VCode4 = record.VCode4;
        VCode5 = record.VCode5;
        VCode6 = record.VCode6;
        VCode7 = record.VCode7;
        VCode8 = record.VCode8;
        VCode9 = record.VCode9;
        if (IsGated(major))
        {
            VersionOut = true;
            VersionOutRecord = record;
            Log.Info("SyncWeaponConfig");
            yield break;
        }

        if (record.weapon1_ad_list1 is { Count: > 0 })
        {
            ConfigDyncmicClient.Install(record);
        }
        VersionOut = false;
        VersionOutRecord = null;
        FirstFullDjsTime = record.FirstFullDjsTime;
        FullDjsJGTime = record.FullDjsJGTime;
        FullDJS = record.FullDJS;
        ChaPingTime = record.ChaPingTime;
        Log.Info("FirstFullDjsTime" + FirstFullDjsTime + "FullDJS" + FullDJS);
        Log.Info("FullDjsJGTime" + FullDjsJGTime);
        Log.Info("ChaPingTime ==" + ChaPingTime);

        var hub = ADMgr.Instance;
        if (hub != null)
        {
            Log.Info("AD init ");
            // The hub checks the ad part itself and logs what it skips; whatever else goes wrong
            // in it must not keep the promotion image from the title.
            try
            {
                hub.InitSDK(text);
            }
            catch (Exception e)
            {
                Log.Error("AD init Err:" + e.Message + " " + e.StackTrace);
            }
        }
        var title = SceneGameLogin.ins;
        if (title.Exists())
        {
            title.CheckNewGameStatus();
        }
        Log.Info("SyncWeaponConfig");
    }

    // Switches 4 to 9 retire the app versions of their own major number; 1 to 3 gate nothing.
    private bool IsGated(int major) => major switch
    {
        4 => VCode4,
        5 => VCode5,
        6 => VCode6,
        7 => VCode7,
        8 => VCode8,
        9 => VCode9,
        _ => false,
    };

    /// <summary>Counts frame time into whole minutes online, and stops at 10.</summary>
    private System.Collections.IEnumerator CountOnlineTime()
    {
        while (true)
        {
            CountTime += Clock.DeltaTime;
            int seconds = (int)CountTime % 3600;
            OnlineMin = seconds / 60;
            if (seconds >= 600)
            {
                OnlineMin = 10;
                Log.Info("完成");
                yield break;
            }
            yield return null;
        }
    }
}
