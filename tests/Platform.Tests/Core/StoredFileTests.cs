using System.Runtime.Versioning;
using System.Text;
using Testing;

namespace Platform.Tests.Core;

/// <summary>
/// What the two stores of the player's (preferences and credentials) share: a file that is not a
/// regular file of their own is refused at once, by name and reason, and never changed; a save is
/// on the disk before it takes the file's place, and one that fails loses nothing.
/// </summary>
public sealed class StoredFileTests : IDisposable
{
    private const string PREFERENCES = "preferences";
    private const string CREDENTIALS = "credentials";
    private const string LINK_TO_A_FILE = "link to a file";
    private const string TOO_LARGE = "file larger than 1 MiB";

    private static readonly TimeSpan ReadLimit = TimeSpan.FromSeconds(10);

    private readonly ScratchFolder scratch = new("stored-file-");
    private Host? host;

    private string Folder => Path.Combine(scratch.Path, "data");

    private static string FileName(string store) => store == PREFERENCES ? Prefs.FileName : CredentialStore.FileName;

    private string StorePath(string store) => Path.Combine(Folder, FileName(store));

    private void Start(Func<string, FileStreamOptions, FileStream>? opens = null)
    {
        host?.Dispose();
        host = new Host(new HostOptions { PersistentDataPath = Folder, StoredFileStreams = opens });
    }

    private static bool IsBlocked(string store) => store == PREFERENCES ? Prefs.IsBlocked : Credentials.Store.IsBlocked;

    /// <summary>Changes the store and saves it; true when the file holds the change.</summary>
    private static bool SaveChange(string store, string value)
    {
        if (store == CREDENTIALS) return Credentials.Set("token", value);
        Prefs.SetString("token", value);
        return Prefs.Save();
    }

    private static string? Stored(string store) => store == PREFERENCES ? Prefs.GetString("token", "") is { Length: > 0 } s ? s : null : Credentials.Get("token");

    public void Dispose()
    {
        host?.Dispose();
        scratch.Dispose();
    }

    /// <summary>Reads the store off the test's thread, so that a read that blocks on a pipe fails the test instead of hanging it.</summary>
    private static bool ReadsAtOnce(string store, string path, out bool blocked)
    {
        var read = Task.Run(() => IsBlocked(store));
        if (read.Wait(ReadLimit))
        {
            blocked = read.Result;
            return true;
        }
        OddFiles.Release(path);
        blocked = false;
        return false;
    }

    public static TheoryData<string, string, string> OddFilesInAStoresPlace()
    {
        var data = new TheoryData<string, string, string>();
        foreach (string store in new[] { PREFERENCES, CREDENTIALS })
        {
            data.Add(store, OddFiles.FOLDER, "it is a folder: move it away");
            data.Add(store, OddFiles.PIPE, "it is a pipe or a device, not a regular file: move it away");
            data.Add(store, OddFiles.ENDLESS_DEVICE, "it is a link to /dev/zero, and a store is a file of its own, never a link: put the file it leads to in its place, or remove the link");
            data.Add(store, OddFiles.DANGLING_LINK, "it is a link to {folder}/nowhere/target, and a store is a file of its own, never a link: put the file it leads to in its place, or remove the link");
            data.Add(store, LINK_TO_A_FILE, "it is a link to {scratch}/elsewhere.json, and a store is a file of its own, never a link: put the file it leads to in its place, or remove the link");
            data.Add(store, TOO_LARGE, "it is larger than 1048576 bytes, the most a store holds: move it away");
        }
        return data;
    }

    /// <summary>
    /// A folder, a pipe, a file over the cap, a link to an endless device, to nothing or to a file
    /// of the player's in a store's place: the store says at once which file and why, keeps nothing over it, and neither
    /// it nor what a link leads to changes (a link's target keeps its mode and bytes, and nothing
    /// is made where a link to nothing points).
    /// </summary>
    [UnixTheory]
    [MemberData(nameof(OddFilesInAStoresPlace))]
    [UnsupportedOSPlatform("windows")]
    public void AStoreFileThatIsNoRegularFileOfItsOwnIsRefusedByNameAndReasonAndLeftAsItIs(string store, string kind, string reason)
    {
        Directory.CreateDirectory(Folder);
        string path = StorePath(store);
        string elsewhere = Path.Combine(scratch.Path, "elsewhere.json");
        const string theirs = "{\"version\":1,\"entries\":{\"token\":\"theirs\"}}";
        const UnixFileMode sharedMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        if (kind == LINK_TO_A_FILE)
        {
            File.WriteAllText(elsewhere, theirs);
            File.SetUnixFileMode(elsewhere, sharedMode);
            File.CreateSymbolicLink(path, elsewhere);
        }
        else if (kind == TOO_LARGE)
        {
            File.WriteAllBytes(path, new byte[(1 << 20) + 1]);
        }
        else
        {
            OddFiles.Make(kind, path);
        }
        string expected = $"{path} could not be read ({reason.Replace("{folder}", Folder).Replace("{scratch}", scratch.Path)}); it is left untouched and nothing new is stored.";
        LogGuard.Require(expected);
        LogGuard.Expect("the changes are kept in memory only");
        Start();

        Assert.True(ReadsAtOnce(store, path, out bool blocked), $"reading the {store} over a {kind} did not end");
        Assert.True(blocked);
        Assert.False(SaveChange(store, "new"));

        if (kind == OddFiles.FOLDER) Assert.True(Directory.Exists(path));
        if (kind is OddFiles.ENDLESS_DEVICE or OddFiles.DANGLING_LINK or LINK_TO_A_FILE) Assert.NotNull(new FileInfo(path).LinkTarget);
        Assert.False(Directory.Exists(Path.Combine(Folder, "nowhere")));
        Assert.Equal([path], Directory.GetFileSystemEntries(Folder));
        if (kind == LINK_TO_A_FILE)
        {
            Assert.Equal(theirs, File.ReadAllText(elsewhere));
            Assert.Equal(sharedMode, File.GetUnixFileMode(elsewhere));
        }
    }

