using System.Runtime.Versioning;

namespace Net.Tests.Net.EndToEnd;

/// <summary>
/// The programs beside the tests where <see cref="Testing.OtherUser"/> can reach them. A clone in
/// a folder only its owner may enter (a temporary folder of mode 700, a checkout in root's home)
/// hides them from every other user, so the runs as that user would fail with "Permission denied"
/// before the program starts: there the whole output folder is copied once per test run into a
/// folder every user may enter and read, and removed when the tests end. Where every folder above
/// the tests is open to all, the programs are run where they are.
/// </summary>
[UnsupportedOSPlatform("windows")]
internal static class ProgramForOtherUser
{
    private static readonly Lazy<string> folder = new(Place, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The folder to run the programs from as the other user.</summary>
    public static string Folder => folder.Value;

    /// <summary>Every user may enter each folder down to <paramref name="path"/>.</summary>
    public static bool OpenToAll(string path)
    {
        for (string? f = Path.GetFullPath(path); !string.IsNullOrEmpty(f); f = Path.GetDirectoryName(f))
        {
            if (!Directory.Exists(f) || (File.GetUnixFileMode(f) & UnixFileMode.OtherExecute) == 0) return false;
        }
        return true;
    }

    private static string Place()
    {
        string source = AppContext.BaseDirectory;
        if (OpenToAll(source)) return source;
        string copy = Path.Combine(Path.GetTempPath(), "tests-for-other-user-" + Guid.NewGuid().ToString("N"));
        Copy(source, copy);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(copy, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        };
        return copy;
    }

    private static void Copy(string from, string to)
    {
        const UnixFileMode open = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute | UnixFileMode.GroupRead
                                  | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;
        Directory.CreateDirectory(to, open);
        File.SetUnixFileMode(to, open);
        foreach (string file in Directory.GetFiles(from))
        {
            string target = Path.Combine(to, Path.GetFileName(file));
            File.Copy(file, target);
            File.SetUnixFileMode(target, open);
        }
        foreach (string sub in Directory.GetDirectories(from)) Copy(sub, Path.Combine(to, Path.GetFileName(sub)));
    }
}
