using System.Diagnostics;
using Testing;

namespace Game.Tests.Levels;

/// <summary>
/// The bakes in the making that the level cache's folder holds, shared by any number of runs:
/// those no run is writing (left by runs killed mid-bake) are removed and named, one a run is
/// writing is left to it, and the cache's folder is its owner's only.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class LevelCachePartialsTests
{
    private const string REMOVED = ", the unfinished bake of a run that ended, was removed.";

    private static void BakeSmallLevel()
    {
        using var host = new Host();
        SmallLevels.WallsAndMound();
    }

    /// <summary>
    /// Two runs were killed mid-bake (one before writing a byte); a third writes its bake right
    /// now, holding the system's lock on it as every writer does. The first use of the folder
    /// removes the dead runs' partials, a warning naming each, and leaves the live one.
    /// </summary>
    [UnixFact]
    public void PartialsNoRunIsWritingAreRemovedAndNamedAndOneARunWritesIsLeft()
    {
        using var cache = new LevelCacheScope();
        Directory.CreateDirectory(cache.Path);
        string[] dead = ["Old-1.navbake.0123456789abcdef0123456789abcdef.partial", "Old-2.navbake.fedcba9876543210fedcba9876543210.partial"];
        File.WriteAllBytes(Path.Combine(cache.Path, dead[0]), new byte[64 * 1024]);
        File.WriteAllBytes(Path.Combine(cache.Path, dead[1]), []);
        string live = Path.Combine(cache.Path, "Live.navbake.00000000000000000000000000000000.partial");
        using var writing = new FileStream(live, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        Assert.Equal(0, SystemFileLock.Take(writing.SafeFileHandle));
        string[] warnings;

        using (var host = new Host())
        using (var log = new LogCapture())
        {
            SmallLevels.WallsAndMound();
            warnings = log.Texts(LogLevel.Warning).ToArray();
            Assert.Empty(log.Errors);
        }

        foreach (string name in dead)
        {
            Assert.False(File.Exists(Path.Combine(cache.Path, name)), name);
            Assert.Single(warnings, t => t.Contains(Path.Combine(cache.Path, name) + REMOVED, StringComparison.Ordinal));
        }
        Assert.Equal(2, warnings.Length);
        Assert.Equal([live], cache.Files.Where(f => f.EndsWith(".partial", StringComparison.Ordinal)));
        Assert.Single(cache.Files, f => f.EndsWith(LevelNavigationCache.FILE_EXTENSION, StringComparison.Ordinal));
    }

    /// <summary>
    /// A bake is held under the exclusive lock while it is written: another process can take no
    /// lock on it, not even a shared one, a run sweeping the folder leaves it, and it lands whole.
    /// </summary>
    [UnixFact]
    public void ABakeBeingWrittenIsHeldAndLeftByARunSweepingTheFolder()
    {
        using var cache = new LevelCacheScope();
        var seen = new List<(string Partial, bool Left, int LockTool)>();
        LevelCachePartials.Written = partial =>
        {
            LevelCachePartials.Sweep(Path.GetDirectoryName(partial)!);
            seen.Add((partial, File.Exists(partial), LockToolExit(partial)));
        };
        try
        {
            BakeSmallLevel();
        }
        finally
        {
            LevelCachePartials.Written = null;
        }

        var (written, left, lockTool) = Assert.Single(seen);
        Assert.True(left, written);
        Assert.Equal(1, lockTool);
        string file = Assert.Single(cache.Files);
        Assert.NotNull(LevelNavigationCache.Load(file, null, null, out string error));
        Assert.Equal("", error);
    }

    /// <summary>
    /// A file system that gives no lock: no partial can be told from one a run is writing, so a
    /// dead run's is left and named, and the bake still lands.
    /// </summary>
    [UnixFact]
    public void WhereTheSystemGivesNoLockAPartialIsLeftAndNamedAndTheBakeLands()
    {
        const int noLocks = 37;
        using var cache = new LevelCacheScope();
        Directory.CreateDirectory(cache.Path);
        string dead = Path.Combine(cache.Path, "Old-1.navbake.0123456789abcdef0123456789abcdef.partial");
        File.WriteAllBytes(dead, new byte[1024]);
        string[] warnings;
        LevelCachePartials.Locks = _ => noLocks;
        try
        {
            using var host = new Host();
            using var log = new LogCapture();
            SmallLevels.WallsAndMound();
            warnings = log.Texts(LogLevel.Warning).ToArray();
            Assert.Empty(log.Errors);
        }
        finally
        {
            LevelCachePartials.Locks = SystemFileLock.Take;
        }

        string said = Assert.Single(warnings);
        Assert.Contains($"{dead} is left: the system gives no lock on it ({System.Runtime.InteropServices.Marshal.GetPInvokeErrorMessage(noLocks)}), " +
                        "so whether a run is writing it cannot be told; remove it when no run is.", said, StringComparison.Ordinal);
        Assert.True(File.Exists(dead));
        Assert.Single(cache.Files, f => f.EndsWith(LevelNavigationCache.FILE_EXTENSION, StringComparison.Ordinal));
    }

    /// <summary>The system's lock tool's exit code for a shared lock on the file, not waiting: 0 taken, 1 held elsewhere.</summary>
    private static int LockToolExit(string path)
    {
        var start = new ProcessStartInfo("flock") { UseShellExecute = false, ArgumentList = { "--nonblock", "--shared", path, "true" } };
        using var tool = Process.Start(start)!;
        Assert.True(tool.WaitForExit(10_000), "the lock tool did not end");
        return tool.ExitCode;
    }

    /// <summary>The cache's folder and the missing ones above it are made their owner's only, as every folder the program makes.</summary>
    [UnixFact]
    public void TheCachesFolderIsMadeItsOwnersOnly()
    {
        using var cache = new LevelCacheScope();
        string data = Path.Combine(cache.Path, "data");
        LevelNavigationCache.Folder = Path.Combine(data, LevelNavigationCache.FOLDER_NAME);

        BakeSmallLevel();

        const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        foreach (string made in new[] { cache.Path, data, LevelNavigationCache.Folder }) Assert.Equal(ownerOnly, File.GetUnixFileMode(made));
        Assert.Single(Directory.GetFiles(LevelNavigationCache.Folder));
    }
}
