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

    private readonly ScratchFolder scratch = new("stored-leftovers-");

    public StoredFileLeftoversTests() => Directory.CreateDirectory(scratch.Path);

    public void Dispose() => scratch.Dispose();

    private string Store(string name) => Path.Combine(scratch.Path, name);

    private string[] Entries => Directory.GetFileSystemEntries(scratch.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    private void Leave(string name, string text, double minutesAgo = 0)
    {
        File.WriteAllText(Store(name), text);
        File.SetLastWriteTimeUtc(Store(name), DateTime.UtcNow.AddMinutes(-minutesAgo));
    }

    private IReadOnlyList<(LogLevel Level, string Text)> Recover(string store) =>
        StoredFileLeftovers.Recover(Store(store), store.StartsWith("prefs", StringComparison.Ordinal) ? Prefs.WholeEntries : CredentialStore.WholeEntries);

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

        Assert.Equal([(LogLevel.Warning, $"{Unfinished(copy)} was put in place of the missing {Store(store)}")], notes);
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

        Assert.Equal([(LogLevel.Warning, $"{Unfinished("prefs.json.7-0123456789ab.tmp")} is empty (the run ended before it wrote anything), so it held nothing; it was removed")], notes);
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

        Assert.Equal([(LogLevel.Warning, $"{Unfinished("credentials.json.9-0123456789ab.tmp")} held what {Store("credentials.json")} holds; it was removed")], notes);
        Assert.Equal(["credentials.json"], Entries);
        Assert.Equal(ACCOUNT, File.ReadAllText(Store("credentials.json")));
    }

    /// <summary>
    /// A run killed while it saved again (the file in use holds another account, or older
    /// progress; the copy the login's account, or the match's progress) left a whole copy newer
    /// than the file: it is the last save and takes the file's place, and the file it replaces is
    /// kept aside, unless it holds nothing the last save does not (no account at all, say).
    /// </summary>
    [Theory]
    [InlineData("credentials.json", OLDER, ACCOUNT)]
    [InlineData("prefs.json", PROGRESS_5, PROGRESS_6)]
    [InlineData("credentials.json", NO_ID, ACCOUNT)]
    [InlineData("prefs.json", "{}", PROGRESS_6)]
    public void AWholeCopyNewerThanTheFileTakesItsPlaceAndTheFileItReplacesIsKeptAside(string store, string inUse, string saved)
    {
        Leave(store, inUse, minutesAgo: 10);
        DateTime written = File.GetLastWriteTimeUtc(Store(store));
        string copy = store + ".77-0123456789ab.tmp";
        Leave(copy, saved, minutesAgo: 1);
        bool holdsSomething = inUse is not (NO_ID or "{}");

        var notes = Recover(store);

        string replaced = holdsSomething ? $"was kept as {Store(store + ".leftover")}" : "held nothing that the last save does not hold, so it was not kept";
        Assert.Equal([(LogLevel.Warning, $"{Unfinished(copy)} is whole and newer than {Store(store)}, so it is the last save: it took the file's place, " +
                                         $"and the file it replaced {replaced}")], notes);
        Assert.Equal(saved, File.ReadAllText(Store(store)));
        Assert.Equal(holdsSomething ? [store, store + ".leftover"] : [store], Entries);
        if (!holdsSomething) return;
        Assert.Equal(inUse, File.ReadAllText(Store(store + ".leftover")));
        // Kept as the save it is: what the next run weighs it by.
        Assert.Equal(written, File.GetLastWriteTimeUtc(Store(store + ".leftover")));
    }

    /// <summary>
    /// A run killed after it kept the file aside and before the copy took its place: the next run
    /// finds the file kept already, and finishes the move without a second copy of it.
    /// </summary>
    [Fact]
    public void AMoveCutShortAfterTheFileWasKeptAsideIsFinishedWithoutASecondCopy()
    {
        Leave("credentials.json", OLDER, minutesAgo: 10);
        Leave("credentials.json.leftover", OLDER);
        File.SetLastWriteTimeUtc(Store("credentials.json.leftover"), File.GetLastWriteTimeUtc(Store("credentials.json")));
        Leave("credentials.json.5-0123456789ab.tmp", ACCOUNT, minutesAgo: 1);

        var notes = Recover("credentials.json");

        Assert.Equal([(LogLevel.Warning, $"{Unfinished("credentials.json.5-0123456789ab.tmp")} is whole and newer than {Store("credentials.json")}, so it is the last " +
                                         $"save: it took the file's place, and the file it replaced is kept as {Store("credentials.json.leftover")}")], notes);
        Assert.Equal(["credentials.json", "credentials.json.leftover"], Entries);
        Assert.Equal((ACCOUNT, OLDER), (File.ReadAllText(Store("credentials.json")), File.ReadAllText(Store("credentials.json.leftover"))));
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
        Leave("credentials.json.1-bbbbbbbbbbbb.tmp", "{\"version\":1,\"entries\":{\"password131122\":\"pw-9\",\"uuid131122\":\"4242\"}}", minutesAgo: 6);

        var notes = Recover("credentials.json");

        Assert.Equal(
            [
                $"{Unfinished("credentials.json.1-aaaaaaaaaaaa.tmp")} held nothing that {Store("credentials.json")} does not hold; it was removed",
                $"{Unfinished("credentials.json.1-bbbbbbbbbbbb.tmp")} held nothing that {Store("credentials.json")} and the files kept aside beside it do not hold; it was removed",
            ],
            notes.Select(n => n.Text));
        Assert.Equal(["credentials.json", "credentials.json.leftover"], Entries);
    }

    /// <summary>Only a copy that is not whole, or older than the file, is kept aside: the file stays the one in use.</summary>
    [Theory]
    [InlineData("credentials.json", CUT_SHORT, 1, "it is not whole: it does not read as a file of the store")]
    [InlineData("credentials.json", ACCOUNT, 20, "it is older than {store}")]
    [InlineData("prefs.json", "{\n  \"match_count\": {\n    \"type\": \"int\",\n    \"va", 1, "it is not whole: it does not read as a file of the store")]
    [InlineData("prefs.json", PROGRESS_6, 20, "it is older than {store}")]
    public void ACopyNotWholeOrOlderThanTheFileIsKeptAside(string store, string left, int minutesAgo, string why)
    {
        string inUse = store == "prefs.json" ? PROGRESS_5 : OLDER;
        Leave(store, inUse, minutesAgo: 10);
        string copy = store + ".3-0123456789ab.tmp";
        Leave(copy, left, minutesAgo);

        var notes = Recover(store);

        Assert.Equal([(LogLevel.Warning, $"{Unfinished(copy)} is not the last save ({why.Replace("{store}", Store(store))}); it was kept as {Store(store + ".leftover")}")], notes);
        Assert.Equal((inUse, left), (File.ReadAllText(Store(store)), File.ReadAllText(Store(store + ".leftover"))));
    }

    /// <summary>
    /// Several runs were killed in their saves, the newest last: whatever their names' order, the
    /// newest takes the missing file's place, an older one that holds the same is removed and one
    /// that differs is kept aside; an empty newest gives way to the newest that holds something.
    /// </summary>
    [Theory]
    [InlineData("credentials.json.1-aaaaaaaaaaaa.tmp", "credentials.json.1-bbbbbbbbbbbb.tmp")]
    [InlineData("credentials.json.1-bbbbbbbbbbbb.tmp", "credentials.json.1-aaaaaaaaaaaa.tmp")]
    public void OfSeveralCopiesTheNewestIsTheLastSave(string older, string newer)
    {
        Leave(older, OLDER, minutesAgo: 30);
        Leave(newer, ACCOUNT, minutesAgo: 10);
        Leave("credentials.json.2-cccccccccccc.tmp", ACCOUNT, minutesAgo: 20);
        Leave("credentials.json.3-dddddddddddd.tmp", "", minutesAgo: 1);

        var notes = Recover("credentials.json");

        Assert.Equal(ACCOUNT, File.ReadAllText(Store("credentials.json")));
        Assert.Equal(OLDER, File.ReadAllText(Store("credentials.json.leftover")));
        Assert.Equal(["credentials.json", "credentials.json.leftover"], Entries);
        Assert.Equal(
            [
                $"{Unfinished("credentials.json.3-dddddddddddd.tmp")} is empty (the run ended before it wrote anything), so it held nothing; it was removed",
                $"{Unfinished(newer)} was put in place of the missing {Store("credentials.json")}",
                $"{Unfinished("credentials.json.2-cccccccccccc.tmp")} held what {Store("credentials.json")} holds; it was removed",
                $"{Unfinished(older)} is not the last save (a newer one took the file's place); it was kept as {Store("credentials.json.leftover")}",
            ],
            notes.Select(n => n.Text));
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

        Assert.Equal([(LogLevel.Error, $"{Unfinished(copy)} is left where it is: {store} cannot be read ({why.Replace("{folder}", scratch.Path)}), and a copy is never " +
                                       $"weighed against a file that cannot be read; the run does not start until {store} can be read")], notes);
        Assert.Equal(before, Entries);
        Assert.Equal(ACCOUNT, File.ReadAllText(Store(copy)));

        if (kind == OddFiles.FOLDER) Directory.Delete(store, recursive: true);
        else File.Delete(store);
        Assert.Equal([(LogLevel.Warning, $"{Unfinished(copy)} was put in place of the missing {store}")], Recover("credentials.json"));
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
    /// at most the bound is kept, the newest, one of each content; the rest is removed, each named
    /// once. The next run finds nothing to say.
    /// </summary>
    [Fact]
    public void WhatIsKeptAsideStaysWithinTheBoundTheNewestOnceEach()
    {
        string Account(int n) => "{\"version\":1,\"entries\":{\"password131122\":\"pw-" + n + "\",\"uuid131122\":\"" + n + "\"}}";
        Leave("credentials.json", ACCOUNT, minutesAgo: 1);
        // An earlier build's pile: one kept per run, the oldest first, one the same as the file.
        for (int n = 0; n < 40; n++) Leave("credentials.json.leftover" + (n == 0 ? "" : n.ToString(System.Globalization.CultureInfo.InvariantCulture)), Account(n), minutesAgo: 200 - n);
        Leave("credentials.json.leftover38", ACCOUNT, minutesAgo: 162);
        // This build's copies older than the file: one the same as a kept one, two new.
        Leave("credentials.json.1-aaaaaaaaaaaa.tmp", Account(39), minutesAgo: 161.5);
        Leave("credentials.json.1-bbbbbbbbbbbb.tmp", Account(100), minutesAgo: 50);
        Leave("credentials.json.1-cccccccccccc.tmp", Account(101), minutesAgo: 300);

        var notes = Recover("credentials.json");

        var kept = Entries.Where(e => e.StartsWith("credentials.json.leftover", StringComparison.Ordinal)).ToArray();
        Assert.Equal(["credentials.json.leftover37", "credentials.json.leftover39", "credentials.json.leftover40"], kept);
        Assert.Equal([Account(37), Account(39), Account(100)], kept.Select(e => File.ReadAllText(Store(e))));
        Assert.Equal(ACCOUNT, File.ReadAllText(Store("credentials.json")));
        Assert.DoesNotContain(Entries, e => e.EndsWith(".tmp", StringComparison.Ordinal));
        Assert.All(notes, n => Assert.Equal(LogLevel.Warning, n.Level));
        // Each file that was there and is not kept as it was is named once; the kept ones of earlier runs were named when they were kept.
        Assert.Equal(40 - 2 + 3, notes.Count);
        Assert.Equal(notes.Count, notes.Select(n => n.Text[..n.Text.IndexOf(',')]).Distinct().Count());
        var texts = notes.Select(n => n.Text).ToArray();
        string bound = $"at most 3 files are kept aside beside {Store("credentials.json")}, the newest";
        Assert.Contains($"{Unfinished("credentials.json.1-bbbbbbbbbbbb.tmp")} is not the last save (it is older than {Store("credentials.json")}); it was kept as {Store("credentials.json.leftover40")}", texts);
        Assert.Contains($"{Unfinished("credentials.json.1-aaaaaaaaaaaa.tmp")} held what {Store("credentials.json.leftover39")} holds; it was removed", texts);
        Assert.Contains($"{Store("credentials.json.leftover38")}, kept aside by an earlier run, held what {Store("credentials.json")} holds; it was removed", texts);
        Assert.Contains($"{Store("credentials.json.leftover")}, kept aside by an earlier run, was removed: {bound}", texts);
        Assert.Contains($"{Unfinished("credentials.json.1-cccccccccccc.tmp")} is not the last save (it is older than {Store("credentials.json")}); {bound}, so it was removed", texts);

        Assert.Empty(Recover("credentials.json"));
    }
}
