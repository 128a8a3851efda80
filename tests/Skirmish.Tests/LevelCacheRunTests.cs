using Game.Content;
using Testing;

namespace Skirmish.Tests;

/// <summary>
/// The level cache as a player meets it, through the program's own data folder: a cache file with
/// a good envelope and nothing inside is reported on the console and baked over, the match fights
/// on the new bake, and the next run loads it without a word; each run's load says whether it baked.
/// </summary>
public sealed class LevelCacheRunTests : IDisposable
{
    private static readonly TimeSpan RunLimit = TimeSpan.FromMinutes(2);

    private readonly ScratchFolder data = new("skirmish-cache-");

    public void Dispose() => data.Dispose();

    [Fact]
    public async Task AnEmptyCacheFileIsReportedAndBakedOverAndTheNextRunIsSilent()
    {
        Directory.CreateDirectory(data.Path);
        var first = await SkirmishRun.Play(data.Path, ["--max-seconds", "1", "--quiet"], environment: [], RunLimit);
        Assert.Equal(0, first.ExitCode);
        string folder = Path.Combine(data.Path, "battle-skirmish", LevelNavigationCache.FOLDER_NAME);
        string file = Assert.Single(Directory.GetFiles(folder));
        var baked = File.ReadAllBytes(file);
        string level = LevelNavigationCache.Decode(baked, out _)!.Value.LevelName;
        File.WriteAllBytes(file, LevelNavigationCache.Encode(level, new LevelPathfindingData([], [])));

        var damaged = await SkirmishRun.Play(data.Path, ["--max-seconds", "120"], environment: [], RunLimit);
        Assert.Equal(0, damaged.ExitCode);
        var warning = Assert.Single(damaged.Lines, l => l.Contains("warning", StringComparison.Ordinal));
        Assert.StartsWith("skirmish: warning: LevelNavigationCache: " + file + ": ", warning, StringComparison.Ordinal);
        Assert.EndsWith("; baking again.", warning, StringComparison.Ordinal);
        Assert.Contains(damaged.Lines, l => l.Contains(" killed ", StringComparison.Ordinal));
        Assert.DoesNotContain(damaged.Lines, l => l.Contains("logged", StringComparison.Ordinal));
        Assert.Equal(baked, File.ReadAllBytes(file));
        Assert.EndsWith(" s, its navigation baked now. The local player stays on the loadout screen.", damaged.Loaded, StringComparison.Ordinal);
        var written = File.GetLastWriteTimeUtc(file);

        var next = await SkirmishRun.Play(data.Path, ["--max-seconds", "1"], environment: [], RunLimit);
        Assert.Equal(0, next.ExitCode);
        Assert.DoesNotContain(next.Lines, l => l.Contains("warning", StringComparison.Ordinal));
        Assert.Equal([file], Directory.GetFiles(folder));
        Assert.Equal(written, File.GetLastWriteTimeUtc(file));
        Assert.EndsWith(" s, its navigation read from the level cache. The local player stays on the loadout screen.", next.Loaded, StringComparison.Ordinal);
    }

    /// <summary>
    /// A home without its local data folder (a fresh user, a container, CI): the first match makes
    /// the folders, new ones the user's only, and keeps its bake there; the next run loads it.
    /// </summary>
    [UnixFact]
    // The analyser cannot see the skip on Windows.
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public async Task AFreshHomeGetsItsDataFolderAndTheBakeIsKept()
    {
        Directory.CreateDirectory(data.Path);
        (string, string?)[] freshHome = [("HOME", data.Path), ("XDG_DATA_HOME", null), ("LOCALAPPDATA", null)];
        var first = await SkirmishRun.Play(data.Path, ["--max-seconds", "1", "--quiet"], freshHome, RunLimit);
        Assert.Equal(0, first.ExitCode);
        string local = Path.Combine(data.Path, ".local", "share");
        string folder = Path.Combine(local, "battle-skirmish", LevelNavigationCache.FOLDER_NAME);
        string file = Assert.Single(Directory.GetFiles(folder));
        var written = File.GetLastWriteTimeUtc(file);
        const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        foreach (string made in new[] { Path.Combine(data.Path, ".local"), local, Path.Combine(local, "battle-skirmish") })
        {
            Assert.Equal(ownerOnly, File.GetUnixFileMode(made));
        }

        var next = await SkirmishRun.Play(data.Path, ["--max-seconds", "1", "--quiet"], freshHome, RunLimit);
        Assert.Equal(0, next.ExitCode);
        Assert.Equal([file], Directory.GetFiles(folder));
        Assert.Equal(written, File.GetLastWriteTimeUtc(file));
    }
}
