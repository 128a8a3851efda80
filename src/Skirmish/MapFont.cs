using System.Reflection;
using SkiaSharp;

namespace Skirmish;

/// <summary>
/// The face of the map picture's labels, DejaVu Sans, carried in this assembly (its licence beside
/// it in Fonts/): the same picture has the same labels on a machine with other fonts or none. It is
/// never looked up among the system's fonts, and one that cannot be read is an error, not a picture
/// without labels.
/// </summary>
public static class MapFont
{
    public const string RESOURCE_NAME = "DejaVuSans.ttf";

    /// <summary>The carried face; an <see cref="InvalidDataException"/> when the build lacks it or it is no font.</summary>
    public static SKTypeface Load() => Load(typeof(MapFont).Assembly, RESOURCE_NAME);

    /// <summary>The face <paramref name="assembly"/> carries as <paramref name="resource"/>.</summary>
    public static SKTypeface Load(Assembly assembly, string resource)
    {
        string source = $"{resource} in {assembly.GetName().Name}";
        using var stream = assembly.GetManifestResourceStream(resource)
            ?? throw new InvalidDataException($"the map's font {resource} is missing from {assembly.GetName().Name}");
        return Read(stream, source);
    }

    /// <summary>The face in <paramref name="stream"/>, named <paramref name="source"/> in the error when it is no font.</summary>
    public static SKTypeface Read(Stream stream, string source)
    {
        using var bytes = new MemoryStream();
        stream.CopyTo(bytes);
        using var data = SKData.CreateCopy(bytes.ToArray());
        return SKTypeface.FromData(data)
            ?? throw new InvalidDataException($"the map's font {source} cannot be read as a font");
    }
}
