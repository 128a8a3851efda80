using System.Globalization;
using System.Security.Cryptography;

namespace Platform;

/// <summary>
/// What runs that ended in the middle of a save left of a stored file, its temporary copies, and
/// what earlier runs kept aside of it. Every <c>FILE.*.tmp</c> beside the file is a copy (today's
/// saves write <c>FILE.PID-RANDOM.tmp</c>; earlier builds wrote other names, <c>FILE.tmp</c> among
/// them). Only the run that holds the stored files deals with them, before its first save, so every
/// copy found is a run's that ended, whatever process now has its number. An empty copy holds
/// nothing and is removed. The newest copy that reads whole in the store's own format and is newer
/// than the file is the last save: it takes the file's place, and the file it replaces is kept
/// aside. Every other copy (one not whole, or older) is kept aside too, as <c>FILE.leftover</c>
/// (then <c>.leftover1</c>, ...), unless another file holds the same bytes. Beside a file at most
/// <see cref="KEPT"/> are kept, the newest, so that nothing piles up. No copy is weighed against a
/// file that cannot be read. Each step is said.
/// </summary>
public static class StoredFileLeftovers
{
    public const string LEFTOVER_SUFFIX = ".leftover";

    /// <summary>The most files kept aside beside one stored file: a run killed in a save leaves one.</summary>
    public const int KEPT = 3;

    /// <summary>
    /// Deals with the leftovers of <paramref name="file"/>, whose whole saves and their entries
    /// <paramref name="wholeEntries"/> reads (null for bytes that are none); what was done, a line each. Call it only while holding the lock on the stored files and
    /// before this run saves either of them. An error is a copy left where it was.
    /// </summary>
    public static IReadOnlyList<(LogLevel Level, string Text)> Recover(string file, Func<byte[], IReadOnlyDictionary<string, string>?> wholeEntries)
    {
        var notes = new List<(LogLevel, string)>();
        string folder = Path.GetDirectoryName(file)!;
        if (!Directory.Exists(folder)) return notes;
        var found = Found.In(file);
        var copies = new List<Copy>();
        foreach (string path in found.Copies)
        {
            if (Inspect(path, wholeEntries, notes) is { } copy) copies.Add(copy);
        }
        if (copies.Count == 0 && found.Leftovers.Count <= KEPT) return notes;

        string? problem = StoredFile.Problem(file);
        byte[]? stored = null;
        if (problem == null && FileKinds.Of(file) != FileKind.Missing)
        {
            try
            {
                stored = BoundedFile.ReadAllBytes(file, StoredFile.MAX_BYTES);
            }
            catch (FileReadException e)
            {
                problem = StoredFile.Reason(e, file);
            }
        }
        if (problem != null)
        {
            // What the file holds is not known, so no copy can be told newer, older or the same.
            foreach (var copy in copies)
            {
                notes.Add((LogLevel.Error, $"{Unfinished(copy.Path)} is left where it is: {file} cannot be read ({problem}), and a copy is never " +
                                           $"weighed against a file that cannot be read; the run does not start until {file} can be read"));
            }
            return notes;
        }
        var plan = new Plan(file, stored, copies, found, wholeEntries);
        plan.Carry(notes);
        return notes;
    }

    /// <summary>
    /// Every file of the folder that is <paramref name="file"/> or one the stores make beside it:
    /// its copies, the files kept aside of it (<c>.leftover</c>, <c>.corrupt</c>, numbered or not),
    /// each with what it is in words (none for the file itself), in name order.
    /// </summary>
    public static IEnumerable<(string Path, string What)> FilesOf(string file)
    {
        if (!Directory.Exists(Path.GetDirectoryName(file))) return [];
        var found = Found.In(file);
        string aside = $"a file kept aside of {Path.GetFileName(file)}";
        return found.Copies.Select(p => (p, "an unfinished save of a run"))
            .Concat(found.Leftovers.Concat(found.Others).Select(p => (p, p == file ? "" : aside)))
            .OrderBy(f => f.Item1, StringComparer.Ordinal);
    }

    /// <summary>A copy that holds something: when it was written, what it holds, and its entries when it reads as a whole save.</summary>
    private sealed record Copy(string Path, DateTime Written, byte[] Hash, IReadOnlyDictionary<string, string>? Entries)
    {
        public bool Whole => Entries != null;
    }

