using System.Runtime.Versioning;

namespace Testing;

/// <summary>
/// A small file system of its own mounted on an empty folder (a memory file system of a given
/// size), so that a test can fill it as a full disk is; unmounted when disposed. Only root may
/// mount one: elsewhere <see cref="CanMake"/> is false.
/// </summary>
[UnsupportedOSPlatform("windows")]
public sealed class SmallFileSystem : IDisposable
{
    private SmallFileSystem(string path) => Path = path;

    public string Path { get; }

    /// <summary>Whether this machine lets a test mount one (found once, on a folder of its own).</summary>
    public static bool CanMake { get; } = !OperatingSystem.IsWindows() && Environment.IsPrivilegedProcess && Probe();

    /// <summary>Mounts one of <paramref name="kilobytes"/> KiB on the folder, made when missing; null when the system does not let it be.</summary>
    public static SmallFileSystem? TryMount(string path, int kilobytes)
    {
        Directory.CreateDirectory(path);
        return Tool("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k,mode=0700", "tmpfs", path) ? new SmallFileSystem(path) : null;
    }

    /// <summary>The bytes a new file can still take.</summary>
    public long Free => new DriveInfo(Path).AvailableFreeSpace;

    /// <summary>Fills it with one file until <paramref name="leave"/> bytes are free (none: it is full).</summary>
    public void Fill(long leave)
    {
        string filler = System.IO.Path.Combine(Path, ".filler");
        using var stream = new FileStream(filler, FileMode.Append, FileAccess.Write);
        var block = new byte[4096];
        try
        {
            while (Free > leave) stream.Write(block, 0, (int)Math.Min(block.Length, Free - leave));
            stream.Flush(true);
        }
        catch (IOException)
        {
            // Full before the count said so: as full as it gets.
        }
    }

    /// <summary>Mounts it again read-only, as a disk the system found faulty is; false when the system does not let it be.</summary>
    public bool MakeReadOnly() => Tool("mount", "-o", "remount,ro", Path);

    public void Dispose() => Tool("umount", Path);

    private static bool Probe()
    {
        string probe = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "small-fs-probe-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var mounted = TryMount(probe, 64);
            return mounted != null;
        }
        finally
        {
            try { Directory.Delete(probe); } catch (IOException) { }
        }
    }

    private static bool Tool(string name, params string[] args) => SystemTool.Run(name, args);
}
