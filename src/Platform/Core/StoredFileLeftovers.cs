namespace Platform;

/// <summary>
/// What runs that ended in the middle of a save left of a stored file: its temporary copies,
/// whole or not, which no store reads. Every <c>FILE.*.tmp</c> beside the file is one (today's
/// saves write <c>FILE.PID-RANDOM.tmp</c>; earlier builds wrote other names, <c>FILE.tmp</c>
/// among them). Only the run that holds the stored files deals with them, before its first save,
/// so every copy found is a run's that ended, whatever process now has its number. An empty copy
/// holds nothing and is removed. Of the others the newest is the last save: where the file is
/// missing it is the save that never landed and is moved into place (the store's own reading
/// keeps it aside if it is not whole); a copy that holds what the file holds is removed; any other
/// is kept as <c>FILE.leftover</c> (then <c>.leftover1</c>, ...). Each is said.
/// </summary>
public static class StoredFileLeftovers
{
    public const string LEFTOVER_SUFFIX = ".leftover";

    /// <summary>
    /// Deals with the leftovers of <paramref name="file"/>; what was done, a line each. Call it
    /// only while holding the lock on the stored files and before this run saves either of them.
    /// </summary>
    public static IReadOnlyList<(LogLevel Level, string Text)> Recover(string file)
    {
        var notes = new List<(LogLevel, string)>();
        string folder = Path.GetDirectoryName(file)!;
        if (!Directory.Exists(folder)) return notes;
        var copies = new List<(string Path, byte[] Bytes, DateTime Written)>();
        foreach (string path in CopiesOf(file))
        {
            try
            {
                if (StoredFile.Problem(path) is { } odd) throw new IOException(odd);
                byte[] bytes = BoundedFile.ReadAllBytes(path, StoredFile.MAX_BYTES);
                if (bytes.Length > 0)
                {
                    copies.Add((path, bytes, File.GetLastWriteTimeUtc(path)));
                    continue;
                }
                File.Delete(path);
                notes.Add((LogLevel.Warning, $"{Unfinished(path)} is empty (the run ended before it wrote anything), so it held nothing; it was removed"));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                notes.Add((LogLevel.Error, NotDealtWith(path, e)));
            }
        }
        // The newest is the last save: it takes a missing file's place, and the older ones are weighed against it.
        foreach (var (path, bytes, _) in copies.OrderByDescending(c => c.Written).ThenBy(c => c.Path, StringComparer.Ordinal))
        {
            string what = Unfinished(path);
            try
            {
                if (!File.Exists(file) && StoredFile.Problem(file) == null)
                {
                    File.Move(path, file);
                    notes.Add((LogLevel.Warning, $"{what} was put in place of the missing {file}"));
                }
                else if (StoredFile.Problem(file) == null && BoundedFile.ReadAllBytes(file, StoredFile.MAX_BYTES).AsSpan().SequenceEqual(bytes))
                {
                    File.Delete(path);
                    notes.Add((LogLevel.Info, $"{what} held what {file} holds; it was removed"));
                }
                else
                {
                    string aside = StoredFile.KeepAside(file, bytes, LEFTOVER_SUFFIX);
                    File.Delete(path);
                    notes.Add((LogLevel.Warning, $"{what} differs from {file}; it was kept as {aside}"));
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                notes.Add((LogLevel.Error, NotDealtWith(path, e)));
            }
        }
        return notes;
    }

    /// <summary>The temporary copies beside the file, in name order: <c>FILE.tmp</c> and every <c>FILE.*.tmp</c>.</summary>
    private static IEnumerable<string> CopiesOf(string file)
    {
        string name = Path.GetFileName(file);
        string prefix = name + ".";
        return Directory.EnumerateFiles(Path.GetDirectoryName(file)!)
            .Where(path =>
            {
                string found = Path.GetFileName(path);
                return found == name + StoredFile.TEMPORARY_SUFFIX
                    || (found.Length >= prefix.Length + StoredFile.TEMPORARY_SUFFIX.Length
                        && found.StartsWith(prefix, StringComparison.Ordinal) && found.EndsWith(StoredFile.TEMPORARY_SUFFIX, StringComparison.Ordinal));
            })
            .Order(StringComparer.Ordinal);
    }

    private static string Unfinished(string path) => $"{path}, the unfinished save of a run that ended,";

    private static string NotDealtWith(string path, Exception e) =>
        $"{Unfinished(path)} could not be dealt with ({StoredFile.Reason(e, path)}); it is left where it is";
}
