namespace Platform;

/// <summary>The sounds started recently in this host, oldest first, for tests that listen for a sound.</summary>
public static class AudioPlays
{
    private static AudioSystem System => Host.RequireCurrent().Module<AudioSystem>();

    /// <summary>The last plays (up to <see cref="AudioSystem.HistoryCapacity"/>), oldest first.</summary>
    public static IReadOnlyList<AudioPlayRecord> Recent => System.History();

    /// <summary>Every play since the host started or the log was cleared.</summary>
    public static long Total => System.PlaysRecorded;

    /// <summary>How many recent plays used that clip.</summary>
    public static int CountOf(AudioClip clip)
    {
        int n = 0;
        foreach (var r in System.History())
        {
            if (ReferenceEquals(r.Clip, clip)) n++;
        }
        return n;
    }

    public static void Clear() => System.ClearHistory();
}
