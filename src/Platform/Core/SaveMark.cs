using System.Globalization;
using System.Security.Cryptography;

namespace Platform;

/// <summary>
/// The mark every save of a store writes inside its file: the save's number, one more than that
/// of the file it was made over, and a short hash of that file's bytes (<see cref="NONE"/> when
/// there was none). It is what tells which of a store's copies is its last save, whatever the
/// files' times or the clock say: a run killed between a save's write and its move leaves a copy
/// made over exactly what the file holds, so its mark names the file's hash; any other copy
/// (an earlier save, another folder's file, a copy made by hand) names another, or none.
/// </summary>
public readonly record struct SaveMark(long Number, string After)
{
    /// <summary>What a save made where there was no file names as the file it was made over.</summary>
    public const string NONE = "-";

    private const int HASH_BYTES = 16;

    /// <summary>The mark of the save made over a file of these bytes and this mark; over none when <paramref name="bytes"/> is null.</summary>
    public static SaveMark Over(byte[]? bytes, SaveMark? mark) => new((mark?.Number ?? 0) + 1, bytes == null ? NONE : HashOf(bytes));

    /// <summary>The hash a mark names a file by.</summary>
    public static string HashOf(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes).AsSpan(0, HASH_BYTES));

    /// <summary>"17 0f3a...": the number and the hash, as the stores write it.</summary>
    public string Text => Number.ToString(CultureInfo.InvariantCulture) + " " + After;

    /// <summary>A mark as <see cref="Text"/> writes it; null for any other text.</summary>
    public static SaveMark? Parse(string? text)
    {
        if (text == null) return null;
        var parts = text.Split(' ');
        if (parts.Length != 2 || parts[0].Length is 0 or > 18 || parts[0].AsSpan().IndexOfAnyExceptInRange('0', '9') >= 0) return null;
        long number = long.Parse(parts[0], CultureInfo.InvariantCulture);
        string after = parts[1];
        bool hash = after.Length == 2 * HASH_BYTES && after.AsSpan().IndexOfAnyExcept("0123456789abcdef") < 0;
        if (number < 1 || !(hash || after == NONE)) return null;
        return new SaveMark(number, after);
    }

    /// <summary>"save 17", as the messages name it.</summary>
    public override string ToString() => "save " + Number.ToString(CultureInfo.InvariantCulture);
}
