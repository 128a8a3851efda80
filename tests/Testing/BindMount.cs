using System.Runtime.Versioning;

namespace Testing;

/// <summary>
/// A file mounted read-only onto itself, as a container or a careful user binds one in: it reads
/// as it was, and nothing may replace it (the system refuses a move over it as busy). Unmounted
/// when disposed. Only root may mount one: elsewhere <see cref="CanMake"/> is false.
/// </summary>
[UnsupportedOSPlatform("windows")]
public sealed class BindMount : IDisposable
{
    private readonly string path;

    private BindMount(string path) => this.path = path;

    /// <summary>Whether this machine lets a test bind a file (found once, on a file of its own).</summary>
    public static bool CanMake { get; } = !OperatingSystem.IsWindows() && Environment.IsPrivilegedProcess && Probe();

    /// <summary>Binds the existing file read-only onto itself; null when the system does not let it be.</summary>
    public static BindMount? ReadOnly(string file) => SystemTool.Run("mount", "--bind", "-o", "ro", file, file) ? new BindMount(file) : null;

    public void Dispose() => SystemTool.Run("umount", path);

    private static bool Probe()
    {
        string probe = Path.Combine(Path.GetTempPath(), "bind-probe-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(probe, "");
        try
        {
            using var bound = ReadOnly(probe);
            return bound != null;
        }
        finally
        {
            File.Delete(probe);
        }
    }
}
