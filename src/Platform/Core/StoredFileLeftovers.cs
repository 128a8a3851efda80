using System.Globalization;

namespace Platform;

/// <summary>
/// What runs that ended in the middle of a save left of a stored file, its temporary copies, and
/// what earlier runs kept aside of it. Every <c>FILE.*.tmp</c> beside the file is a copy (today's
/// saves write <c>FILE.PID-RANDOM.tmp</c>; earlier builds wrote other names, <c>FILE.tmp</c> among
/// them). Only the run that holds the stored files deals with them, before its first save, so every
/// copy found is a run's that ended, whatever process now has its number.
/// <para>
/// Every file is judged on the one handle it is read from (<see cref="OpenedFile"/>), after the lock
/// is held: one another user owns refuses them all before anything is moved. Which copy is the last
/// save is told by what the copies hold, never by their times: a copy is the last save only when it
/// is whole, holds what a save of the game could hold, and was saved over what the file holds (its
/// <see cref="SaveMark"/> names the file's hash); a copy an earlier build wrote carries no mark, and
/// is the last save only when it holds all the file holds and more. The last save takes the file's
/// place as a fresh file of this run's, and the file it replaces is kept aside as the newest kept.
/// Every other copy is kept aside too, under the number after the highest kept
/// (<see cref="KeptFiles"/>), unless another file holds all it holds; at most <see cref="KEPT"/> of
/// each kind are kept beside a file, the latest kept, so nothing piles up. No copy is weighed
/// against a file that cannot be read. Each step is said.
/// </para>
/// </summary>
public static class StoredFileLeftovers
{
    public const string LEFTOVER_SUFFIX = ".leftover";

    /// <summary>The most files kept aside of each kind beside one stored file: a run killed in a save leaves one.</summary>
    public const int KEPT = 3;

    /// <summary>
    /// Deals with the leftovers of <paramref name="file"/>, read and weighed by <paramref name="rules"/>;
    /// what was done, a line each. Call it only while holding the lock on the stored files and
    /// before this run saves either of them. An error is a copy left where it was; a file another
    /// user owns is an error and nothing is moved.
    /// </summary>
    public static IReadOnlyList<(LogLevel Level, string Text)> Recover(string file, StoreRules rules)
    {
        using var survey = Look(file, rules);
        if (survey.Refusals.Count > 0) return survey.Refusals.Select(r => (LogLevel.Error, r.Text)).ToList();
        return survey.Carry();
    }

    /// <summary>
    /// Opens every file of <paramref name="file"/>'s store (the file, its copies, the files kept
    /// aside of it) on a handle of its own, and reads it, changing nothing: what <see cref="Survey.Carry"/>
    /// then does, and the files another user owns, which refuse it.
    /// </summary>
    public static Survey Look(string file, StoreRules rules) => new(file, rules);

    /// <summary>A file of another user's among a store's: its path, what it is in words, and its owner.</summary>
    public sealed record Refusal(string Path, string What, uint Owner)
    {
        /// <summary>"PATH (WHAT, it belongs to X (uid N), not to Y (uid M), as a run by X leaves it; give it to Y with '...', and run again)".</summary>
        public string Text => $"{Path} ({(What.Length > 0 ? What + ", " : "")}{FileOwners.Belongs(Owner)}; {FileOwners.GiveBack(Path)}, and run again)";
    }

    /// <summary>Every file of a store, each opened once and read from its handle, and what becomes of them.</summary>
    public sealed class Survey : IDisposable
    {
        private readonly string file;
        private readonly StoreRules rules;
        private readonly OpenedFile? stored;
        private readonly List<OpenedFile> copies = new();
        private readonly List<(OpenedFile File, int Number)> leftovers = new();
        private readonly List<(OpenedFile File, int Number)> corrupt = new();
        private readonly List<OpenedFile> partials = new();
        private readonly HashSet<string> names = new(StringComparer.Ordinal);

