using System.Runtime.Versioning;
using Testing;

namespace Platform.Tests.Core;

/// <summary>
/// What the run holding the stored files makes of the copies that runs killed in a save left
/// beside them: whatever their name and whatever process now has the number in it, each is dealt
/// with and said; an empty one is removed; the newest whole one newer than the file is the last
/// save; the rest are kept aside within a bound, never weighed against a file that cannot be read.
/// </summary>
public sealed class StoredFileLeftoversTests : IDisposable
{
    private const string ACCOUNT = "{\"version\":1,\"entries\":{\"password131122\":\"pw-left\",\"uuid131122\":\"4242\"}}";
    private const string OLDER = "{\"version\":1,\"entries\":{\"password131122\":\"pw-old\",\"uuid131122\":\"1111\"}}";
    private const string NO_ID = "{\"version\":1,\"entries\":{}}";
    private const string CUT_SHORT = "{\"version\":1,\"entries\":{\"password131122\":\"pw-le";
    private const string PROGRESS_5 = "{\n  \"match_count\": {\n    \"type\": \"int\",\n    \"value\": 5\n  }\n}";
    private const string PROGRESS_6 = "{\n  \"match_count\": {\n    \"type\": \"int\",\n    \"value\": 6\n  }\n}";
    private const string ACCOUNT_ENTRIES = "\"password131122\":\"pw-left\",\"uuid131122\":\"4242\"";
    private const string OLDER_ENTRIES = "\"password131122\":\"pw-old\",\"uuid131122\":\"1111\"";
    private const string PROGRESS_5_ENTRIES = "\"MatchCount\":{\"type\":\"int\",\"value\":5}";
    private const string PROGRESS_6_ENTRIES = "\"MatchCount\":{\"type\":\"int\",\"value\":6}";

    private readonly ScratchFolder scratch = new("stored-leftovers-");

    public StoredFileLeftoversTests() => Directory.CreateDirectory(scratch.Path);

    public void Dispose() => scratch.Dispose();

    private string Store(string name) => Path.Combine(scratch.Path, name);

    private string[] Entries => Directory.GetFileSystemEntries(scratch.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    /// <summary>Leaves a file of the store's, its owner's only as the stores write them, written the minutes ago given.</summary>
    private void Leave(string name, string text, double minutesAgo = 0)
    {
        File.WriteAllText(Store(name), text);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Store(name), UnixFileMode.UserRead | UnixFileMode.UserWrite);
        File.SetLastWriteTimeUtc(Store(name), DateTime.UtcNow.AddMinutes(-minutesAgo));
    }

    /// <summary>A file of the store as a save of this build writes it: its entries and its mark.</summary>
    private static string Marked(string store, string entries, SaveMark mark) => store.StartsWith("prefs", StringComparison.Ordinal)
        ? $"{{\"#save\":{{\"type\":\"string\",\"value\":\"{mark.Text}\"}}{(entries.Length > 0 ? "," : "")}{entries}}}"
        : $"{{\"version\":1,\"save\":\"{mark.Text}\",\"entries\":{{{entries}}}}}";

    /// <summary>The mark of a save made over what the store's file holds now.</summary>
    private SaveMark MarkOver(string store)
    {
        byte[] bytes = File.ReadAllBytes(Store(store));
        var read = store.StartsWith("prefs", StringComparison.Ordinal) ? Prefs.ReadSave(bytes) : CredentialStore.ReadSave(bytes);
        return SaveMark.Over(bytes, read?.Mark);
    }

    /// <summary>
    /// The stores' own reading, with the plainest weighing of an earlier build's copies: one holds
    /// all another holds when it holds each of its values; no value is out of bounds.
    /// </summary>
    private static readonly StoreRules PrefsRules = new(Prefs.FileName, Prefs.ReadSave, _ => null, HoldsEveryValue);

    private static readonly StoreRules CredentialRules = new(CredentialStore.FileName, CredentialStore.ReadSave, _ => null, HoldsEveryValue);

    private static bool HoldsEveryValue(StoredSave later, StoredSave earlier) => earlier.Values.Values.All(later.Values.Values.Contains);

    private IReadOnlyList<(LogLevel Level, string Text)> Recover(string store, StoreRules? rules = null) =>
        StoredFileLeftovers.Recover(Store(store), rules ?? (store.StartsWith("prefs", StringComparison.Ordinal) ? PrefsRules : CredentialRules));

    /// <summary>The notes as the expected ones, shown line by line where they differ.</summary>
    private static void Said(IEnumerable<(LogLevel Level, string Text)> expected, IReadOnlyList<(LogLevel Level, string Text)> notes) =>
        Assert.Equal(string.Join("\n", expected.Select(n => $"{n.Level}: {n.Text}")), string.Join("\n", notes.Select(n => $"{n.Level}: {n.Text}")));

    private string Unfinished(string copy) => $"{Store(copy)}, the unfinished save of a run that ended,";