    /// <summary>Reads a copy; null, said, when it is empty (removed) or cannot be dealt with.</summary>
    private static Copy? Inspect(string path, Func<byte[], IReadOnlyDictionary<string, string>?> wholeEntries, List<(LogLevel, string)> notes)
    {
        if (OddCopy(path) is { } odd)
        {
            notes.Add((LogLevel.Error, $"{path}, named as the unfinished save of a run, {NotDealtWith(odd)}"));
            return null;
        }
        try
        {
            byte[] bytes = BoundedFile.ReadAllBytes(path, StoredFile.MAX_BYTES);
            if (bytes.Length > 0) return new Copy(path, File.GetLastWriteTimeUtc(path), SHA256.HashData(bytes), Entries(bytes, wholeEntries));
            File.Delete(path);
            notes.Add((LogLevel.Warning, $"{Unfinished(path)} is empty (the run ended before it wrote anything), so it held nothing; it was removed"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            notes.Add((LogLevel.Error, $"{Unfinished(path)} {NotDealtWith(StoredFile.Reason(e, path))}"));
        }
        return null;
    }

    private static IReadOnlyDictionary<string, string>? Entries(byte[] bytes, Func<byte[], IReadOnlyDictionary<string, string>?> wholeEntries)
    {
        try
        {
            return wholeEntries(bytes);
        }
        catch (Exception e) when (e is FormatException or ArgumentException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>
    /// Why a copy's name leads to nothing a run saved: a link (followed, its target would be taken
    /// in as the store), a folder, a pipe or a device. None for a regular file.
    /// </summary>
    private static string? OddCopy(string path)
    {
        if (new FileInfo(path).LinkTarget is { } target)
        {
            return $"it is a link to {target}, and a run saves its copy as a file of its own, so the link is not followed: remove the link";
        }
        return FileKinds.Of(path) switch
        {
            FileKind.Folder => "it is a folder, not a file a run saved: move it away",
            FileKind.Other => "it is a pipe or a device, not a file a run saved: move it away",
            _ => null,
        };
    }

    private static string Unfinished(string path) => $"{path}, the unfinished save of a run that ended,";

    private static string NotDealtWith(string why) =>
        $"could not be dealt with ({why}); it is left where it is, and the run does not start until it is moved away";

    /// <summary>The names beside a stored file that are its own: copies, files kept aside of it by this rule, and the rest the stores keep aside.</summary>
    private sealed record Found(IReadOnlyList<string> Copies, IReadOnlyList<string> Leftovers, IReadOnlyList<string> Others, ISet<string> Names)
    {
        public static Found In(string file)
        {
            string name = Path.GetFileName(file);
            string prefix = name + ".";
            var copies = new List<string>();
            var leftovers = new List<string>();
            var others = new List<string>();
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (string path in Directory.EnumerateFileSystemEntries(Path.GetDirectoryName(file)!))
            {
                string found = Path.GetFileName(path);
                if (!found.StartsWith(name, StringComparison.Ordinal)) continue;
                names.Add(found);
                if (found == name) others.Add(path);
                else if (found == name + StoredFile.TEMPORARY_SUFFIX
                         || (found.Length >= prefix.Length + StoredFile.TEMPORARY_SUFFIX.Length
                             && found.StartsWith(prefix, StringComparison.Ordinal) && found.EndsWith(StoredFile.TEMPORARY_SUFFIX, StringComparison.Ordinal)))
                {
                    copies.Add(path);
                }
                else if (Numbered(found, name + LEFTOVER_SUFFIX)) leftovers.Add(path);
                else if (Numbered(found, name + StoredFile.ASIDE_SUFFIX)) others.Add(path);
            }
            copies.Sort(StringComparer.Ordinal);
            leftovers.Sort(StringComparer.Ordinal);
            return new Found(copies, leftovers, others, names);
        }

        /// <summary>The name is <paramref name="stem"/>, or it followed by a number.</summary>
        private static bool Numbered(string name, string stem) =>
            name.StartsWith(stem, StringComparison.Ordinal) && name.AsSpan(stem.Length).IndexOfAnyExceptInRange('0', '9') < 0;
    }

    /// <summary>
    /// What becomes of each copy and each file kept aside, decided before anything is moved: the
    /// last save, what is kept (the newest, up to the bound, one of each content) and under which
    /// name, and what is removed. Then carried out in an order that loses nothing if the run is
    /// killed between two steps: what a move replaces is kept before the move.
    /// </summary>
    private sealed class Plan
    {
        private readonly string file;
        private readonly byte[]? stored;
        private readonly DateTime storedWritten;
        private readonly Copy? last;
        private readonly List<Step> steps = new();
        private readonly ISet<string> names;
        private readonly Func<byte[], IReadOnlyDictionary<string, string>?> wholeEntries;

        /// <summary>
        /// What one file comes to: kept under <see cref="KeptAs"/>, or removed because other files
        /// hold all it holds (<see cref="Redundant"/> says which), or beyond the bound.
        /// </summary>
        private sealed class Step
        {
            public required string Path { get; init; }

            public required DateTime Written { get; init; }

            /// <summary>A copy of a run's (null for a file kept aside by an earlier run, or the file the last save replaces).</summary>
            public Copy? Copy { get; init; }

            /// <summary>The file the last save replaces.</summary>
            public bool Replaced { get; init; }

            public string? KeptAs { get; set; }

            /// <summary>"held what F holds", "held nothing that F does not hold", ...: why it is no longer needed.</summary>
            public string? Redundant { get; set; }

            /// <summary>Which file holds the same bytes (kept aside already, or the file itself).</summary>
            public string? Twin { get; set; }

            /// <summary>Left as it is and not counted: a file kept aside earlier that cannot be read.</summary>
            public bool Untouched { get; set; }
        }

        public Plan(string file, byte[]? stored, List<Copy> copies, Found found, Func<byte[], IReadOnlyDictionary<string, string>?> wholeEntries)
        {
            this.file = file;
            this.stored = stored;
            this.wholeEntries = wholeEntries;
            names = found.Names;
            storedWritten = stored == null ? DateTime.MinValue : File.GetLastWriteTimeUtc(file);
            byte[]? storedHash = stored == null ? null : SHA256.HashData(stored);
            var storedEntries = stored == null ? null : Entries(stored, wholeEntries);
            last = copies.Where(c => c.Whole && (stored == null || c.Written > storedWritten))
                .OrderByDescending(c => c.Written).ThenBy(c => c.Path, StringComparer.Ordinal).FirstOrDefault();
            // A copy of the file's own bytes is no newer save.
            if (last != null && storedHash != null && last.Hash.AsSpan().SequenceEqual(storedHash)) last = null;

            var weighed = copies.Where(c => c != last).Select(c => new Step { Path = c.Path, Written = c.Written, Copy = c })
                // A link, folder, pipe or device of such a name is none the rule made: it is left alone.
                .Concat(found.Leftovers.Where(path => StoredFile.Problem(path) == null).Select(path => new Step { Path = path, Written = WrittenOf(path) }));
            if (last != null && stored != null) weighed = weighed.Append(new Step { Path = file, Written = storedWritten, Replaced = true });
            // The newest first; of the same time, what is kept aside already before what would be kept anew.
            steps.AddRange(weighed.OrderByDescending(s => s.Written).ThenBy(s => s.Copy != null || s.Replaced).ThenBy(s => s.Path, StringComparer.Ordinal));

            // What the file in use holds after this, and each file kept: a file that holds nothing else is not kept.
            var twins = new List<(byte[] Hash, string Path)>();
            var inUse = new HashSet<(string, string)>((last?.Entries ?? storedEntries ?? new Dictionary<string, string>()).Select(e => (e.Key, e.Value)));
            var held = new HashSet<(string, string)>(inUse);
            if ((last?.Hash ?? storedHash) is { } inUseHash) twins.Add((inUseHash, file));
            int kept = 0;
            foreach (var step in steps)
            {
                if (kept >= KEPT) continue;
                var (hash, entries) = step.Copy is { } copy ? (copy.Hash, copy.Entries) : step.Replaced ? (storedHash, storedEntries) : Read(step.Path);
                if (hash == null)
                {
                    step.Untouched = true;
                    continue;
                }
                if (twins.FirstOrDefault(h => h.Hash.AsSpan().SequenceEqual(hash)) is { Path: { } twin })
                {
                    step.Twin = twin;
                    step.Redundant = $"held what {twin} holds";
                    continue;
                }
                var pairs = entries?.Select(e => (e.Key, e.Value)).ToArray();
                if (pairs != null && pairs.All(held.Contains))
                {
                    // The file the last save replaces is named for what replaces it.
                    string holder = step.Replaced ? "the last save" : file;
                    step.Redundant = pairs.All(inUse.Contains) ? $"held nothing that {holder} does not hold"
                        : $"held nothing that {holder} and the files kept aside beside it do not hold";
                    continue;
                }
                step.KeptAs = step.Copy != null || step.Replaced ? FreeName() : step.Path;
                twins.Add((hash, step.KeptAs));
                held.UnionWith(pairs ?? []);
                kept++;
            }
        }

        public void Carry(List<(LogLevel, string)> notes)
        {
            if (last != null && !TakePlace(notes)) return;
            foreach (var step in steps)
            {
                if (step.Replaced || step.Untouched || step.Copy == null && step.KeptAs != null) continue;
                string what = step.Copy != null ? Unfinished(step.Path) : $"{step.Path}, kept aside by an earlier run,";
                try
                {
                    if (step.KeptAs != null)
                    {
                        File.Move(step.Path, step.KeptAs);
                        OwnerOnly(step.KeptAs);
                        notes.Add((LogLevel.Warning, $"{what} is not the last save ({Why(step.Copy!)}); it was kept as {step.KeptAs}"));
                        continue;
                    }
                    File.Delete(step.Path);
                    notes.Add((LogLevel.Warning, step.Redundant != null ? $"{what} {step.Redundant}; it was removed"
                        : step.Copy != null ? $"{what} is not the last save ({Why(step.Copy)}); {Bound}, so it was removed"
                        : $"{what} was removed: {Bound}"));
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    if (step.Copy != null) notes.Add((LogLevel.Error, $"{what} {NotDealtWith(FileFaults.Words(e, step.Path))}"));
                    else notes.Add((LogLevel.Warning, $"{what} could not be removed ({FileFaults.Words(e, step.Path)})"));
                }
            }
        }

        private string Bound => $"at most {KEPT} files are kept aside beside {file}, the newest";

        /// <summary>The last save takes the file's place, what it replaces kept first; false, said, when it cannot.</summary>
        private bool TakePlace(List<(LogLevel, string)> notes)
        {
            var replaced = steps.SingleOrDefault(s => s.Replaced);
            try
            {
                if (replaced?.KeptAs != null) StoredFile.WriteCopy(replaced.KeptAs, stored!, storedWritten);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                notes.Add((LogLevel.Error, $"{Unfinished(last!.Path)} is the last save, but {NotDealtWith($"{file}, which it would replace, could not be kept aside: {FileFaults.Words(e, replaced!.KeptAs!)}")}"));
                return false;
            }
            try
            {
                File.Move(last!.Path, file, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                notes.Add((LogLevel.Error, $"{Unfinished(last!.Path)} is the last save, but {NotDealtWith(FileFaults.Words(e, file))}"));
                return false;
            }
            string kept = replaced == null ? ""
                : replaced.KeptAs != null ? $", and the file it replaced was kept as {replaced.KeptAs}"
                : replaced.Twin != null ? $", and the file it replaced is kept as {replaced.Twin}"
                : replaced.Redundant != null ? $", and the file it replaced {replaced.Redundant}, so it was not kept"
                : $", and the file it replaced was not kept: {Bound}";
            notes.Add((LogLevel.Warning, stored == null
                ? $"{Unfinished(last.Path)} was put in place of the missing {file}"
                : $"{Unfinished(last.Path)} is whole and newer than {file}, so it is the last save: it took the file's place{kept}"));
            return true;
        }

        private string Why(Copy copy) =>
            !copy.Whole ? "it is not whole: it does not read as a file of the store"
            : last != null ? "a newer one took the file's place"
            : copy.Written <= storedWritten ? $"it is older than {file}"
            : $"a newer one holds what {file} holds";

        /// <summary>The first name of a file kept aside that nothing in the folder has.</summary>
        private string FreeName()
        {
            string stem = Path.GetFileName(file) + LEFTOVER_SUFFIX;
            for (int n = 0; ; n++)
            {
                string name = n == 0 ? stem : stem + n.ToString(CultureInfo.InvariantCulture);
                if (names.Add(name)) return Path.Combine(Path.GetDirectoryName(file)!, name);
            }
        }

        private static DateTime WrittenOf(string path)
        {
            try
            {
                return File.GetLastWriteTimeUtc(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return DateTime.MinValue;
            }
        }

        /// <summary>What a file kept aside earlier holds, and its entries when whole; no hash for one that is no regular file of its own, or cannot be read.</summary>
        private (byte[]? Hash, IReadOnlyDictionary<string, string>? Entries) Read(string path)
        {
            if (StoredFile.Problem(path) != null) return (null, null);
            try
            {
                byte[] bytes = BoundedFile.ReadAllBytes(path, StoredFile.MAX_BYTES);
                return (SHA256.HashData(bytes), Entries(bytes, wholeEntries));
            }
            catch (FileReadException)
            {
                return (null, null);
            }
        }

        /// <summary>A copy an earlier build saved may be readable by others; kept aside it holds secrets all the same.</summary>
        private static void OwnerOnly(string path)
        {
            if (OperatingSystem.IsWindows()) return;
            const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            try
            {
                if ((File.GetUnixFileMode(path) & ~ownerOnly) != 0 && FileKinds.LinkCountOf(path) is null or 1) File.SetUnixFileMode(path, ownerOnly);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The copy is kept all the same; the store's own reading restricts what it uses.
            }
        }
    }
}