        internal Survey(string file, StoreRules rules)
        {
            this.file = file;
            this.rules = rules;
            string folder = Path.GetDirectoryName(file)!;
            if (!Directory.Exists(folder)) return;
            string name = Path.GetFileName(file);
            foreach (string path in Directory.EnumerateFileSystemEntries(folder, name + "*").Order(StringComparer.Ordinal))
            {
                string found = Path.GetFileName(path);
                names.Add(found);
                if (found == name) stored = OpenedFile.Open(path, StoredFile.MAX_BYTES);
                else if (IsCopy(found, name)) copies.Add(OpenedFile.Open(path, StoredFile.MAX_BYTES));
                else if (KeptFiles.Number(found, name, LEFTOVER_SUFFIX) is { } l) leftovers.Add((OpenedFile.Open(path, StoredFile.MAX_BYTES), l));
                else if (KeptFiles.Number(found, name, StoredFile.ASIDE_SUFFIX) is { } c) corrupt.Add((OpenedFile.Open(path, StoredFile.MAX_BYTES), c));
                else if (KeptFiles.IsPartial(found, name, LEFTOVER_SUFFIX, StoredFile.ASIDE_SUFFIX)) partials.Add(OpenedFile.Open(path, 0));
            }
            leftovers.Sort((a, b) => b.Number.CompareTo(a.Number));
            corrupt.Sort((a, b) => b.Number.CompareTo(a.Number));
            string aside = $"a file kept aside of {name}";
            var owned = new List<(OpenedFile File, string What)>();
            if (stored != null) owned.Add((stored, ""));
            owned.AddRange(copies.Select(c => (c, "an unfinished save of a run")));
            owned.AddRange(leftovers.Concat(corrupt).Select(k => (k.File, aside)));
            owned.AddRange(partials.Select(p => (p, aside)));
            Refusals = owned.Where(o => o.File.OtherOwner != null).OrderBy(o => o.File.Path, StringComparer.Ordinal)
                .Select(o => new Refusal(o.File.Path, o.What, o.File.OtherOwner!.Value)).ToList();
        }

        /// <summary>The files another user owns, in name order: taken in, one would make another user's account this run's store; none is moved while any is there.</summary>
        public IReadOnlyList<Refusal> Refusals { get; } = [];

        /// <summary>Decides what becomes of every copy and kept file and carries it out; what was done, a line each.</summary>
        public IReadOnlyList<(LogLevel Level, string Text)> Carry()
        {
            if (Refusals.Count > 0) throw new InvalidOperationException("a store with files of another user's is not dealt with");
            var notes = new List<(LogLevel, string)>();
            var whole = new List<Copy>();
            foreach (var copy in copies)
            {
                if (Inspect(copy, notes) is { } read) whole.Add(read);
            }
            foreach (var partial in partials) RemovePartial(partial, notes);
            bool settled = leftovers.Count <= KEPT && corrupt.Count <= KEPT && !leftovers.Any(l => l.File.Status is { OthersMayRead: true });
            if (whole.Count == 0 && settled) return notes;
            if (stored != null && StoredFile.ProblemOf(stored) is { } problem)
            {
                // What the file holds is not known, so no copy can be told the last save, an earlier one or the same.
                foreach (var copy in whole)
                {
                    notes.Add((LogLevel.Error, $"{Unfinished(copy.Path)} is left where it is: {file} cannot be read ({problem}), and a copy is never " +
                                               $"weighed against a file that cannot be read; the run does not start until {file} can be read"));
                }
                return notes;
            }
            new Plan(this, whole).Carry(notes);
            BoundCorrupt(notes);
            return notes;
        }

        public void Dispose()
        {
            stored?.Dispose();
            foreach (var f in copies.Concat(leftovers.Select(l => l.File)).Concat(corrupt.Select(c => c.File)).Concat(partials)) f.Dispose();
        }

