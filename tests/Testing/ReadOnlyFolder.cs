using System.Runtime.Versioning;

namespace Testing;

/// <summary>
/// A folder in which no file can be made, whoever runs the test: its mode takes away the write
/// right of a user, and the immutable attribute stands in for root, whom no mode stops. Disposing
/// gives the folder back as it was.
/// </summary>
[UnsupportedOSPlatform("windows")]
public sealed class ReadOnlyFolder : IDisposable
{
    private readonly string path;
    private readonly UnixFileMode modeBefore;
    private readonly bool immutable;

    private ReadOnlyFolder(string path, UnixFileMode modeBefore, bool immutable)
    {
        this.path = path;
        this.modeBefore = modeBefore;
        this.immutable = immutable;
    }

    /// <summary>Whether this machine lets a test make a folder read-only (found once, on a folder of its own).</summary>
    public static bool CanMake { get; } = !OperatingSystem.IsWindows() && Probe();

    /// <summary>Makes the existing folder read-only; null when the system does not let it be.</summary>
    public static ReadOnlyFolder? TryMake(string path)
    {
        var mode = File.GetUnixFileMode(path);
        if (!Environment.IsPrivilegedProcess)
        {
            File.SetUnixFileMode(path, mode & ~(UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite));
            return new ReadOnlyFolder(path, mode, immutable: false);
        }
        return Attribute(path, "+i") ? new ReadOnlyFolder(path, mode, immutable: true) : null;
    }

    public void Dispose()
    {
        if (immutable) Attribute(path, "-i");
        else File.SetUnixFileMode(path, modeBefore);
    }

    private static bool Attribute(string path, string change) => SystemTool.Run("chattr", change, path);

    private static bool Probe()
    {
        string folder = Path.Combine(Path.GetTempPath(), "read-only-probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            using var readOnly = TryMake(folder);
            if (readOnly == null) return false;
            try
            {
                File.WriteAllText(Path.Combine(folder, "probe"), "");
                return false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return true;
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
