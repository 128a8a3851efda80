namespace Platform;

/// <summary>
/// Why a file could not be written, moved or removed, in plain words with what to do, for a
/// message that names the file already: the runtime's own texts repeat the path ("Access to the
/// path ... is denied") or give the system's bare words ("Device or resource busy").
/// </summary>
public static class FileFaults
{
    private const int EPERM = 1, EIO = 5, EACCES = 13, EBUSY = 16, ENOSPC = 28, EROFS = 30, EDQUOT = 122;

    public const string DISK_FULL = "the disk is full: free some space on it";

    public const string READ_ONLY = "the disk it is on is mounted read-only: mount it for writing";

    /// <summary>
    /// The words for <paramref name="e"/>, met on <paramref name="path"/> (a permission refused
    /// names the owner of the file, or of its folder, when another user's).
    /// </summary>
    public static string Words(Exception e, string path)
    {
        int errno = Errno(e);
        if (e is UnauthorizedAccessException && errno is not (EACCES or EPERM or EROFS)) errno = EACCES;
        if (errno != 0) return Words(errno, path);
        // The runtime ends its words with the path, which the message names already.
        string text = e.Message.TrimEnd('.');
        int quoted = text.IndexOf(" : '", StringComparison.Ordinal);
        return quoted > 0 ? text[..quoted] : text;
    }

    /// <summary>The words for the system's error number <paramref name="errno"/>, met on <paramref name="path"/>.</summary>
    public static string Words(int errno, string path)
    {
        switch (errno)
        {
            case ENOSPC or EDQUOT:
                return DISK_FULL;
            case EROFS:
                return READ_ONLY;
            case EBUSY:
                return "it is a mount point (a file mounted in its place), which a save cannot replace: unmount it";
            case EIO:
                return "the disk gave a read or write error: check the disk";
            case EACCES or EPERM:
                string owned = FileOwners.Advice(path);
                // Else the folder that refused it: the nearest one above it that there is.
                string? folder = Path.GetDirectoryName(path);
                while (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder)) folder = Path.GetDirectoryName(folder);
                if (owned.Length == 0 && !string.IsNullOrEmpty(folder)) owned = FileOwners.Advice(folder, named: true);
                return "permission denied" + (owned.Length > 0 ? owned : ": its mode, or its folder's, keeps the user the program runs as out; give that user the right to it");
            default:
                return SystemFileLock.Message(errno);
        }
    }

    /// <summary>The error is the disk's (full, or mounted read-only): a folder on another disk would do.</summary>
    public static bool IsDiskFault(int errno) => errno is ENOSPC or EDQUOT or EROFS;

    /// <summary>The system's error number behind an exception of a file operation; 0 when none is known.</summary>
    public static int Errno(Exception e)
    {
        // On Unix the runtime gives a file operation's IOException the system's error number as its HResult.
        if (OperatingSystem.IsWindows()) return 0;
        for (Exception? inner = e; inner != null; inner = inner.InnerException)
        {
            if (inner is IOException && inner.HResult is > 0 and < 4096) return inner.HResult;
        }
        return 0;
    }
}