        /// <summary>A copy read whole from its handle; null, said, when it is empty (removed) or cannot be dealt with.</summary>
        private Copy? Inspect(OpenedFile copy, List<(LogLevel, string)> notes)
        {
            if (OddCopy(copy) is { } odd)
            {
                notes.Add((LogLevel.Error, $"{copy.Path}, named as the unfinished save of a run, {NotDealtWith(odd)}"));
                return null;
            }
            if (copy.Fault is { } fault || copy.TooLarge)
            {
                string why = copy.TooLarge ? StoredFile.Reason(new FileReadException(copy.Path, "", StoredFile.MAX_BYTES), copy.Path) : FileFaults.Words(copy.Fault!, copy.Path);
                notes.Add((LogLevel.Error, $"{Unfinished(copy.Path)} {NotDealtWith(why)}"));
                return null;
            }
            byte[] bytes = copy.Bytes!;
            if (bytes.Length > 0)
            {
                var save = Read(bytes);
                return new Copy(copy.Path, bytes, copy.Hash, save, save == null ? null : Impossible(save), copy.Status);
            }
            try
            {
                File.Delete(copy.Path);
                notes.Add((LogLevel.Warning, $"{Unfinished(copy.Path)} is empty (the run ended before it wrote anything), so it held nothing; it was removed"));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                notes.Add((LogLevel.Error, $"{Unfinished(copy.Path)} {NotDealtWith(FileFaults.Words(e, copy.Path))}"));
            }
            return null;
        }

        private StoredSave? Read(byte[] bytes)
        {
            try
            {
                return rules.Read(bytes);
            }
            catch (Exception e) when (e is FormatException or ArgumentException or InvalidOperationException)
            {
                return null;
            }
        }

        private string? Impossible(StoredSave save) => rules.Impossible(save);

        /// <summary>
        /// A file a run kept aside of a store was cut short: its source (the copy, the file it
        /// replaces, the damaged file) was still in place, so it holds nothing to keep.
        /// </summary>
        private static void RemovePartial(OpenedFile partial, List<(LogLevel, string)> notes)
        {
            if (partial.IsLink || partial.Kind != FileKind.Regular) return;
            try
            {
                File.Delete(partial.Path);
                notes.Add((LogLevel.Warning, $"{partial.Path}, a file a run that ended was keeping aside, was not finished, and the file it copied was still in place; it was removed"));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                notes.Add((LogLevel.Warning, $"{partial.Path}, a file a run that ended was keeping aside, could not be removed ({FileFaults.Words(e, partial.Path)})"));
            }
        }

        /// <summary>The damaged files kept aside of the store: the newest <see cref="KEPT"/> by when they were kept, one of each content.</summary>
        private void BoundCorrupt(List<(LogLevel, string)> notes)
        {
            var seen = new List<string>();
            int kept = 0;
            foreach (var (opened, _) in corrupt)
            {
                if (opened.IsLink || opened.Kind != FileKind.Regular || opened.Fault != null) continue;
                string? twin = opened.Bytes == null ? null : seen.FirstOrDefault(s => s == opened.Hash);
                if (twin == null && kept < KEPT)
                {
                    kept++;
                    if (opened.Bytes != null) seen.Add(opened.Hash);
                    continue;
                }
                string why = twin != null ? "another damaged copy kept later holds the same" : $"at most {KEPT} damaged copies are kept beside {file}, the latest kept";
                Remove(opened.Path, $"{opened.Path}, a damaged copy of {Path.GetFileName(file)} kept earlier,", why, notes);
            }
        }

        private static void Remove(string path, string what, string why, List<(LogLevel, string)> notes)
        {
            try
            {
                File.Delete(path);
                notes.Add((LogLevel.Warning, $"{what} was removed: {why}"));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                notes.Add((LogLevel.Warning, $"{what} could not be removed ({FileFaults.Words(e, path)})"));
            }
        }

        /// <summary>
        /// What becomes of each copy and each file kept aside, decided before anything is moved: the
        /// last save, what is kept (the latest kept, up to the bound, one of each content) and under
        /// which name, and what is removed. Then carried out in an order that loses nothing if the
        /// run is killed between two steps: what a move replaces is kept before the move, and a copy
        /// is removed only once what is kept of it is in place.
        /// </summary>
        private sealed class Plan
        {
            private readonly Survey survey;
            private readonly string file;
            private readonly byte[]? storedBytes;
            private readonly string? storedHash;
            private readonly StoredSave? storedSave;
            private readonly Copy? last;
            private readonly string? lastWhy;
            private readonly Dictionary<Copy, string> why = new();
            private readonly List<Step> steps = new();

