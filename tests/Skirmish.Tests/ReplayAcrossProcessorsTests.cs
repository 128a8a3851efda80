using Testing;

namespace Skirmish.Tests;

/// <summary>
/// A seeded match must play the same on any processor and with any number of workers: child
/// processes switch the runtime's vector instructions off and take other worker counts, and
/// their output is compared with a run on one worker that has them.
/// </summary>
public sealed class ReplayAcrossProcessorsTests : IDisposable
{
    // Long enough for the first waves to meet and trade kills, short without vector instructions.
    private static readonly string[] MatchArgs = ["--seed", "1", "--bots", "40", "--max-seconds", "120"];

    private static readonly TimeSpan RunLimit = TimeSpan.FromMinutes(4);

    private readonly ScratchFolder root = new("skirmish-replay-");

    public void Dispose() => root.Dispose();

    [Fact]
    public async Task ASeededMatchPlaysTheSameWithAnyWorkersAndWithoutVectorInstructions()
    {
        // The first run bakes the level's navigation; the others start from a copy of its cache,
        // so that only the match itself runs slowly without vector instructions.
        var full = await SkirmishRun.Play(DataFolder("full"), [.. MatchArgs, "--workers", "1"], environment: [], RunLimit);
        Assert.Equal(0, full.ExitCode);
        Assert.Contains(full.Lines, l => l.Contains("| score blue", StringComparison.Ordinal));
        Assert.Contains(full.Lines, l => l.Contains(" killed ", StringComparison.Ordinal));

        string workers = CopyOf(full.DataFolder, "workers");
        string noAvx2 = CopyOf(full.DataFolder, "no-avx2");
        string scalar = CopyOf(full.DataFolder, "scalar");
        var runs = await Task.WhenAll(
            SkirmishRun.Play(workers, [.. MatchArgs, "--workers", "6"], [], RunLimit),
            SkirmishRun.Play(noAvx2, [.. MatchArgs, "--workers", "2"], [("DOTNET_EnableAVX2", "0")], RunLimit),
            SkirmishRun.Play(scalar, [.. MatchArgs, "--workers", "3"], [("DOTNET_EnableHWIntrinsic", "0")], RunLimit));

        foreach (var run in runs)
        {
            Assert.Equal(0, run.ExitCode);
            Assert.Equal(full.Lines, run.Lines);
        }
    }

    private string DataFolder(string name)
    {
        string folder = Path.Combine(root.Path, name);
        Directory.CreateDirectory(folder);
        return folder;
    }

    private string CopyOf(string source, string name)
    {
        string target = DataFolder(name);
        foreach (string file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(target, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        return target;
    }
}
