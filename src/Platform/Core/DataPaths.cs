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
    /// Null, with <paramref name="why"/>, when the environment names none.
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
        if (environment("XDG_DATA_HOME") is { Length: > 0 } xdg && Path.IsPathRooted(xdg)) return xdg;
        if (environment("HOME") is { Length: > 0 } home && Path.IsPathRooted(home)) return Path.Combine(home, ".local", "share");
        why = "neither XDG_DATA_HOME nor HOME names an absolute folder";
        return null;
    }

    /// <summary>Makes the folder and the missing ones above it, new ones their owner's only.</summary>
    public static void MakeOwnFolder(string folder) => StoredFile.MakeFolder(folder);

    /// <summary>
    /// The program's own folder <paramref name="name"/> in the user's local data folder, made when
    /// missing with the folders above it (new ones their owner's only). Null, with the reason naming
    /// the folder in <paramref name="error"/>, when there is none or it cannot be made.
    /// </summary>
    public static string? OwnFolder(string name, out string error, Func<string, string?>? environment = null)
    {
        if (UserDataFolder(out string why, environment) is not { } local)
        {
            error = $"there is no user data folder to keep {name} in ({why})";
            return null;
        }
        string folder = Path.Combine(local, name);
        try
        {
            // A link in the folder's place would have the folders made where it points.
            if (new DirectoryInfo(folder).LinkTarget != null && !Directory.Exists(folder))
            {
                throw new IOException($"it is a link to {new DirectoryInfo(folder).LinkTarget}, which does not exist");
            }
            StoredFile.MakeFolder(folder);
            error = "";
            return folder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            error = $"cannot use {folder} ({e.Message.TrimEnd('.')})";
            return null;
        }
    }
}