            /// <summary>
            /// What one file comes to: kept under <see cref="KeptAs"/>, or removed because other files
            /// hold all it holds (<see cref="Redundant"/> says which), or beyond the bound.
            /// </summary>
            private sealed class Step
            {
                public required string Path { get; init; }

                /// <summary>A copy of a run's (null for a file kept aside by an earlier run, or the file the last save replaces).</summary>
                public Copy? Copy { get; init; }

                /// <summary>The file the last save replaces.</summary>
                public bool Replaced { get; init; }

                /// <summary>A file kept aside earlier, as it was opened.</summary>
                public OpenedFile? Kept { get; init; }

                public string? KeptAs { get; set; }

                /// <summary>"held what F holds", "held nothing that F does not hold", ...: why it is no longer needed.</summary>
                public string? Redundant { get; set; }

                /// <summary>Which file holds the same bytes (kept aside already, or the file itself).</summary>
                public string? Twin { get; set; }

                /// <summary>Left as it is and not counted: a file kept aside earlier that is no regular file of its own, or cannot be read.</summary>
                public bool Untouched { get; set; }
            }

            public Plan(Survey survey, List<Copy> copies)
            {
                this.survey = survey;
                file = survey.file;
                storedBytes = survey.stored is { Kind: FileKind.Regular } s ? s.Bytes : null;
                storedHash = storedBytes == null ? null : survey.stored!.Hash;
                storedSave = storedBytes == null ? null : survey.Read(storedBytes);
                (last, lastWhy) = LastSave(copies);

                // The latest kept first: the file the last save replaces, then the copies kept now, then what earlier runs kept, the latest first.
                if (last != null && storedBytes != null) steps.Add(new Step { Path = file, Replaced = true });
                steps.AddRange(copies.Where(c => c != last).Select(c => new Step { Path = c.Path, Copy = c }));
                steps.AddRange(survey.leftovers.Select(l => new Step { Path = l.File.Path, Kept = l.File }));

                // What the file in use holds after this, and each file kept: a file that holds nothing else is not kept.
                var twins = new List<(string Hash, string Path)>();
                var inUseSave = last?.Save ?? storedSave;
                var inUse = new HashSet<(string, object)>(inUseSave?.Pairs ?? []);
                var held = new HashSet<(string, object)>(inUse);
                if ((last?.Hash ?? storedHash) is { } inUseHash) twins.Add((inUseHash, file));
                int kept = 0;
                var keptNow = new List<Step>();
                // A file kept earlier of the same bytes as one to keep now (the file a killed run kept before its move) is kept in its place.
                var earlier = steps.Where(st => st.Kept != null && KeptRead(st.Kept).Hash != null).GroupBy(st => KeptRead(st.Kept!).Hash!).ToDictionary(g => g.Key, g => g.First());
                foreach (var step in steps)
                {
                    if (step.KeptAs != null) continue;
                    if (step.Kept is { Kind: FileKind.Regular, IsLink: false, Bytes.Length: 0 })
                    {
                        // An earlier build wrote kept files in place: a run killed there left it empty.
                        step.Redundant = "is empty (a run ended while it kept it aside), so it held nothing";
                        continue;
                    }
                    var (hash, save) = step.Copy is { } copy ? (copy.Hash, copy.Save) : step.Replaced ? (storedHash, storedSave) : KeptRead(step.Kept!);
                    if (hash == null)
                    {
                        step.Untouched = true;
                        continue;
                    }
                    if (twins.FirstOrDefault(h => h.Hash == hash) is { Path: { } twin })
                    {
                        step.Twin = twin;
                        step.Redundant = $"held what {twin} holds";
                        continue;
                    }
                    var pairs = save?.Pairs.ToArray();
                    if (pairs != null && pairs.All(held.Contains))
                    {
                        // The file the last save replaces is named for what replaces it.
                        string holder = step.Replaced ? "the last save" : file;
                        step.Redundant = pairs.All(inUse.Contains) ? $"held nothing that {holder} does not hold"
                            : $"held nothing that {holder} and the files kept aside beside it do not hold";
                        continue;
                    }
                    if (kept >= KEPT) continue;
                    if (step.Kept == null && earlier.TryGetValue(hash, out var same) && same.KeptAs == null)
                    {
                        same.KeptAs = same.Path;
                        step.Twin = same.Path;
                        step.Redundant = $"held what {same.Path} holds";
                    }
                    else if (step.Kept != null) step.KeptAs = step.Path;
                    else keptNow.Add(step);
                    twins.Add((hash, step.Twin ?? step.KeptAs ?? step.Path));
                    held.UnionWith(pairs ?? []);
                    kept++;
                }
                // Numbered in the order they were kept: the file the last save replaces is the latest.
                int next = KeptFiles.Next(survey.leftovers.Select(l => l.Number));
                foreach (var step in Enumerable.Reverse(keptNow))
                {
                    step.KeptAs = KeptFiles.Name(file, LEFTOVER_SUFFIX, next++);
                    survey.names.Add(Path.GetFileName(step.KeptAs));
                }
            }