    /// <summary>The most a store's file may hold: 1 MiB.</summary>
    private const int STORE_CAP = 1024 * 1024;

    /// <summary>
    /// A store's file of the cap's size is read whole, and one byte more is refused naming the cap
    /// and what to do, left as it is, and never written over.
    /// </summary>
    [Theory]
    [InlineData(PREFERENCES, 0)]
    [InlineData(PREFERENCES, 1)]
    [InlineData(CREDENTIALS, 0)]
    [InlineData(CREDENTIALS, 1)]
    public void AStoreFileUpToTheCapIsReadAndOneByteMoreIsRefusedNamingIt(string store, int over)
    {
        Directory.CreateDirectory(Folder);
        string path = StorePath(store);
        string document = store == PREFERENCES
            ? "{\"token\": {\"type\": \"string\", \"value\": \"kept\"}}"
            : "{\"version\": 1, \"entries\": {\"token\": \"kept\"}}";
        var bytes = new byte[STORE_CAP + over];
        Array.Fill(bytes, (byte)' ');
        Encoding.UTF8.GetBytes(document).CopyTo(bytes, 0);
        File.WriteAllBytes(path, bytes);
        if (over > 0)
        {
            LogGuard.Require($"{path} could not be read (it is larger than 1048576 bytes, the most a store holds: move it away); it is left untouched and nothing new is stored.");
            LogGuard.Expect("the changes are kept in memory only");
        }
        Start();

        Assert.Equal(over > 0, IsBlocked(store));
        Assert.Equal(over > 0 ? null : "kept", Stored(store));
        Assert.Equal(over == 0, SaveChange(store, "new"));
        if (over > 0) Assert.Equal(bytes, File.ReadAllBytes(path));
    }

    /// <summary>
    /// A pipe or a link to an endless device where a damaged store's copy would go is passed over:
    /// the copy goes under the next name, at once, and the pipe is never opened.
    /// </summary>
    [UnixTheory]
    [InlineData(PREFERENCES, OddFiles.PIPE)]
    [InlineData(PREFERENCES, OddFiles.ENDLESS_DEVICE)]
    [InlineData(CREDENTIALS, OddFiles.PIPE)]
    [InlineData(CREDENTIALS, OddFiles.ENDLESS_DEVICE)]
    public void AnOddFileInTheCopysPlaceIsPassedOver(string store, string kind)
    {
        LogGuard.Expect("could not be read");
        Directory.CreateDirectory(Folder);
        string path = StorePath(store);
        File.WriteAllText(path, "{\"token\": ");
        OddFiles.Make(kind, path + ".corrupt");
        Start();

        Assert.True(ReadsAtOnce(store, path + ".corrupt", out bool blocked), $"keeping the damaged {store} aside past a {kind} did not end");
        Assert.False(blocked);
        Assert.Equal("{\"token\": ", File.ReadAllText(path + ".corrupt1"));
    }

    /// <summary>A file stream that tells when it was flushed to the disk, and can fail its writes as a full disk does.</summary>
    private sealed class WatchedFile(string path, FileStreamOptions options, string final, bool full) : FileStream(path, options)
    {
        public static readonly List<(string Final, bool LandedBefore)> DiskFlushes = [];

        // A derived file stream's every write comes here.
        public override void Write(byte[] buffer, int offset, int count)
        {
            if (full) throw new IOException("No space left on device");
            base.Write(buffer, offset, count);
        }

        public override void Flush(bool flushToDisk)
        {
            base.Flush(flushToDisk);
            if (flushToDisk) lock (DiskFlushes) DiskFlushes.Add((final, File.Exists(final) && File.ReadAllText(final).Contains("second", StringComparison.Ordinal)));
        }
    }

    /// <summary>
    /// Each store's save is on the disk before it takes the file's place, so that a crash leaves
    /// the old file or the new one whole; a save the disk cannot take (full) fails, says so with
    /// the file's name, and leaves the old file as it was and no temporary copy.
    /// </summary>
    [Theory]
    [InlineData(PREFERENCES, false)]
    [InlineData(PREFERENCES, true)]
    [InlineData(CREDENTIALS, false)]
    [InlineData(CREDENTIALS, true)]
    public void ASaveIsOnTheDiskBeforeItLandsAndOneTheDiskCannotTakeLosesNothing(string store, bool full)
    {
        string path = StorePath(store);
        Start();
        Assert.True(SaveChange(store, "first"));
        byte[] before = File.ReadAllBytes(path);
        if (full) LogGuard.Require($"could not be saved to {path}: No space left on device");
        lock (WatchedFile.DiskFlushes) WatchedFile.DiskFlushes.Clear();
        Start((temp, options) => new WatchedFile(temp, options, path, full));

        Assert.Equal(!full, SaveChange(store, "second"));

        lock (WatchedFile.DiskFlushes)
        {
            if (full) Assert.Empty(WatchedFile.DiskFlushes);
            else Assert.Equal([(path, false)], WatchedFile.DiskFlushes);
        }
        if (full) Assert.Equal(before, File.ReadAllBytes(path));
        else Assert.Contains("second", Encoding.UTF8.GetString(File.ReadAllBytes(path)));
        Assert.Equal([path], Directory.GetFiles(Folder));
        Start();
        Assert.Equal(full ? "first" : "second", Stored(store));
    }
}
