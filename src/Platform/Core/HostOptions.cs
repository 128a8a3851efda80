namespace Platform;

public sealed class HostOptions
{
    /// <summary>Length of one frame in fixed mode; also the default physics step.</summary>
    public float FixedFrameSeconds { get; init; } = 1f / 30f;

    /// <summary>Frames advance with the wall clock (for talking to real servers).</summary>
    public bool Realtime { get; init; }

    public int Seed { get; init; } = 1;

    /// <summary>The writable data folder; a fresh temporary folder (removed on dispose) when null.</summary>
    public string? PersistentDataPath { get; init; }

    /// <summary>The read-only data folder shipped with the app; the persistent folder when null.</summary>
    public string? ReadOnlyDataPath { get; init; }

    /// <summary>Where log lines are echoed; null for nowhere.</summary>
    public TextWriter? EchoLog { get; init; }

    public LogLevel EchoLevel { get; init; } = LogLevel.Warning;

    /// <summary>
    /// Worker threads for work the frame spreads out (path searches), the main thread included.
    /// A result never depends on it.
    /// </summary>
    public int Workers { get; init; } = 1;

    /// <summary>
    /// Opens the temporary file each save of a stored file (preferences, credentials) writes, given
    /// its path and options; null opens a plain file stream. Tests put faults in it.
    /// </summary>
    public Func<string, FileStreamOptions, FileStream>? StoredFileStreams { get; init; }
}