            /// <summary>
            /// The copy that is the last save, told by what the copies hold, and why each other copy is
            /// not; null when none is. Never by the files' times: a clock ahead, behind or the same
            /// changes nothing.
            /// </summary>
            private (Copy? Last, string? How) LastSave(List<Copy> copies)
            {
                var candidates = new List<Copy>();
                foreach (var copy in copies)
                {
                    if (copy.Save == null) why[copy] = "it is not whole: it does not read as a file of the store";
                    else if (copy.Impossible is { } impossible) why[copy] = $"it holds what no save of the game writes: {impossible}";
                    else if (storedHash != null && copy.Hash == storedHash) why[copy] = "";
                    else candidates.Add(copy);
                }
                if (storedBytes != null)
                {
                    // Made over exactly what the file holds: the save a run killed before its move meant to land.
                    var following = candidates.Where(c => c.Save!.Mark is { } m && m.After == storedHash).ToList();
                    string fileHolds = storedSave?.Mark is { } held ? $"{file} holds {held}" : $"{file} holds no save mark (an earlier build wrote it)";
                    foreach (var c in candidates.Except(following).Where(c => c.Save!.Mark != null))
                    {
                        why[c] = $"it was not saved over what {file} holds ({c.Save!.Mark}, made over {(c.Save.Mark!.Value.After == SaveMark.NONE ? "no file" : "another file")}; {fileHolds})";
                    }
                    if (following.Count > 0) return Only(following, $"was saved over what {file} holds ({following[0].Save!.Mark}), so it is the last save");
                    // Copies an earlier build wrote carry no mark: the last save holds all the file holds and more.
                    var empty = new StoredSave(new Dictionary<string, object>(), null);
                    var unmarked = candidates.Where(c => c.Save!.Mark == null).ToList();
                    var later = new List<Copy>();
                    foreach (var c in unmarked)
                    {
                        var before = storedSave ?? empty;
                        if (!survey.rules.Covers(c.Save!, before)) why[c] = $"it does not hold all that {file} holds (an earlier build's copy, which carries no save mark)";
                        else if (survey.rules.Covers(before, c.Save!)) why[c] = $"nothing it holds tells it from {file} as the later save (an earlier build's copy, which carries no save mark)";
                        else later.Add(c);
                    }
                    return Latest(later, $"holds all that {file} holds and more (an earlier build's copy, which carries no save mark), so it is the last save");
                }
                // No file: the copy of the latest save, by the numbers the marks give, else the one that holds all the others hold.
                var marked = candidates.Where(c => c.Save!.Mark != null).ToList();
                if (marked.Count > 0)
                {
                    long top = marked.Max(c => c.Save!.Mark!.Value.Number);
                    foreach (var c in candidates.Where(c => c.Save!.Mark is not { } m || m.Number < top)) why[c] = "a copy of a later save took the missing file's place";
                    return Only(marked.Where(c => c.Save!.Mark!.Value.Number == top).ToList(), "");
                }
                return Latest(candidates, "");
            }

