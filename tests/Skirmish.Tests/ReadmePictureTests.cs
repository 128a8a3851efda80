using Testing;

namespace Skirmish.Tests;

/// <summary>
/// The README shows a map picture and the command that draws it. A change to the match that
/// changes the picture must fail here, or the README shows a match the code no longer plays; and
/// the same command must draw the same bytes on any machine, whatever fonts it has, or a fresh
/// clone fails here where it differs and a picture drawn there fails everywhere else.
/// </summary>
public sealed class ReadmePictureTests : IDisposable
{
    private const string README = "README.md";

    private const string PICTURE = "docs/skirmish-map.png";

    private const string COMMAND = "dotnet run --project src/Skirmish -- ";

    // The font engine's settings, which a user may set for his own programs.
    private const string FONT_ENGINE_SETTINGS = "FREETYPE_PROPERTIES";

    // One 300-second match and a navigation bake: seconds of work, minutes of slack for a busy machine.
    private static readonly TimeSpan RunLimit = TimeSpan.FromMinutes(4);

    // A match that ends at once: its picture has every kind of label and mark the README's has.
    private static readonly string[] ShortMatch = ["--seed", "1", "--max-seconds", "1", "--quiet"];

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
            $"{PICTURE} is not the picture its command in {README} draws on this code. When a change to the code changes the picture, "
            + "draw it again, from the repository's root, and commit it with the change:\n"
            + $"    {command}\n"
            + "The picture does not depend on the machine's fonts (its labels are in the face the program carries): "
            + "if this fails on a clean checkout that passes elsewhere, this machine draws differently; "
            + "say so rather than commit a picture drawn here, which would fail everywhere else.");
    }

    [NoSystemFontsFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public async Task TheMapPictureIsTheSameOnAMachineWithoutFonts()
    {
        string empty = Path.Combine(scratch.Path, "no-fonts");
        Directory.CreateDirectory(empty);
        byte[] withFonts = await DrawShortMatch("with-fonts", environment: []);
        byte[] withoutFonts = await DrawShortMatch("without-fonts", environment: [], NoSystemFonts.Launcher(empty));
        Assert.True(withFonts.AsSpan().SequenceEqual(withoutFonts),
            $"the map picture drawn with {NoSystemFonts.FONT_FOLDER} empty differs from the one drawn with the system's fonts: "
            + "its labels come from the system, not from the face the program carries");
    }

    [Fact]
    public async Task TheMapPictureIsTheSameWhateverTheFontEnginesSettings()
    {
        // A user's setting for the font engine: the older hinting of outlines.
        byte[] asItIs = await DrawShortMatch("as-it-is", environment: [(FONT_ENGINE_SETTINGS, null)]);
        byte[] otherwise = await DrawShortMatch("otherwise", environment: [(FONT_ENGINE_SETTINGS, "truetype:interpreter-version=35")]);
        Assert.True(asItIs.AsSpan().SequenceEqual(otherwise),
            $"the map picture drawn with {FONT_ENGINE_SETTINGS} set differs from the one drawn without: its labels are hinted");
    }

    /// <summary>The picture of a match that ends at once, drawn by a child run that shares the level cache with the others.</summary>
    private async Task<byte[]> DrawShortMatch(string name, IEnumerable<(string Name, string? Value)> environment, IReadOnlyList<string>? launcher = null)
    {
        string data = Path.Combine(scratch.Path, "data");
        Directory.CreateDirectory(data);
        string picture = Path.Combine(scratch.Path, name + ".png");
        var run = await SkirmishRun.Play(data, [.. ShortMatch, "--png", picture], environment, RunLimit, launcher);
        Assert.Equal(0, run.ExitCode);
        return File.ReadAllBytes(picture);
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