    /// <summary>
    /// The copy a killed run left holds the only account there is: found under any name of the
    /// file's copies (this build's with the number of a process that still runs, of the first
    /// process, or of this one; an earlier build's; odd ones), it takes the missing file's place.
    /// </summary>
    [Theory]
    [InlineData("credentials.json", "credentials.json.{self}-0123456789ab.tmp", ACCOUNT)]
    [InlineData("credentials.json", "credentials.json.1-0123456789ab.tmp", ACCOUNT)]
    [InlineData("credentials.json", "credentials.json.12345.tmp", ACCOUNT)]
    [InlineData("credentials.json", "credentials.json.4242-0123456789AB.tmp", ACCOUNT)]
    [InlineData("credentials.json", "credentials.json.99999999999-0123456789ab.tmp", ACCOUNT)]
    [InlineData("credentials.json", "credentials.json.4242-0123.tmp", ACCOUNT)]
    [InlineData("credentials.json", "credentials.json.tmp", ACCOUNT)]
    [InlineData("prefs.json", "prefs.json.0123456789abcdef0123456789abcdef.tmp", PROGRESS_6)]
    public void ACopyUnderAnyNameOfTheFilesCopiesTakesTheMissingFilesPlace(string store, string left, string content)
    {
        string copy = left.Replace("{self}", Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Leave(copy, content);

        var notes = Recover(store);

        Said([(LogLevel.Warning, $"{Unfinished(copy)} was put in place of the missing {Store(store)}")], notes);
        Assert.Equal(content, File.ReadAllText(Store(store)));
        Assert.Equal([store], Entries);
    }

    /// <summary>Files beside the store that are no copy of its saves are none of its business.</summary>
    [Fact]
    public void FilesThatAreNoCopyOfTheStoresSavesAreLeftAlone()
    {
        string[] others = ["credentials.json.corrupt", "credentials.json.leftover", "credentials.jsontmp", "credentials.json2.1-0123456789ab.tmp", "prefs.json.1-0123456789ab.tmp"];
        foreach (string other in others) Leave(other, ACCOUNT);

        Assert.Empty(Recover("credentials.json"));
        Assert.Equal(others.Order(StringComparer.Ordinal), Entries);
    }

    /// <summary>
    /// A run killed between making its copy and writing it left an empty file, which holds
    /// nothing: it is removed and said, and never put in the file's place, nor kept as a copy.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnEmptyCopyIsRemovedAndSaid(bool storeThere)
    {
        if (storeThere) Leave("prefs.json", PROGRESS_5);
        Leave("prefs.json.7-0123456789ab.tmp", "");

        var notes = Recover("prefs.json");

        Said([(LogLevel.Warning, $"{Unfinished("prefs.json.7-0123456789ab.tmp")} is empty (the run ended before it wrote anything), so it held nothing; it was removed")], notes);
        Assert.Equal(storeThere ? ["prefs.json"] : [], Entries);
        if (storeThere) Assert.Equal(PROGRESS_5, File.ReadAllText(Store("prefs.json")));
    }

    /// <summary>A copy of the store's own bytes is removed, as said; the store keeps them.</summary>
    [Fact]
    public void ACopyHoldingWhatTheFileHoldsIsRemoved()
    {
        Leave("credentials.json", ACCOUNT, minutesAgo: 5);
        Leave("credentials.json.9-0123456789ab.tmp", ACCOUNT);

        var notes = Recover("credentials.json");

        Said([(LogLevel.Warning, $"{Unfinished("credentials.json.9-0123456789ab.tmp")} held what {Store("credentials.json")} holds; it was removed")], notes);
        Assert.Equal(["credentials.json"], Entries);
        Assert.Equal(ACCOUNT, File.ReadAllText(Store("credentials.json")));
    }

    /// <summary>
    /// A run killed while it saved again (the file in use holds another account, or older
    /// progress; the copy the login's account, or the match's progress) left a whole copy made over
    /// exactly what the file holds: it is the last save and takes the file's place, however the
    /// files' times stand (the file's a day ahead of the clock, as a clock that ran ahead leaves it,
    /// behind, or the same), and the file it replaces is kept aside, unless it holds nothing the
    /// last save does not (no account at all, say).
    /// </summary>
    [Theory]
    [InlineData("credentials.json", OLDER_ENTRIES, ACCOUNT_ENTRIES, "a day ahead")]
    [InlineData("credentials.json", OLDER_ENTRIES, ACCOUNT_ENTRIES, "the same")]
    [InlineData("credentials.json", OLDER_ENTRIES, ACCOUNT_ENTRIES, "behind")]
    [InlineData("prefs.json", PROGRESS_5_ENTRIES, PROGRESS_6_ENTRIES, "a day ahead")]
    [InlineData("credentials.json", "", ACCOUNT_ENTRIES, "a day ahead")]
    [InlineData("prefs.json", "", PROGRESS_6_ENTRIES, "a day ahead")]
    public void ACopySavedOverWhatTheFileHoldsIsTheLastSaveWhateverTheClockSays(string store, string inUse, string saved, string fileClock)
    {
        string file = Marked(store, inUse, new SaveMark(1, SaveMark.NONE));
        Leave(store, file);
        string copy = store + ".77-0123456789ab.tmp";
        string last = Marked(store, saved, MarkOver(store));
        Leave(copy, last);
        DateTime copyWritten = File.GetLastWriteTimeUtc(Store(copy));
        File.SetLastWriteTimeUtc(Store(store), fileClock switch
        {
            "a day ahead" => DateTime.UtcNow.AddDays(1),
            "the same" => copyWritten,
            _ => copyWritten.AddMinutes(-5),
        });
        bool holdsSomething = inUse.Length > 0;

        var notes = Recover(store);

        string replaced = holdsSomething ? $"was kept as {Store(store + ".leftover")}" : "held nothing that the last save does not hold, so it was not kept";
        Said([(LogLevel.Warning, $"{Unfinished(copy)} is whole and was saved over what {Store(store)} holds (save 2), so it is the last save: it took the file's place, " +
                                         $"and the file it replaced {replaced}")], notes);
        Assert.Equal(last, File.ReadAllText(Store(store)));
        Assert.Equal(holdsSomething ? [store, store + ".leftover"] : [store], Entries);
        if (holdsSomething) Assert.Equal(file, File.ReadAllText(Store(store + ".leftover")));
    }

    /// <summary>
    /// A copy an earlier build left carries no save mark: it is the last save only when it holds
    /// all the file holds and more (a re-save keeps the replaced account beside the new one),
    /// whatever the times say. One that holds less (a whole file of no entries, another account
    /// alone), however new its time, is not: the file stays, and the copy is kept aside or, holding
    /// nothing the file does not, removed.
    /// </summary>
    [Theory]
    [InlineData(OLDER, "{\"version\":1,\"entries\":{\"password131122\":\"pw-left\",\"password131122.replaced\":\"pw-old\",\"uuid131122\":\"4242\",\"uuid131122.replaced\":\"1111\"}}", "last save")]
    [InlineData(ACCOUNT, NO_ID, "held nothing that {store} does not hold; it was removed")]
    [InlineData(ACCOUNT, OLDER, "is not the last save (it does not hold all that {store} holds (an earlier build's copy, which carries no save mark)); it was kept as {store}.leftover")]
    public void AnEarlierBuildsCopyIsTheLastSaveOnlyWhenItHoldsAllTheFileHoldsAndMore(string inUse, string left, string outcome)
    {
        Leave("credentials.json", inUse);
        File.SetLastWriteTimeUtc(Store("credentials.json"), DateTime.UtcNow.AddDays(outcome == "last save" ? 1 : -1));
        string copy = "credentials.json.5-0123456789ab.tmp";
        Leave(copy, left);

        var notes = Recover("credentials.json");

        string store = Store("credentials.json");
        if (outcome == "last save")
        {
            Said([(LogLevel.Warning, $"{Unfinished(copy)} is whole and holds all that {store} holds and more (an earlier build's copy, which carries no save mark), " +
                                             $"so it is the last save: it took the file's place, and the file it replaced was kept as {store}.leftover")], notes);
            Assert.Equal((left, inUse), (File.ReadAllText(store), File.ReadAllText(store + ".leftover")));
            return;
        }
        Said([(LogLevel.Warning, $"{Unfinished(copy)} {outcome.Replace("{store}", store)}")], notes);
        Assert.Equal(inUse, File.ReadAllText(store));
        if (outcome.EndsWith(".leftover", StringComparison.Ordinal)) Assert.Equal(left, File.ReadAllText(store + ".leftover"));
    }

    /// <summary>
    /// A copy whose time is newer than the file's, but which could not have been written by a save
    /// made over what the file holds, is never the last save: it is kept aside with why, and the
    /// file stays. It holds an earlier save, or one made where there was no file, or it is not
    /// whole (cut short; a preferences entry of no type the store writes; a credential that is no
    /// text), or it holds values no save of the game writes.
    /// </summary>
    [Theory]
    [InlineData("credentials.json", "an earlier save", "it was not saved over what {store} holds (save 2, made over another file; {store} holds save 3)")]
    [InlineData("credentials.json", "a first save", "it was not saved over what {store} holds (save 1, made over no file; {store} holds save 3)")]
    [InlineData("credentials.json", "cut short", "it is not whole: it does not read as a file of the store")]
    [InlineData("credentials.json", "an entry that is no text", "it is not whole: it does not read as a file of the store")]
    [InlineData("prefs.json", "an entry of no known type", "it is not whole: it does not read as a file of the store")]
    [InlineData("prefs.json", "values no save writes", "it holds what no save of the game writes: \"Exp\" is 2147483647")]
    public void ACopyThatCouldNotHaveBeenSavedOverTheFileIsKeptAside(string store, string copyHolds, string why)
    {
        bool prefs = store == "prefs.json";
        Leave(store, Marked(store, prefs ? PROGRESS_5_ENTRIES : OLDER_ENTRIES, new SaveMark(3, SaveMark.HashOf([1, 2, 3]))), minutesAgo: 10);
        var over = MarkOver(store);
        string left = copyHolds switch
        {
            "an earlier save" => Marked(store, ACCOUNT_ENTRIES, new SaveMark(2, SaveMark.HashOf([4, 5, 6]))),
            "a first save" => Marked(store, ACCOUNT_ENTRIES, new SaveMark(1, SaveMark.NONE)),
            "cut short" => Marked(store, ACCOUNT_ENTRIES, over)[..^10],
            "an entry that is no text" => Marked(store, ACCOUNT_ENTRIES + ",\"token\":5", over),
            "an entry of no known type" => Marked(store, PROGRESS_6_ENTRIES + ",\"SeenIntro\":{\"type\":\"bool\",\"value\":true}", over),
            _ => Marked(store, PROGRESS_6_ENTRIES + ",\"Exp\":{\"type\":\"int\",\"value\":2147483647}", over),
        };
        string copy = store + ".3-0123456789ab.tmp";
        Leave(copy, left, minutesAgo: 1);
        byte[] inUse = File.ReadAllBytes(Store(store));
        var rules = !prefs ? CredentialRules
            : PrefsRules with { Impossible = s => s.Values.TryGetValue("Exp", out var e) && e is int exp && exp > 1_000_000 ? $"\"Exp\" is {exp}" : null };

        var notes = Recover(store, rules);

        Said([(LogLevel.Warning, $"{Unfinished(copy)} is not the last save ({why.Replace("{store}", Store(store))}); it was kept as {Store(store + ".leftover")}")], notes);
        Assert.Equal(inUse, File.ReadAllBytes(Store(store)));
        Assert.Equal(left, File.ReadAllText(Store(store + ".leftover")));
    }

    /// <summary>
    /// A run killed after it kept the file aside and before the last save took its place: the next
    /// run finds the file kept already, and finishes the move without a second copy of it.
    /// </summary>
    [Fact]
    public void AMoveCutShortAfterTheFileWasKeptAsideIsFinishedWithoutASecondCopy()
    {
        string inUse = Marked("credentials.json", OLDER_ENTRIES, new SaveMark(1, SaveMark.NONE));
        Leave("credentials.json", inUse);
        Leave("credentials.json.leftover", inUse);
        string last = Marked("credentials.json", ACCOUNT_ENTRIES, MarkOver("credentials.json"));
        Leave("credentials.json.5-0123456789ab.tmp", last);

        var notes = Recover("credentials.json");

        Said([(LogLevel.Warning, $"{Unfinished("credentials.json.5-0123456789ab.tmp")} is whole and was saved over what {Store("credentials.json")} holds (save 2), so it is " +
                                         $"the last save: it took the file's place, and the file it replaced is kept as {Store("credentials.json.leftover")}")], notes);
        Assert.Equal(["credentials.json", "credentials.json.leftover"], Entries);
        Assert.Equal((last, inUse), (File.ReadAllText(Store("credentials.json")), File.ReadAllText(Store("credentials.json.leftover"))));
    }

    /// <summary>
    /// What a copy holds is weighed entry by entry: one whose every entry the file in use or a file
    /// kept aside holds (an account kept as a replaced pair since, say) holds nothing to keep.
    /// </summary>
    [Fact]
    public void ACopyWhoseEveryEntryAnotherFileHoldsIsRemoved()
    {
        Leave("credentials.json", "{\"version\":1,\"entries\":{\"password131122\":\"pw-left\",\"password131122.replaced\":\"pw-old\"," +
                                  "\"uuid131122\":\"4242\",\"uuid131122.replaced\":\"1111\"}}", minutesAgo: 1);
        Leave("credentials.json.leftover", "{\"version\":1,\"entries\":{\"password131122\":\"pw-9\",\"uuid131122\":\"9\"}}", minutesAgo: 5);
        Leave("credentials.json.1-aaaaaaaaaaaa.tmp", "{\"version\":1,\"entries\":{\"password131122\":\"pw-left\"}}", minutesAgo: 3);
        string copy = "{\"version\":1,\"entries\":{\"password131122\":\"pw-9\",\"uuid131122\":\"9\",\"uuid131122.replaced\":\"1111\"}}";
        Leave("credentials.json.1-bbbbbbbbbbbb.tmp", copy, minutesAgo: 6);

        var notes = Recover("credentials.json");

        string store = Store("credentials.json");
        Assert.Equal(
            [
                $"{Unfinished("credentials.json.1-aaaaaaaaaaaa.tmp")} held nothing that {store} does not hold; it was removed",
                $"{Unfinished("credentials.json.1-bbbbbbbbbbbb.tmp")} is not the last save (it does not hold all that {store} holds (an earlier build's copy, which carries " +
                $"no save mark)); it was kept as {store}.leftover1",
                $"{store}.leftover, kept aside by an earlier run, held nothing that {store} and the files kept aside beside it do not hold; it was removed",
            ],
            notes.Select(n => n.Text));
        Assert.Equal(["credentials.json", "credentials.json.leftover1"], Entries);
        Assert.Equal(copy, File.ReadAllText(store + ".leftover1"));
    }

    /// <summary>
    /// Several runs were killed in their saves. With no file, the copy of the latest save by the
    /// numbers the marks give takes its place, whatever the names' or the times' order; a copy of
    /// the same bytes is removed, an empty one too, and an earlier save is kept aside. With a
    /// file, only the copy saved over it is the last save; two that differ and were both saved over
    /// it leave nothing to tell which came last, and both are kept aside.
    /// </summary>
    [Theory]
    [InlineData("no file", "credentials.json.1-aaaaaaaaaaaa.tmp", "credentials.json.1-bbbbbbbbbbbb.tmp")]
    [InlineData("no file", "credentials.json.1-bbbbbbbbbbbb.tmp", "credentials.json.1-aaaaaaaaaaaa.tmp")]
    [InlineData("a file", "credentials.json.1-aaaaaaaaaaaa.tmp", "credentials.json.1-bbbbbbbbbbbb.tmp")]
    [InlineData("a file, two saves over it", "credentials.json.1-aaaaaaaaaaaa.tmp", "credentials.json.1-bbbbbbbbbbbb.tmp")]
    public void OfSeveralCopiesTheMarksTellTheLastSave(string what, string earlier, string latest)
    {
        string first = Marked("credentials.json", OLDER_ENTRIES, new SaveMark(1, SaveMark.NONE));
        string second = Marked("credentials.json", ACCOUNT_ENTRIES, SaveMark.Over(System.Text.Encoding.UTF8.GetBytes(first), new SaveMark(1, SaveMark.NONE)));
        if (what != "no file") Leave("credentials.json", first, minutesAgo: 60);
        // The earlier save the newest by time: times tell nothing.
        Leave(earlier, what == "no file" ? first : Marked("credentials.json", "\"uuid131122\":\"7\",\"password131122\":\"pw-7\"", what == "a file" ? new SaveMark(1, SaveMark.NONE) : MarkOver("credentials.json")), minutesAgo: 1);
        Leave(latest, second, minutesAgo: 30);
        Leave("credentials.json.2-cccccccccccc.tmp", second, minutesAgo: 20);
        Leave("credentials.json.3-dddddddddddd.tmp", "", minutesAgo: 0);

        var notes = Recover("credentials.json").Select(n => n.Text).ToArray();

        string store = Store("credentials.json");
        string empty = $"{Unfinished("credentials.json.3-dddddddddddd.tmp")} is empty (the run ended before it wrote anything), so it held nothing; it was removed";
        if (what == "a file, two saves over it")
        {
            Assert.Equal(first, File.ReadAllText(store));
            Assert.Equal(empty, notes[0]);
            Assert.Contains(notes, n => n.StartsWith(Unfinished(latest), StringComparison.Ordinal)
                                        && n.Contains("(another copy holds another save made over the same file, and nothing tells which of them came last)", StringComparison.Ordinal));
            Assert.Equal(["credentials.json", "credentials.json.leftover", "credentials.json.leftover1"], Entries);
            return;
        }
        Assert.Equal(second, File.ReadAllText(store));
        string[] kept = what == "no file" ? ["credentials.json", "credentials.json.leftover"] : ["credentials.json", "credentials.json.leftover", "credentials.json.leftover1"];
        Assert.Equal(kept, Entries);
        Assert.Equal(empty, notes[0]);
        Assert.Equal(what == "no file" ? $"{Unfinished(latest)} was put in place of the missing {store}"
            : $"{Unfinished(latest)} is whole and was saved over what {store} holds (save 2), so it is the last save: it took the file's place, and the file it replaced was kept as {store}.leftover1", notes[1]);
        string earlierWhy = what == "no file" ? "a copy of a later save took the missing file's place" : $"it was not saved over what {store} holds (save 1, made over no file; {store} holds save 1)";
        Assert.Contains($"{Unfinished(earlier)} is not the last save ({earlierWhy}); it was kept as {store}.leftover", notes);
        Assert.Contains($"{Unfinished("credentials.json.2-cccccccccccc.tmp")} held what {store} holds; it was removed", notes);
    }

    /// <summary>
    /// A file that cannot be read (a link to nothing, a folder, one too large) holds what no one
    /// knows: no copy is weighed against it, none is kept aside as differing, each is left as it
    /// is with an error that names the file and why; once the file can be read, the copy is dealt with.
    /// </summary>
    [UnixTheory]
    [InlineData(OddFiles.DANGLING_LINK, "it is a link to {folder}/nowhere/target, and a store is a file of its own, never a link: put the file it leads to in its place, or remove the link")]
    [InlineData(OddFiles.FOLDER, "it is a folder: move it away")]
    [InlineData("too large", "it is larger than 1048576 bytes, the most a store holds: move it away")]
    [UnsupportedOSPlatform("windows")]
    public void ACopyIsNeverWeighedAgainstAFileThatCannotBeRead(string kind, string why)
    {
        string store = Store("credentials.json");
        if (kind == "too large") File.WriteAllBytes(store, new byte[StoredFile.MAX_BYTES + 1]);
        else OddFiles.Make(kind, store);
        string copy = "credentials.json.8-0123456789ab.tmp";
        Leave(copy, ACCOUNT);
        var before = Entries;

        var notes = Recover("credentials.json");

        Said([(LogLevel.Error, $"{Unfinished(copy)} is left where it is: {store} cannot be read ({why.Replace("{folder}", scratch.Path)}), and a copy is never " +
                                       $"weighed against a file that cannot be read; the run does not start until {store} can be read")], notes);
        Assert.Equal(before, Entries);
        Assert.Equal(ACCOUNT, File.ReadAllText(Store(copy)));

        if (kind == OddFiles.FOLDER) Directory.Delete(store, recursive: true);
        else File.Delete(store);
        Said([(LogLevel.Warning, $"{Unfinished(copy)} was put in place of the missing {store}")], Recover("credentials.json"));
        Assert.Equal(ACCOUNT, File.ReadAllText(store));
    }

    /// <summary>
    /// A name of the copies that leads to nothing a run saved (a link, whose target would be taken
    /// in as the store; a folder; a pipe; one too large) is an error that names it, says why and
    /// what to do, and that the run does not start until it is moved away; it is left as it is.
    /// </summary>
    [UnixTheory]
    [InlineData("link to the store's backup", "named as the unfinished save of a run, could not be dealt with (it is a link to {folder}/backup.json, and a run saves its copy as a file of its own, so the link is not followed: remove the link)")]
    [InlineData(OddFiles.FOLDER, "named as the unfinished save of a run, could not be dealt with (it is a folder, not a file a run saved: move it away)")]
    [InlineData(OddFiles.PIPE, "named as the unfinished save of a run, could not be dealt with (it is a pipe or a device, not a file a run saved: move it away)")]
    [InlineData("too large", "the unfinished save of a run that ended, could not be dealt with (it is larger than 1048576 bytes, the most a store holds: move it away)")]
    [UnsupportedOSPlatform("windows")]
    public void ACopyThatCannotBeDealtWithIsAnErrorThatStopsTheRun(string kind, string said)
    {
        Leave("credentials.json", OLDER, minutesAgo: 10);
        string copy = Store("credentials.json.6-0123456789ab.tmp");
        switch (kind)
        {
            case "link to the store's backup":
                Leave("backup.json", ACCOUNT);
                File.CreateSymbolicLink(copy, Store("backup.json"));
                break;
            case "too large":
                File.WriteAllBytes(copy, new byte[StoredFile.MAX_BYTES + 1]);
                break;
            default:
                OddFiles.Make(kind, copy);
                break;
        }
        var before = Entries;

        var notes = Recover("credentials.json");

        var note = Assert.Single(notes);
        Assert.Equal((LogLevel.Error, $"{copy}, {said.Replace("{folder}", scratch.Path)}; it is left where it is, and the run does not start until it is moved away"), note);
        Assert.Equal(before, Entries);
        Assert.Equal(OLDER, File.ReadAllText(Store("credentials.json")));
    }

    /// <summary>
    /// Runs killed again and again, and an earlier build that kept a copy for each: beside the file
    /// at most the bound is kept, the latest kept (what is kept now before what earlier runs kept,
    /// and of those the highest numbers), one of each content, whatever the files' times; the
    /// rest is removed, each named once. The next run finds nothing to say.
    /// </summary>
    [Fact]
    public void WhatIsKeptAsideStaysWithinTheBoundTheLatestKeptOnceEach()
    {
        string Account(int n) => "{\"version\":1,\"entries\":{\"password131122\":\"pw-" + n + "\",\"uuid131122\":\"" + n + "\"}}";
        Leave("credentials.json", ACCOUNT, minutesAgo: 1);
        // An earlier build's pile: one kept per run, the oldest first by number, though not by time; one the same as the file.
        for (int n = 0; n < 40; n++) Leave("credentials.json.leftover" + (n == 0 ? "" : n.ToString(System.Globalization.CultureInfo.InvariantCulture)), Account(n), minutesAgo: 100 + n);
        Leave("credentials.json.leftover38", ACCOUNT, minutesAgo: 162);
        // Copies that are not the last save: one the same as a kept one, two new.
        Leave("credentials.json.1-aaaaaaaaaaaa.tmp", Account(39), minutesAgo: 400);
        Leave("credentials.json.1-bbbbbbbbbbbb.tmp", Account(100), minutesAgo: 50);
        Leave("credentials.json.1-cccccccccccc.tmp", Account(101), minutesAgo: 300);

        var notes = Recover("credentials.json");

        var kept = Entries.Where(e => e.StartsWith("credentials.json.leftover", StringComparison.Ordinal)).ToArray();
        // The earlier kept file of a copy's bytes stands for it, under its own name.
        Assert.Equal(["credentials.json.leftover39", "credentials.json.leftover40", "credentials.json.leftover41"], kept);
        Assert.Equal([Account(39), Account(101), Account(100)], kept.Select(e => File.ReadAllText(Store(e))));
        Assert.Equal(ACCOUNT, File.ReadAllText(Store("credentials.json")));
        Assert.DoesNotContain(Entries, e => e.EndsWith(".tmp", StringComparison.Ordinal));
        Assert.All(notes, n => Assert.Equal(LogLevel.Warning, n.Level));
        // Each file that was there and is not kept as it was is named once.
        Assert.Equal(40 - 1 + 3, notes.Count);
        Assert.Equal(notes.Count, notes.Select(n => n.Text[..n.Text.IndexOf(',')]).Distinct().Count());
        var texts = notes.Select(n => n.Text).ToArray();
        string bound = $"at most 3 files are kept aside beside {Store("credentials.json")}, the latest kept";
        string why = $"it does not hold all that {Store("credentials.json")} holds (an earlier build's copy, which carries no save mark)";
        Assert.Contains($"{Unfinished("credentials.json.1-bbbbbbbbbbbb.tmp")} is not the last save ({why}); it was kept as {Store("credentials.json.leftover41")}", texts);
        Assert.Contains($"{Unfinished("credentials.json.1-aaaaaaaaaaaa.tmp")} held what {Store("credentials.json.leftover39")} holds; it was removed", texts);
        Assert.Contains($"{Store("credentials.json.leftover38")}, kept aside by an earlier run, held what {Store("credentials.json")} holds; it was removed", texts);
        Assert.Contains($"{Store("credentials.json.leftover37")}, kept aside by an earlier run, was removed: {bound}", texts);

        Assert.Empty(Recover("credentials.json"));
    }

    /// <summary>
    /// The file a roll-forward replaces held the account in use: it is kept as the latest kept,
    /// above the copies kept in the same claim and everything kept before, so the bound never
    /// removes it first, whatever its time of writing.
    /// </summary>
    [Fact]
    public void TheFileALastSaveReplacesIsTheLatestKeptAndOutlastsTheBound()
    {
        string inUse = Marked("credentials.json", OLDER_ENTRIES, new SaveMark(4, SaveMark.HashOf([9])));
        Leave("credentials.json", inUse, minutesAgo: 600);
        for (int n = 0; n < 3; n++) Leave(n == 0 ? "credentials.json.leftover" : $"credentials.json.leftover{n}", $"{{\"version\":1,\"entries\":{{\"uuid131122\":\"{n}\"}}}}", minutesAgo: 5);
        string last = Marked("credentials.json", "\"password131122\":\"pw-b\",\"uuid131122\":\"b\"", MarkOver("credentials.json"));
        Leave("credentials.json.1-000000000000.tmp", last, minutesAgo: 4);
        foreach (char c in "pqr") Leave($"credentials.json.1-{new string(c, 12)}.tmp", Marked("credentials.json", $"\"uuid131122\":\"{c}\"", new SaveMark(2, SaveMark.NONE)), minutesAgo: 1);

        var notes = Recover("credentials.json");

        Assert.Equal(last, File.ReadAllText(Store("credentials.json")));
        var kept = Entries.Where(e => e.StartsWith("credentials.json.leftover", StringComparison.Ordinal)).ToArray();
        Assert.Equal(3, kept.Length);
        Assert.Equal("credentials.json.leftover5", kept[^1]);
        Assert.Equal(inUse, File.ReadAllText(Store("credentials.json.leftover5")));
        Assert.Contains(notes, n => n.Text.EndsWith($"and the file it replaced was kept as {Store("credentials.json.leftover5")}", StringComparison.Ordinal));
    }

    /// <summary>
    /// A run killed while it kept a file aside: an earlier build wrote the kept file in place and
    /// left it empty; this build writes a partial first and left that. Neither holds anything, so
    /// each is removed and said, and neither counts in the bound: the kept files that hold
    /// accounts all stay, however new the empty one's time.
    /// </summary>
    [Fact]
    public void AKeptFileARunWasKilledWritingHoldsNothingAndDoesNotCount()
    {
        Leave("credentials.json", ACCOUNT, minutesAgo: 10);
        for (int n = 1; n <= 3; n++) Leave($"credentials.json.leftover{n}", $"{{\"version\":1,\"entries\":{{\"password131122\":\"pw-{n}\",\"uuid131122\":\"{n}\"}}}}", minutesAgo: 60 - n);
        Leave("credentials.json.leftover", "", minutesAgo: 0);
        Leave("credentials.json.leftover4.partial", "", minutesAgo: 0);

        var notes = Recover("credentials.json").Select(n => n.Text).ToArray();

        Assert.Equal(["credentials.json", "credentials.json.leftover1", "credentials.json.leftover2", "credentials.json.leftover3"], Entries);
        Assert.Equal(
            [
                $"{Store("credentials.json.leftover4.partial")}, a file a run that ended was keeping aside, was not finished, and the file it copied was still in place; it was removed",
                $"{Store("credentials.json.leftover")}, kept aside by an earlier run, is empty (a run ended while it kept it aside), so it held nothing; it was removed",
            ],
            notes);
    }

    /// <summary>
    /// What is kept aside may hold a password: a copy an earlier build saved readable by every
    /// user is kept as a file its owner's only, and so is a file kept aside earlier with such a mode.
    /// </summary>
    [UnixFact]
    [UnsupportedOSPlatform("windows")]
    public void WhatIsKeptAsideIsItsOwnersOnlyWhateverTheModeItHad()
    {
        const UnixFileMode readable = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        Leave("credentials.json", ACCOUNT, minutesAgo: 10);
        Leave("credentials.json.leftover", OLDER);
        File.SetUnixFileMode(Store("credentials.json.leftover"), readable);
        Leave("credentials.json.4-0123456789ab.tmp", "{\"version\":1,\"entries\":{\"password131122\":\"pw-9\",\"uuid131122\":\"9\"}}");
        File.SetUnixFileMode(Store("credentials.json.4-0123456789ab.tmp"), readable);

        Recover("credentials.json");

        Assert.Equal(["credentials.json", "credentials.json.leftover", "credentials.json.leftover1"], Entries);
        const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        Assert.Equal((ownerOnly, ownerOnly), (File.GetUnixFileMode(Store("credentials.json.leftover")), File.GetUnixFileMode(Store("credentials.json.leftover1"))));
    }

    /// <summary>Damaged files kept aside of a store are bounded as the other kept files are: the latest kept, one of each content.</summary>
    [Fact]
    public void DamagedFilesKeptAsideAreBoundedToo()
    {
        Leave("prefs.json", PROGRESS_5);
        for (int n = 0; n < 6; n++) Leave(n == 0 ? "prefs.json.corrupt" : $"prefs.json.corrupt{n}", "{\"damaged\": " + n, minutesAgo: n);
        Leave("prefs.json.corrupt6", "{\"damaged\": 5");

        var notes = Recover("prefs.json").Select(n => n.Text).ToArray();

        Assert.Equal(["prefs.json", "prefs.json.corrupt3", "prefs.json.corrupt4", "prefs.json.corrupt6"], Entries);
        Assert.Equal(4, notes.Length);
        Assert.Contains($"{Store("prefs.json.corrupt5")}, a damaged copy of prefs.json kept earlier, was removed: another damaged copy kept later holds the same", notes);
        Assert.Contains($"{Store("prefs.json.corrupt")}, a damaged copy of prefs.json kept earlier, was removed: at most 3 damaged copies are kept beside {Store("prefs.json")}, the latest kept", notes);
    }

    /// <summary>
    /// A file of the store that another user owns (a copy, a file kept aside, the store itself),
    /// found on its own handle: taken in, it would make another user's account this run's. The
    /// recovery refuses, naming it, its owner and the one thing that works, and moves nothing.
    /// </summary>
    [RootTheory]
    [InlineData("credentials.json.0-0123456789ab.tmp", "an unfinished save of a run, ")]
    [InlineData("credentials.json.leftover", "a file kept aside of credentials.json, ")]
    [InlineData("credentials.json", "")]
    [UnsupportedOSPlatform("windows")]
    public void AFileOfTheStoreAnotherUserOwnsRefusesTheRecoveryBeforeAnythingIsMoved(string name, string what)
    {
        Leave("credentials.json", OLDER, minutesAgo: 10);
        Leave("credentials.json.5-0123456789ab.tmp", "");
        Leave(name, ACCOUNT);
        Assert.Equal(0, chown(Store(name), UNUSED_UID, UNUSED_UID));
        var before = Entries;

        var notes = Recover("credentials.json");

        Said([(LogLevel.Error, $"{Store(name)} ({what}it belongs to {UNUSED_UID} (uid {UNUSED_UID}), not to root (uid 0), as a run by {UNUSED_UID} leaves it; " +
                                       $"give it to root with 'chown root {Store(name)}', and run again)")], notes);
        Assert.Equal(before, Entries);
    }

    private const int UNUSED_UID = 47_113;

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int chown(string path, int owner, int group);
}