            /// <summary>The one copy of <paramref name="found"/> (several of the same bytes are one); none when they differ, since nothing tells which came last.</summary>
            private (Copy?, string?) Only(List<Copy> found, string how)
            {
                var distinct = found.DistinctBy(c => c.Hash).ToList();
                if (distinct.Count == 1) return (distinct[0], how);
                foreach (var c in found) why[c] = "another copy holds another save made over the same file, and nothing tells which of them came last";
                return (null, null);
            }

            /// <summary>Of copies that carry no mark, the one that holds all the others hold and more; none when none does.</summary>
            private (Copy?, string?) Latest(List<Copy> found, string how)
            {
                var distinct = found.DistinctBy(c => c.Hash).ToList();
                var top = distinct.Where(c => distinct.All(o => o == c || survey.rules.Covers(c.Save!, o.Save!) && !survey.rules.Covers(o.Save!, c.Save!))).ToList();
                if (top.Count == 1)
                {
                    foreach (var c in found.Where(c => c.Hash != top[0].Hash)) why[c] = "another copy holds all it holds and more, and took the file's place";
                    return (top[0], how);
                }
                foreach (var c in found)
                {
                    why[c] = "another copy an earlier build wrote holds what this one lacks, and no save mark tells which came last";
                }
                return (null, null);
            }

