namespace Game.Shell;

/// <summary>
/// The app-lifetime object: it lives from the title scene's first start until the process
/// ends, loads the game data, keeps the player's progression, paces the full-screen ads, runs
/// rewarded ads on behalf of callers and probes the network.
/// </summary>
public sealed partial class RunForever : Behaviour
{
    public const string OBJECT_NAME = "RunForever";

    /// <summary>The single instance, or none.</summary>
    public static RunForever? ins;

    /// <summary>The installed app is out of date.</summary>
    public static bool VersionOut;

    /// <summary>
    /// The record read from the document that found the app out of date; it is not installed, but
    /// the version overlay takes its message, update address and close switch from it.
    /// </summary>
    public static ConfigDyncmicClient? VersionOutRecord;

    /// <summary>The game-data load failed or the connectivity probe found no network; only a new process clears it.</summary>
    public static bool NetError;

    static RunForever() => Host.ProcessReset += ResetProcessState;

    protected override void OnWake()
    {
        if (ins.Exists())
        {
            World.DestroyImmediate(Owner);
            return;
        }
        ins = this;
        World.KeepAcrossLoads(Owner);
        Log.Info("runforever start CheckWeapon");
        StartRoutine(CheckWeapon());
        StartRoutine(CountOnlineTime());
        LoadNoAdEndTime();
    }

    protected override void OnStart()
    {
        FullScreenOldTime = Clock.RealTime;
        BannerOldTime = Clock.RealTime;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(ins, this))
        {
            ins = null;
        }
    }

    private static void ResetProcessState()
    {
        ins = null;
        VersionOut = false;
        VersionOutRecord = null;
        NetError = false;
        hasWatchAD = new Dictionary<string, bool>(StringComparer.Ordinal);
    }
}
