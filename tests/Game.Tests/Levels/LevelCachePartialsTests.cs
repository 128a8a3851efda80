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
    /// lock on it, not even a shared one, a run sweeping the folder leaves it without a word (its
    /// name is a partial's), and it lands whole.
    /// </summary>
    [UnixFact]
    public void ABakeBeingWrittenIsHeldAndLeftByARunSweepingTheFolder()
    {
        using var cache = new LevelCacheScope();
        var seen = new List<(string Partial, bool Left, int LockTool, string[] Said)>();
        LevelCachePartials.Written = partial =>
        {
            using var log = new LogCapture();
            LevelCachePartials.Sweep(Path.GetDirectoryName(partial)!);
            seen.Add((partial, File.Exists(partial), LockToolExit(partial), log.Texts(LogLevel.Warning).ToArray()));
        };
        try
        {
            BakeSmallLevel();
        }
        finally
        {
            LevelCachePartials.Written = null;
        }

        var (written, left, lockTool, said) = Assert.Single(seen);
        Assert.True(left, written);
        Assert.Equal(1, lockTool);
        Assert.Empty(said);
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

    private const string DEAD = "Old-1.navbake.0123456789abcdef0123456789abcdef.partial";
    private const string BAKE_LIKE = "Grime-00ff.navbake.89abcdef0123456789abcdef01234567.partial";

    /// <summary>
    /// Another run holds its partial: one writing it holds the system's exclusive lock, one that
    /// has just made it still holds the shared lock its open took. Held from another process, as
    /// a run does, either is left without a word (no "no lock" warning that would have the user
    /// remove a live bake), while the dead run's partial beside it is removed.
    /// </summary>
    [UnixTheory]
    [InlineData("--exclusive")]
    [InlineData("--shared")]
    public void APartialAnotherProcessHoldsIsLeftWithoutAWord(string held)
    {
        using var cache = new LevelCacheScope();
        Directory.CreateDirectory(cache.Path);
        string dead = Path.Combine(cache.Path, DEAD);
        string live = Path.Combine(cache.Path, BAKE_LIKE);
        File.WriteAllBytes(dead, new byte[1024]);
        File.WriteAllBytes(live, new byte[1024]);
        using var holder = new LockHolder(live, held);
        string[] warnings;

        using (var host = new Host())
        using (var log = new LogCapture())
        {
            LevelCachePartials.Sweep(cache.Path);
            warnings = log.Texts(LogLevel.Warning).ToArray();
        }

        Assert.Equal($"{LevelNavigationCache.Source.Name}: {dead}{REMOVED}", string.Join("\n", warnings));
        Assert.True(File.Exists(live));
    }

    private const string LINK_TO_A_PIPE = "link to a pipe";
    private const string REGULAR = "regular file";

    /// <summary>
    /// An entry of the partials' suffix that is no partial of the cache's: a pipe, a link (to a
    /// pipe, to a device, to nothing), a folder, a file of another name. The sweep opens none of
    /// them, so it does not wait on a pipe; it names each, says why and what to do, leaves it, and
    /// goes on to remove the dead run's partial beside it.
    /// </summary>
    [UnixTheory]
    [InlineData("x.partial", OddFiles.PIPE, "it is a pipe or a device, not a regular file, and opening it could wait for ever; remove it")]
    [InlineData(BAKE_LIKE, OddFiles.PIPE, "it is a pipe or a device, not a regular file, and opening it could wait for ever; remove it")]
    [InlineData(BAKE_LIKE, LINK_TO_A_PIPE, "it is a link to {target}, and the cache writes its bakes as files of their own, never through a link; remove the link (what it leads to stays as it is)")]
    [InlineData(BAKE_LIKE, OddFiles.ENDLESS_DEVICE, "it is a link to /dev/zero, and the cache writes its bakes as files of their own, never through a link; remove the link (what it leads to stays as it is)")]
    [InlineData(BAKE_LIKE, OddFiles.DANGLING_LINK, "it is a link to {target}, and the cache writes its bakes as files of their own, never through a link; remove the link (what it leads to stays as it is)")]
    [InlineData(BAKE_LIKE, OddFiles.FOLDER, "it is a folder, and the cache keeps only files; move it out of the cache's folder")]
    [InlineData("x.partial", REGULAR, NOT_ITS_OWN)]
    [InlineData("Old-1.navbake.0123456789abcdef.partial", REGULAR, NOT_ITS_OWN)]
    [InlineData("Old.1.navbake.0123456789abcdef0123456789abcdef.partial", REGULAR, NOT_ITS_OWN)]
    [InlineData("Old-1.navbake.0123456789ABCDEF0123456789ABCDEF.partial", REGULAR, NOT_ITS_OWN)]
    public void AnEntryThatIsNoPartialOfTheCachesIsLeftUnopenedAndNamed(string name, string kind, string why)
    {
        using var cache = new LevelCacheScope();
        using var elsewhere = new ScratchFolder("battle-partials-test-");
        Directory.CreateDirectory(elsewhere.Path);
        Directory.CreateDirectory(cache.Path);
        string dead = Path.Combine(cache.Path, DEAD);
        File.WriteAllBytes(dead, new byte[1024]);
        string entry = Path.Combine(cache.Path, name);
        string pipe = Path.Combine(elsewhere.Path, "pipe");
        switch (kind)
        {
            case REGULAR:
                File.WriteAllBytes(entry, new byte[1024]);
                break;
            case LINK_TO_A_PIPE:
                OddFiles.Make(OddFiles.PIPE, pipe);
                File.CreateSymbolicLink(entry, pipe);
                break;
            default:
                OddFiles.Make(kind, entry);
                pipe = entry;
                break;
        }
        string? target = new FileInfo(entry).LinkTarget;
        string[] warnings;

        using (var host = new Host())
        using (var log = new LogCapture())
        {
            var sweep = Task.Run(() => LevelCachePartials.Sweep(cache.Path));
            bool returned = sweep.Wait(TimeSpan.FromSeconds(10));
            if (!returned && File.Exists(pipe)) OddFiles.Release(pipe);
            Assert.True(returned, "the sweep did not return");
            warnings = log.Texts(LogLevel.Warning).ToArray();
        }

        string source = LevelNavigationCache.Source.Name + ": ";
        string[] expected = [source + dead + REMOVED, $"{source}{entry} is left unopened: {why.Replace("{target}", target)}."];
        Assert.Equal(string.Join("\n", expected.Order(StringComparer.Ordinal)), string.Join("\n", warnings.Order(StringComparer.Ordinal)));
        Assert.Equal(kind == OddFiles.FOLDER, Directory.Exists(entry));
        Assert.Equal(target, new FileInfo(entry).LinkTarget);
        Assert.True(Path.Exists(entry) || kind == OddFiles.DANGLING_LINK, entry);
        Assert.False(File.Exists(dead));
    }

    private const string NOT_ITS_OWN = "the cache names its unfinished bakes LEVEL.navbake.<32 hex digits>.partial, so this file is none of its own; move it out of the cache's folder";

    /// <summary>
    /// Holds the system's lock on a file from a process of its own, through the system's lock
    /// tool, until disposed: as another run holds its partial.
    /// </summary>
    private sealed class LockHolder : IDisposable
    {
        private readonly Process tool;

        public LockHolder(string path, string kind)
        {
            var start = new ProcessStartInfo("flock")
            {
                UseShellExecute = false,
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                ArgumentList = { kind, "--nonblock", path, "sh", "-c", "echo held; read line" },
            };
            tool = Process.Start(start)!;
            var said = tool.StandardOutput.ReadLineAsync();
            if (!said.Wait(TimeSpan.FromSeconds(10)) || said.Result != "held")
            {
                Dispose();
                Assert.Fail("the lock tool did not take the lock on " + path);
            }
        }

        public void Dispose()
        {
            tool.StandardInput.Close();
            if (!tool.WaitForExit(10_000)) tool.Kill(entireProcessTree: true);
            tool.Dispose();
        }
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