            public void Carry(List<(LogLevel, string)> notes)
            {
                if (last != null && !TakePlace(notes)) return;
                foreach (var step in steps)
                {
                    if (step.Replaced || step.Untouched) continue;
                    string what = step.Copy != null ? Unfinished(step.Path) : $"{step.Path}, kept aside by an earlier run,";
                    if (step.Kept != null && step.KeptAs != null)
                    {
                        OwnerOnly(step.Kept, notes);
                        continue;
                    }
                    try
                    {
                        if (step.KeptAs != null)
                        {
                            KeepAside(step.Copy!, step.KeptAs);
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

            private string Bound => $"at most {KEPT} files are kept aside beside {file}, the latest kept";

            /// <summary>
            /// Keeps a copy aside under its kept name: moved there, which is whole at every moment and
            /// needs no write (its run flushed it before it was killed), then told on a handle of the
            /// kept name that it is the very file judged, and made its owner's only on that handle.
            /// A copy with other names shares its mode with them: a fresh file of its bytes is written
            /// instead. Throws when neither can be done, leaving the copy where it was.
            /// </summary>
            private static void KeepAside(Copy copy, string keptAs)
            {
                if (OperatingSystem.IsWindows() || copy.Status is not { Links: 1 } judged)
                {
                    KeptFiles.Write(keptAs, copy.Bytes);
                    File.Delete(copy.Path);
                    return;
                }
                File.Move(copy.Path, keptAs, overwrite: false);
                using var moved = OpenedFile.Open(keptAs, 0, keepOpen: true);
                if (moved.Status is not { } now || !now.SameFileAs(judged))
                {
                    // Another file was put in the copy's place since it was read: it is not this run's to keep.
                    File.Move(keptAs, copy.Path, overwrite: false);
                    throw new IOException("another file was put in its place while it was read");
                }
                if (now.OthersMayRead) moved.RestrictToOwner();
            }

            /// <summary>The last save takes the file's place, what it replaces kept first; false, said, when it cannot.</summary>
            private bool TakePlace(List<(LogLevel, string)> notes)
            {
                var replaced = steps.SingleOrDefault(s => s.Replaced);
                try
                {
                    if (replaced?.KeptAs != null) KeptFiles.Write(replaced.KeptAs, storedBytes!);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    notes.Add((LogLevel.Error, $"{Unfinished(last!.Path)} is the last save, but {NotDealtWith($"{file}, which it would replace, could not be kept aside: {FileFaults.Words(e, replaced!.KeptAs!)}")}"));
                    return false;
                }
                try
                {
                    // The bytes read and weighed, as a fresh file of this run's: a file put in the copy's place since is not taken in.
                    StoredFile.WriteInPlace(file, last!.Bytes);
                    File.Delete(last.Path);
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
                notes.Add((LogLevel.Warning, storedBytes == null
                    ? $"{Unfinished(last.Path)} was put in place of the missing {file}"
                    : $"{Unfinished(last.Path)} is whole and {lastWhy}: it took the file's place{kept}"));
                return true;
            }

            private string Why(Copy copy) =>
                why.TryGetValue(copy, out var reason) && reason.Length > 0 ? reason
                : last != null ? "another copy is the last save, and took the file's place"
                : $"it holds what {file} holds";

            /// <summary>What a file kept aside earlier holds; no hash for one that is no regular file of its own, or cannot be read.</summary>
            private (string? Hash, StoredSave? Save) KeptRead(OpenedFile kept)
            {
                if (kept.IsLink || kept.Kind != FileKind.Regular || kept.Bytes == null) return (null, null);
                return (kept.Hash, survey.Read(kept.Bytes));
            }

            /// <summary>A file kept aside may hold secrets: one an earlier build kept readable by others is made its owner's only, on its handle.</summary>
            private static void OwnerOnly(OpenedFile kept, List<(LogLevel, string)> notes)
            {
                if (OperatingSystem.IsWindows() || kept.Status is not { OthersMayRead: true } status) return;
                try
                {
                    // On a handle of the file judged: the name opened again, and the same file, or left.
                    using var again = OpenedFile.Open(kept.Path, 0, keepOpen: true);
                    if (again.Status is not { } now || !now.SameFileAs(status)) return;
                    if (status.Links == 1 && again.RestrictToOwner())
                    {
                        notes.Add((LogLevel.Warning, $"{kept.Path}, kept aside by an earlier run, could be read by other users; it is now its owner's only"));
                        return;
                    }
                    // Other names share its mode: a fresh file takes this name, and they keep theirs.
                    string fresh = kept.Path + KeptFiles.PARTIAL_SUFFIX;
                    StoredFile.WriteCopy(fresh, kept.Bytes!);
                    File.Move(fresh, kept.Path, overwrite: true);
                    notes.Add((LogLevel.Warning, $"{kept.Path}, kept aside by an earlier run, could be read by other users and shared its mode with other names; " +
                                                 "a copy its owner's only took its place"));
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    notes.Add((LogLevel.Warning, $"{kept.Path}, kept aside by an earlier run, can be read by other users, and could not be made its owner's only ({FileFaults.Words(e, kept.Path)})"));
                }
            }
        }
    }

    /// <summary>A name of the store's copies: <c>FILE.tmp</c>, or <c>FILE.</c>, anything, <c>.tmp</c>.</summary>
    private static bool IsCopy(string found, string name) =>
        found == name + StoredFile.TEMPORARY_SUFFIX
        || found.Length >= name.Length + 1 + StoredFile.TEMPORARY_SUFFIX.Length
        && found.StartsWith(name + ".", StringComparison.Ordinal) && found.EndsWith(StoredFile.TEMPORARY_SUFFIX, StringComparison.Ordinal);

    /// <summary>A copy that holds something, read from its handle: its bytes, what it holds when it reads as a whole save, and why that could never have been saved.</summary>
    private sealed record Copy(string Path, byte[] Bytes, string Hash, StoredSave? Save, string? Impossible, FileStatus? Status);

    /// <summary>
    /// Why a copy's name leads to nothing a run saved: a link (followed, its target would be taken
    /// in as the store), a folder, a pipe or a device. None for a regular file.
    /// </summary>
    private static string? OddCopy(OpenedFile copy)
    {
        if (copy.IsLink) return $"it is a link to {copy.LinkTarget}, and a run saves its copy as a file of its own, so the link is not followed: remove the link";
        return copy.Kind switch
        {
            FileKind.Folder => "it is a folder, not a file a run saved: move it away",
            FileKind.Other => "it is a pipe or a device, not a file a run saved: move it away",
            _ => null,
        };
    }

    private static string Unfinished(string path) => $"{path}, the unfinished save of a run that ended,";

    private static string NotDealtWith(string why) =>
        $"could not be dealt with ({why}); it is left where it is, and the run does not start until it is moved away";
}
