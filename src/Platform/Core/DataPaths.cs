namespace Platform;

/// <summary>The app's data folders.</summary>
public static class DataPaths
{
    public static string PersistentDataPath => Host.RequireCurrent().PersistentDataPath;

    public static string ReadOnlyDataPath => Host.RequireCurrent().ReadOnlyDataPath;

    /// <summary>
    /// The user's local data folder, where a program keeps its own folder: on Unix
    /// <c>XDG_DATA_HOME</c> when it is set and absolute, else <c>.local/share</c> in the home
    /// folder; on Windows the local application data folder. It is not made here.
    /// Null, with <paramref name="why"/>, when the environment names none, or names one by bytes
    /// that are no UTF-8 text: the runtime reads those as U+FFFD, and the folder so named would be
    /// another one than the user's.
    /// </summary>
    public static string? UserDataFolder(out string why, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        why = "";
        if (OperatingSystem.IsWindows())
        {
            string local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            if (local.Length > 0) return local;
            why = "the system names no local application data folder";
            return null;
        }
        if (environment("XDG_DATA_HOME") is { Length: > 0 } xdg && Path.IsPathRooted(xdg))
        {
            if (!xdg.Contains(NOT_UTF8)) return xdg;
            why = $"XDG_DATA_HOME ({xdg}) names its folder by bytes that are no UTF-8 text, so the program cannot reach it; " +
                  "rename the folder, or set XDG_DATA_HOME to a UTF-8 name, or unset it";
            return null;
        }
        if (environment("HOME") is { Length: > 0 } home && Path.IsPathRooted(home))
        {
            if (!home.Contains(NOT_UTF8)) return Path.Combine(home, ".local", "share");
            why = $"HOME ({home}) names its folder by bytes that are no UTF-8 text, so the program cannot reach it; " +
                  "set XDG_DATA_HOME to an absolute folder of a UTF-8 name";
            return null;
        }
        why = "neither XDG_DATA_HOME nor HOME names an absolute folder; set XDG_DATA_HOME to a folder of yours, and run again";
        return null;
    }

    /// <summary>Makes the folder and the missing ones above it, new ones their owner's only.</summary>
    public static void MakeOwnFolder(string folder) => StoredFile.MakeFolder(folder);

    /// <summary>What the runtime reads from bytes of a variable that are no UTF-8 text.</summary>
    private const char NOT_UTF8 = '\uFFFD';

    /// <summary>
    /// The program's own folder <paramref name="name"/> in the user's local data folder, made when
    /// missing with the folders above it (new ones their owner's only). Null, with the reason naming
    /// the folder in <paramref name="error"/>, when there is none or it cannot be made.
    /// </summary>
    public static string? OwnFolder(string name, out string error, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (UserDataFolder(out string why, environment) is not { } local)
        {
            error = $"there is no user data folder to keep {name} in ({why})";
            return null;
        }
        string folder = Path.Combine(local, name);
        try
        {
            // A file or a dangling link on the way would have the runtime say only that a file exists.
            if (InTheWay(folder, local, environment) is { } blocked)
            {
                error = $"cannot use {folder} ({blocked})";
                return null;
            }
            StoredFile.MakeFolder(folder);
            error = "";
            return folder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"cannot use {folder} ({FileFaults.Words(e, folder)}{Elsewhere(e, environment)})";
            return null;
        }
        catch (ArgumentException e)
        {
            error = $"cannot use {folder} ({e.Message.TrimEnd('.')})";
            return null;
        }
    }

    /// <summary>
    /// What stands where <paramref name="folder"/> or a folder above it must be: a file, or a link
    /// to nothing (a disk that is not mounted, say), with what to do; none when nothing does.
    /// </summary>
    private static string? InTheWay(string folder, string local, Func<string, string?> environment)
    {
        bool named = environment("XDG_DATA_HOME") is { Length: > 0 } xdg && Path.IsPathRooted(xdg);
        for (string? f = Path.GetFullPath(folder); !string.IsNullOrEmpty(f) && !Directory.Exists(f); f = Path.GetDirectoryName(f))
        {
            // At or above the user's data folder, another folder can be named instead.
            bool above = !IsWithin(f, local);
            string elsewhere = above && !named ? ", or set XDG_DATA_HOME to an absolute folder" : above ? ", or set XDG_DATA_HOME to another folder" : "";
            var info = new DirectoryInfo(f);
            if (info.LinkTarget is { } target)
            {
                // Directory.Exists said the link leads to no folder; File.Exists would be true of the link itself.
                if (new FileInfo(f).ResolveLinkTarget(returnFinalTarget: true) is { Exists: true }) return $"{f} is a link to {target}, which is a file, not a folder; remove the link{elsewhere}";
                return $"{f} is a link to {target}, which does not exist; make that folder (or mount the disk it is on), or remove the link{elsewhere}";
            }
            if (File.Exists(f)) return $"{f} is a file, not a folder; move it away{elsewhere}";
        }
        return null;
    }

    /// <summary>For a folder that refused this user or a disk that takes nothing: another folder can be named instead.</summary>
    private static string Elsewhere(Exception e, Func<string, string?> environment)
    {
        int errno = FileFaults.Errno(e);
        if (e is not UnauthorizedAccessException && !FileFaults.IsDiskFault(errno)) return "";
        bool named = environment("XDG_DATA_HOME") is { Length: > 0 } xdg && Path.IsPathRooted(xdg);
        return named ? ", or set XDG_DATA_HOME to another folder" : ", or set XDG_DATA_HOME to a folder of yours";
    }

    /// <summary>The path is the folder below the user's data folder: not the data folder itself, nor one above it.</summary>
    private static bool IsWithin(string path, string local) =>
        path.StartsWith(Path.TrimEndingDirectorySeparator(Path.GetFullPath(local)) + Path.DirectorySeparatorChar, StringComparison.Ordinal);
}
