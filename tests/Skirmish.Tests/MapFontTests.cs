using System.Text;
using Game.Content;
using SkiaSharp;

namespace Skirmish.Tests;

/// <summary>
/// The map picture's labels are in a face the program carries. It must cover what the labels say,
/// and one the build lacks or that is no font must stop the picture, not leave it without labels.
/// </summary>
public sealed class MapFontTests
{
    // The capture points' labels: the last character of a point's name.
    private const string POINT_LABELS = "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";

    [Fact]
    public void TheCarriedFaceIsTheSansItsLicenceNamesAndDrawsEveryLabel()
    {
        using var face = MapFont.Load();
        Assert.Equal("DejaVu Sans", face.FamilyName);
        using var font = new SKFont(face);
        foreach (string label in BuiltInLevels.All.Select(l => l.Name).Append(POINT_LABELS))
        {
            // Glyph 0 is the face's box for a character it lacks.
            Assert.True(!font.GetGlyphs(label).Contains((ushort)0), $"the map's face has no glyph for a character of \"{label}\"");
        }
    }

    [Fact]
    public void AFaceTheBuildDoesNotCarryIsAnError()
    {
        var e = Assert.Throws<InvalidDataException>(() => MapFont.Load(typeof(MapFontTests).Assembly, MapFont.RESOURCE_NAME));
        Assert.Contains($"{MapFont.RESOURCE_NAME} is missing from Skirmish.Tests", e.Message);
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("text")]
    [InlineData("cut short")]
    public void AFaceThatIsNoFontIsAnError(string kind)
    {
        byte[] bytes = kind switch
        {
            "empty" => [],
            "text" => Encoding.UTF8.GetBytes("DejaVu Sans\n"),
            _ => CarriedBytes()[..4096],
        };
        var e = Assert.Throws<InvalidDataException>(() => MapFont.Read(new MemoryStream(bytes), kind));
        Assert.Equal($"the map's font {kind} cannot be read as a font", e.Message);
    }

    private static byte[] CarriedBytes()
    {
        using var stream = typeof(MapFont).Assembly.GetManifestResourceStream(MapFont.RESOURCE_NAME)!;
        using var bytes = new MemoryStream();
        stream.CopyTo(bytes);
        return bytes.ToArray();
    }
}
