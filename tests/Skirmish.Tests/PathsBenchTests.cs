using Bench.Navigation;
using Game.Content;

namespace Skirmish.Tests;

/// <summary>
/// The path benchmark's --navbake file: a missing file, a folder or a damaged file get a line that
/// says which, and the bench's exit codes (2 no usable file named, 1 a file that cannot be used),
/// never a stack trace.
/// </summary>
public sealed class PathsBenchTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "bench-paths-" + Guid.NewGuid().ToString("N"));

    public PathsBenchTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData("none", 2, "refused: give a level navigation file with --navbake; the skirmish keeps one .navbake file per level in {cache}, made by the first match on the level (dotnet run --project src/Skirmish -- --map NAME --max-seconds 1 --quiet)")]
    [InlineData("missing", 2, "no such file")]
    [InlineData("folder", 2, "is a folder")]
    [InlineData("not a file", 1, "not a level navigation file")]
    [InlineData("empty blocks", 1, "not a navigation cache")]
    [InlineData("garbage cover", 1, "not cover point data")]
    public void AFileThatCannotBeUsedIsNamedWithWhatIsWrong(string given, int exitCode, string message)
    {
        string file = Path.Combine(folder, "level" + LevelNavigationCache.FILE_EXTENSION);
        switch (given)
        {
            case "none":
                file = "";
                break;
            case "folder":
                file = folder;
                break;
            case "not a file":
                File.WriteAllText(file, "hello");
                break;
            case "empty blocks":
                File.WriteAllBytes(file, LevelNavigationCache.Encode("level", new LevelPathfindingData([], [])));
                break;
            case "garbage cover":
                var graphs = Platform.Navigation.NavCache.Save([]);
                File.WriteAllBytes(file, LevelNavigationCache.Encode("level", new LevelPathfindingData(graphs, [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14])));
                break;
        }
        var output = new StringWriter();
        var errors = new StringWriter();

        int code = PathSearchCommand.Run(file, "", count: 10, rounds: 1, seed: 1, output, errors);

        Assert.Equal(exitCode, code);
        Assert.Equal("", output.ToString());
        string line = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("bench paths: ", line, StringComparison.Ordinal);
        // What is refused is the command line (exit 2); a file named well but unusable is not.
        Assert.Equal(exitCode == 2, line.Contains("refused", StringComparison.Ordinal));
        string cache = Path.Combine(Platform.DataPaths.UserDataFolder(out _)!, "battle-skirmish", "LevelCache");
        Assert.Contains(message.Replace("{cache}", cache), line, StringComparison.Ordinal);
        if (file.Length > 0) Assert.Contains(file, line, StringComparison.Ordinal);
    }
}
