using Testing;

namespace Platform.Tests.Core;

/// <summary>
/// What the run holding the stored files makes of the copies that runs killed in a save left
/// beside them: whatever their name and whatever process now has the number in it, each is dealt
/// with and said; an empty one is removed; of several the newest is the last save.
/// </summary>
public sealed class StoredFileLeftoversTests : IDisposable
{
    private const string ACCOUNT = "{\"version\":1,\"entries\":{\"password131122\":\"pw-left\",\"uuid131122\":\"4242\"}}";
    private const string OLDER = "{\"version\":1,\"entries\":{\"password131122\":\"pw-old\",\"uuid131122\":\"1111\"}}";

    private readonly ScratchFolder scratch = new("stored-leftovers-");

    public StoredFileLeftoversTests() => Directory.CreateDirectory(scratch.Path);

    public void Dispose() => scratch.Dispose();

    private string Store(string name) => Path.Combine(scratch.Path, name);

    private string[] Entries => Directory.GetFileSystemEntries(scratch.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    private void Leave(string name, string text, int minutesAgo = 0)
    {
        File.WriteAllText(Store(name), text);
        File.SetLastWriteTimeUtc(Store(name), DateTime.UtcNow.AddMinutes(-minutesAgo));
    }

    /// <summary>
    /// The copy a killed run left holds the only account there is: found under any name of the
    /// file's copies (this build's with the number of a process that still runs, of the first
    /// process, or of this one; an earlier build's; odd ones), it takes the missing file's place.
    /// </summary>
    [Theory]
    [InlineData("credentials.json", "credentials.json.{self}-0123456789ab.tmp")]
    [InlineData("credentials.json", "credentials.json.1-0123456789ab.tmp")]
    [InlineData("credentials.json", "credentials.json.12345.tmp")]
    [InlineData("credentials.json", "credentials.json.4242-0123456789AB.tmp")]
    [InlineData("credentials.json", "credentials.json.99999999999-0123456789ab.tmp")]
    [InlineData("credentials.json", "credentials.json.4242-0123.tmp")]
    [InlineData("credentials.json", "credentials.json.tmp")]
    [InlineData("prefs.json", "prefs.json.0123456789abcdef0123456789abcdef.tmp")]
    public void ACopyUnderAnyNameOfTheFilesCopiesTakesTheMissingFilesPlace(string store, string left)
    {
        string copy = left.Replace("{self}", Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Leave(copy, ACCOUNT);

        var notes = StoredFileLeftovers.Recover(Store(store));

        Assert.Equal([(LogLevel.Warning, $"{Store(copy)}, the unfinished save of a run that ended, was put in place of the missing {Store(store)}")], notes);
        Assert.Equal(ACCOUNT, File.ReadAllText(Store(store)));
        Assert.Equal([store], Entries);
    }

    /// <summary>Files beside the store that are no copy of its saves are none of its business.</summary>
    [Fact]
    public void FilesThatAreNoCopyOfTheStoresSavesAreLeftAlone()
    {
        string[] others = ["credentials.json.corrupt", "credentials.json.leftover", "credentials.jsontmp", "credentials.json2.1-0123456789ab.tmp", "prefs.json.1-0123456789ab.tmp"];
        foreach (string other in others) Leave(other, ACCOUNT);

        Assert.Empty(StoredFileLeftovers.Recover(Store("credentials.json")));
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
        if (storeThere) Leave("prefs.json", OLDER);
        Leave("prefs.json.7-0123456789ab.tmp", "");

        var notes = StoredFileLeftovers.Recover(Store("prefs.json"));

        string copy = Store("prefs.json.7-0123456789ab.tmp");
        Assert.Equal([(LogLevel.Warning, $"{copy}, the unfinished save of a run that ended, is empty (the run ended before it wrote anything), so it held nothing; it was removed")], notes);
        Assert.Equal(storeThere ? ["prefs.json"] : [], Entries);
        if (storeThere) Assert.Equal(OLDER, File.ReadAllText(Store("prefs.json")));
    }

    /// <summary>A copy of the store's own bytes is removed, as said; the store keeps them.</summary>
    [Fact]
    public void ACopyHoldingWhatTheFileHoldsIsRemoved()
    {
        Leave("credentials.json", ACCOUNT);
        Leave("credentials.json.9-0123456789ab.tmp", ACCOUNT);

        var notes = StoredFileLeftovers.Recover(Store("credentials.json"));

        Assert.Equal([(LogLevel.Info, $"{Store("credentials.json.9-0123456789ab.tmp")}, the unfinished save of a run that ended, held what {Store("credentials.json")} holds; it was removed")], notes);
        Assert.Equal(["credentials.json"], Entries);
        Assert.Equal(ACCOUNT, File.ReadAllText(Store("credentials.json")));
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

        var notes = StoredFileLeftovers.Recover(Store("credentials.json"));

        Assert.Equal(ACCOUNT, File.ReadAllText(Store("credentials.json")));
        Assert.Equal(OLDER, File.ReadAllText(Store("credentials.json.leftover")));
        Assert.Equal(["credentials.json", "credentials.json.leftover"], Entries);
        Assert.Equal(
            [
                $"{Store("credentials.json.3-dddddddddddd.tmp")}, the unfinished save of a run that ended, is empty (the run ended before it wrote anything), so it held nothing; it was removed",
                $"{Store(newer)}, the unfinished save of a run that ended, was put in place of the missing {Store("credentials.json")}",
                $"{Store("credentials.json.2-cccccccccccc.tmp")}, the unfinished save of a run that ended, held what {Store("credentials.json")} holds; it was removed",
                $"{Store(older)}, the unfinished save of a run that ended, differs from {Store("credentials.json")}; it was kept as {Store("credentials.json.leftover")}",
            ],
            notes.Select(n => n.Text));
    }
}
