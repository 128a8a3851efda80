using Testing;

namespace Skirmish.Tests;

/// <summary>
/// The README shows a map picture and the command that draws it. A change to the match that
/// changes the picture must fail here, or the README shows a match the code no longer plays.
/// </summary>
public sealed class ReadmePictureTests : IDisposable
{
    private const string README = "README.md";

    private const string PICTURE = "docs/skirmish-map.png";

    private const string COMMAND = "dotnet run --project src/Skirmish -- ";

    // One 300-second match and a navigation bake: seconds of work, minutes of slack for a busy machine.
    private static readonly TimeSpan RunLimit = TimeSpan.FromMinutes(4);

    private readonly ScratchFolder scratch = new("skirmish-readme-picture-");

    public void Dispose() => scratch.Dispose();

    [Fact]
    public async Task TheReadmesMapPictureIsWhatItsCommandDraws()
    {
        string root = RepositoryFolder.Root();
        string readme = File.ReadAllText(Path.Combine(root, README));
        Assert.Contains($"]({PICTURE})", readme);
        string command = PictureCommand(readme);

        string drawn = Path.Combine(scratch.Path, "skirmish-map.png");
        var args = command[COMMAND.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(a => a == PICTURE ? drawn : a).ToList();
        Assert.Contains(drawn, args);
        string data = Path.Combine(scratch.Path, "data");
        Directory.CreateDirectory(data);
        var run = await SkirmishRun.Play(data, args, environment: [], RunLimit);
        Assert.Equal(0, run.ExitCode);

        byte[] shown = File.ReadAllBytes(Path.Combine(root, PICTURE));
        Assert.True(shown.AsSpan().SequenceEqual(File.ReadAllBytes(drawn)),
            $"{PICTURE} is not the picture its command in {README} draws on this code. Draw it again, from the repository's root, and commit it:\n"
            + $"    {command}\n"
            + "(its labels are in the system's default font: a machine with other fonts draws other labels)");
    }

    /// <summary>The README's command line that draws the picture, as a reader would type it.</summary>
    private static string PictureCommand(string readme)
    {
        var lines = readme.Split('\n').Select(l => l.Trim())
            .Where(l => l.StartsWith(COMMAND, StringComparison.Ordinal) && l.EndsWith(" --png " + PICTURE, StringComparison.Ordinal))
            .ToList();
        Assert.True(lines.Count == 1, $"{README} should give one command that draws {PICTURE} (\"{COMMAND}... --png {PICTURE}\"); it gives {lines.Count}");
        return lines[0];
    }
}
