using System.Buffers;
using System.Text;
using System.Text.Unicode;

namespace Game.Shell;

/// <summary>The game-data document the build ships in the app's read-only data folder.</summary>
public static class GameDataDocument
{
    public const string FILE_NAME = "GameData.json";

    /// <summary>Who speaks for the document in the log: its reading and the checks of its values.</summary>
    public static readonly LogSource Source = new("game data", ownFiles: true);

    /// <summary>What to do about a document the game cannot use.</summary>
    public const string FIX = "mend it, or put back the copy the build ships";

    /// <summary>The read-only data folder the build packs next to the game ("Data" beside the program).</summary>
    public static string ShippedFolder => Path.Combine(AppContext.BaseDirectory, "Data");

    /// <summary>
    /// The document of <paramref name="folder"/> read as the game's load reads it (a fetch of the
    /// file, <see cref="TextOf"/>), without a host: none, with an error, when it cannot be used.
    /// </summary>
    public static string? Read(string folder, long maxBytes = HttpModule.DefaultMaxBodyBytes)
    {
        byte[] bytes;
        try
        {
            bytes = HttpModule.ReadFileBody(Path.Combine(folder, FILE_NAME), maxBytes);
        }
        catch (Exception e) when (e is IOException or HttpRequestException)
        {
            CouldNotBeRead(e.Message);
            return null;
        }
        return TextOf(bytes);
    }

    /// <summary>The error of a document that could not be fetched.</summary>
    public static void CouldNotBeRead(string? why, string fileName = FILE_NAME) => Source.Error(fileName + " could not be read: " + why);

    /// <summary>
    /// The text of the document's bytes as the game's fetch reads it: UTF-8, a leading byte-order
    /// mark dropped, a byte that is no part of a UTF-8 character read as U+FFFD (with a warning naming
    /// the first such byte and where it stands). A document saved in UTF-16 or UTF-32 is refused by
    /// its mark: read as UTF-8 it is no JSON at all, and its mark says why better than the parser.
    /// </summary>
    public static string? TextOf(ReadOnlySpan<byte> bytes, string fileName = FILE_NAME)
    {
        if (OtherEncoding(bytes) is { } encoding)
        {
            Source.Error(fileName + " is saved as " + encoding + "; the game reads UTF-8 only");
            return null;
        }
        int mark = bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? 3 : 0;
        var body = bytes[mark..];
        var text = new char[body.Length];
        if (Utf8.ToUtf16(body, text, out int read, out int written, replaceInvalidSequences: false) == OperationStatus.Done)
        {
            return new string(text, 0, written);
        }
        int at = mark + read;
        Source.Warning($"byte 0x{bytes[at]:X2} at offset {at} of {fileName} is no part of a UTF-8 character; "
                       + "the game reads it, and any other such byte, as the replacement character U+FFFD");
        return Encoding.UTF8.GetString(body);
    }

    private static string? OtherEncoding(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE, 0x00, 0x00])) return "UTF-32 (it starts FF FE 00 00)";
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0x00, 0x00, 0xFE, 0xFF])) return "UTF-32 (it starts 00 00 FE FF)";
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE])) return "UTF-16 (it starts FF FE)";
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF])) return "UTF-16 (it starts FE FF)";
        return null;
    }
}
