using System.Globalization;

namespace Platform;

/// <summary>
/// The files a store keeps aside of itself (<c>FILE.leftover</c>, <c>FILE.corrupt</c>, then the
/// suffix and 1, 2, ...). Each new one takes the number after the highest there is, so the names
/// rank them by when they were kept, and none is ever written under a lower name a removed one
/// freed. Each is written under <c>NAME.partial</c>, flushed and moved to its name, so a run
/// killed while it keeps one leaves no empty or half file under a kept name; such a partial holds
/// nothing its source does not, which stays in place until the copy is whole.
/// </summary>
public static class KeptFiles
{
    public const string PARTIAL_SUFFIX = ".partial";

    /// <summary>The name of the kept file numbered <paramref name="number"/> (0 is the suffix alone).</summary>
    public static string Name(string file, string suffix, int number) =>
        file + suffix + (number == 0 ? "" : number.ToString(CultureInfo.InvariantCulture));

    /// <summary>The number of a kept file's name of that suffix; null for any other name.</summary>
    public static int? Number(string fileName, string storeName, string suffix)
    {
        string stem = storeName + suffix;
        if (!fileName.StartsWith(stem, StringComparison.Ordinal)) return null;
        var rest = fileName.AsSpan(stem.Length);
        if (rest.Length == 0) return 0;
        if (rest.Length > 9 || rest.IndexOfAnyExceptInRange('0', '9') >= 0 || rest[0] == '0') return null;
        return int.Parse(rest, CultureInfo.InvariantCulture);
    }

    /// <summary>A partial of a kept file of either suffix (<c>FILE.leftover3.partial</c>), which a run killed while keeping it left.</summary>
    public static bool IsPartial(string fileName, string storeName, params string[] suffixes) =>
        fileName.EndsWith(PARTIAL_SUFFIX, StringComparison.Ordinal)
        && suffixes.Any(s => Number(fileName[..^PARTIAL_SUFFIX.Length], storeName, s) != null);

    /// <summary>The numbers of the kept files of that suffix beside <paramref name="file"/>, the newest first.</summary>
    public static List<(string Path, int Number)> Of(string file, string suffix)
    {
        string name = Path.GetFileName(file);
        var found = new List<(string, int)>();
        foreach (string path in Directory.EnumerateFileSystemEntries(Path.GetDirectoryName(file)!, name + suffix + "*"))
        {
            if (Number(Path.GetFileName(path), name, suffix) is { } n) found.Add((path, n));
        }
        return found.OrderByDescending(f => f.Item2).ToList();
    }

    /// <summary>The number after the highest of <paramref name="numbers"/>: 0 when there is none.</summary>
    public static int Next(IEnumerable<int> numbers) => numbers.Select(n => n + 1).DefaultIfEmpty(0).Max();

    /// <summary>
    /// Writes the bytes as the new file <paramref name="path"/>, its owner's only, through its
    /// partial, flushed before the move. Throws, leaving neither, when it cannot, or when something
    /// holds the name already.
    /// </summary>
    public static void Write(string path, byte[] bytes)
    {
        string partial = path + PARTIAL_SUFFIX;
        StoredFile.WriteCopy(partial, bytes);
        try
        {
            File.Move(partial, path, overwrite: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(partial);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
