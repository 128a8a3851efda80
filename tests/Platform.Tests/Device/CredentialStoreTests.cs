using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Platform.Tests.DeviceLayer;

public sealed class CredentialStoreTests : IDisposable
{
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "credential-tests-" + Guid.NewGuid().ToString("N"));

    private Host StartHost() => new(new HostOptions { PersistentDataPath = folder });

    private string StoreFile => Path.Combine(folder, CredentialStore.FileName);

    [Fact]
    public void SecretsSurviveARestartAndDeletedOnesStayGone()
    {
        using (StartHost())
        {
            Assert.Null(Credentials.Get("password131122"));
            Credentials.Set("password131122", "first");
            Credentials.Set("password131122", "s3cr\"et\n密码");
            Credentials.Set("token", "t");
            Assert.True(Credentials.Delete("token"));
            Assert.False(Credentials.Delete("token"));
        }

        using (StartHost())
        {
            Assert.Equal("s3cr\"et\n密码", Credentials.Get("password131122"));
            Assert.False(Credentials.Has("token"));
            Assert.False(Prefs.HasKey("password131122"));
        }
    }

    [UnixFact]
    // The analyser cannot see the skip on Windows.
    [UnsupportedOSPlatform("windows")]
    public void TheStoreFileIsReadableByItsOwnerOnly()
    {
        using var host = StartHost();
        Credentials.Set("password131122", "one");
        Assert.Equal(OwnerOnly, File.GetUnixFileMode(StoreFile));

        // A leftover temporary file with a wide mode must not pass its mode on.
        File.WriteAllText(StoreFile + ".tmp", "");
        File.SetUnixFileMode(StoreFile + ".tmp", OwnerOnly | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        Credentials.Set("password131122", "two");
        Assert.Equal(OwnerOnly, File.GetUnixFileMode(StoreFile));
    }

    [UnixFact]
    // The analyser cannot see the skip on Windows.
    [UnsupportedOSPlatform("windows")]
    public void AStoreFileOthersCanReadIsRestrictedWhenLoaded()
    {
        using (StartHost()) Credentials.Set("password131122", "kept");
        File.SetUnixFileMode(StoreFile, OwnerOnly | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        using var host = StartHost();
        using var log = new LogCapture();
        Assert.Equal("kept", Credentials.Get("password131122"));

        Assert.Equal(OwnerOnly, File.GetUnixFileMode(StoreFile));
        Assert.Contains(log.Texts(LogLevel.Warning), t => t.Contains("restricted to its owner"));
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int link(string existing, string newName);

    /// <summary>
    /// A store file others can read that has a second name (a backup made as a hard link) shares
    /// its mode with it: the store takes a fresh file of its own, its owner's only, and the other
    /// name keeps its bytes and its mode.
    /// </summary>
    [UnixFact]
    // The analyser cannot see the skip on Windows.
    [UnsupportedOSPlatform("windows")]
    public void AStoreFileWithASecondNameGetsAFreshFileOfItsOwnAndTheOtherNameIsLeftAsItWas()
    {
        using (StartHost()) Credentials.Set("password131122", "kept");
        const UnixFileMode shared = OwnerOnly | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        File.SetUnixFileMode(StoreFile, shared);
        string backup = Path.Combine(folder, "credentials.json.backup");
        Assert.Equal(0, link(StoreFile, backup));
        byte[] bytes = File.ReadAllBytes(StoreFile);

        using var host = StartHost();
        using var log = new LogCapture();
        Assert.Equal("kept", Credentials.Get("password131122"));

        Assert.Equal((OwnerOnly, shared), (File.GetUnixFileMode(StoreFile), File.GetUnixFileMode(backup)));
        Assert.Equal(bytes, File.ReadAllBytes(StoreFile));
        Assert.Equal(bytes, File.ReadAllBytes(backup));
        Assert.Equal((1u, 1u), (FileKinds.LinkCountOf(StoreFile), FileKinds.LinkCountOf(backup)));
        Assert.Equal([$"Credential store: {StoreFile} could be read by other users; it shared its mode with 1 other name(s), so a copy readable " +
                      "by its owner only took its place, and the other names were left as they were."], log.Texts(LogLevel.Warning));
    }

    /// <summary>
    /// A secret whose save failed is held in memory only: setting it again writes it, and only then
    /// does the store say the file holds it.
    /// </summary>
    [Fact]
    public void ASecretWhoseSaveFailedIsWrittenWhenItIsSetAgain()
    {
        LogGuard.Require($"Credential store: could not be saved to {StoreFile}: No space left on device");
        bool full = true;
        FileStream Open(string temp, FileStreamOptions options) => full ? throw new IOException("No space left on device") : new FileStream(temp, options);
        using (new Host(new HostOptions { PersistentDataPath = folder, StoredFileStreams = Open }))
        {
            Assert.False(Credentials.Set("password131122", "hunter2"));
            Assert.Equal("No space left on device", Credentials.Store.SaveProblem);
            full = false;
            Assert.True(Credentials.Set("password131122", "hunter2"));
            Assert.Null(Credentials.Store.SaveProblem);
        }

        using (StartHost()) Assert.Equal("hunter2", Credentials.Get("password131122"));
    }

    /// <summary>The error says why the store is unread in plain words, and where it breaks, but quotes none of it.</summary>
    [Theory]
    [InlineData("{\"entries\": {\"password131122\": \"hunter2\"", "it is no valid JSON at line 1, byte 41")]
    [InlineData("hunter2", "it is no valid JSON at line 1, byte 1")]
    [InlineData("", "it is empty")]
    [InlineData("[\"hunter2\"]", "it holds no entries object")]
    [InlineData("{\"entries\": \"hunter2\"}", "it holds no entries object")]
    public void AnUnreadableStoreIsKeptAsideLoggedWithoutItsContentAndReplaced(string content, string reason)
    {
        LogGuard.Expect("; it was kept as");
        Directory.CreateDirectory(folder);
        File.WriteAllText(StoreFile, content);
        LogCapture log;
        using (StartHost())
        {
            // A host starts with fresh log listeners; the store is read at its first use.
            log = new LogCapture();
            Assert.Null(Credentials.Get("password131122"));
            Credentials.Set("password131122", "fresh");
        }

        var error = Assert.Single(log.Errors);
        Assert.Equal($"Credential store: {StoreFile} could not be read ({reason}); it was kept as {StoreFile}.corrupt and the store starts empty.", error.Text);
        Assert.DoesNotContain(log.Entries, e => e.Text.Contains("hunter2") || e.Text.Contains("fresh"));
        Assert.Equal(content, File.ReadAllText(StoreFile + ".corrupt"));
        using (StartHost()) Assert.Equal("fresh", Credentials.Get("password131122"));
    }

    /// <summary>A secret read with replacement characters would not be the stored one.</summary>
    [Fact]
    public void AStoreThatIsNoUtf8IsKeptAside()
    {
        LogGuard.Require("could not be read (it is no UTF-8 text); it was kept as");
        Directory.CreateDirectory(folder);
        byte[] damaged = [.. "{\"version\":1,\"entries\":{\"password131122\":\"a"u8, 0xC3, 0x28, .. "\"}}"u8];
        File.WriteAllBytes(StoreFile, damaged);
        using var host = StartHost();

        Assert.Null(Credentials.Get("password131122"));
        Assert.Equal(damaged, File.ReadAllBytes(StoreFile + ".corrupt"));
    }

    /// <summary>The temporary file holds every secret; a save that fails must take it away.</summary>
    [Fact]
    public void AFailedSaveLeavesNoTemporaryFile()
    {
        LogGuard.Expect("Credential store: could not be saved");
        using var host = StartHost();
        using var log = new LogCapture();
        Assert.False(Credentials.Has("password131122"));
        // A folder where the store file goes, once the store was read, cannot be replaced by a file, whoever runs the test.
        Directory.CreateDirectory(StoreFile);

        Assert.False(Credentials.Set("password131122", "hunter2"));

        Assert.Contains(log.Texts(LogLevel.Error), t => t.StartsWith("Credential store: could not be saved", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFiles(folder));
        Assert.DoesNotContain(log.Entries, e => e.Text.Contains("hunter2"));
    }

    /// <summary>A folder in the file's place is no empty store: it cannot be read, and nothing is stored over it.</summary>
    [Fact]
    public void AStoreFileThatCannotBeReadIsNeverWrittenOver()
    {
        LogGuard.Require($"{StoreFile} could not be read (it is a folder: move it away); it is left untouched and nothing new is stored.");
        LogGuard.Require($"{StoreFile} is left untouched; the changes are kept in memory only.");
        Directory.CreateDirectory(StoreFile);
        File.WriteAllText(Path.Combine(StoreFile, "inside"), "kept");
        using var host = StartHost();

        Assert.True(Credentials.Store.IsBlocked);
        Assert.False(Credentials.Set("password131122", "new"));
        Assert.Equal("new", Credentials.Get("password131122"));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(StoreFile, "inside")));
        Assert.Empty(Directory.GetFiles(folder));
    }

    /// <summary>Two stores on one file stand for two programs sharing a data folder: neither moves the other's unsaved copy away.</summary>
    [Fact]
    public void TwoProgramsSavingTheSameFolderAtOnceBothSucceed()
    {
        using var host = StartHost();
        var stores = new[] { new CredentialStore(), new CredentialStore() };
        foreach (IHostModule store in stores) store.Attach(host);
        int errors = 0;
        Action<LogEntry> count = e => { if (e.Level >= LogLevel.Error) Interlocked.Increment(ref errors); };
        Log.MessageLogged += count;
        try
        {
            Parallel.For(0, 2, i =>
            {
                for (int n = 0; n < 200; n++) Assert.True(stores[i].Set("writer" + i, n.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            });
        }
        finally
        {
            Log.MessageLogged -= count;
        }

        Assert.Equal(0, errors);
        Assert.Equal([StoreFile], Directory.GetFiles(folder));
        var read = new CredentialStore();
        ((IHostModule)read).Attach(host);
        Assert.Contains("199", new[] { read.Get("writer0"), read.Get("writer1") });
    }

    /// <summary>
    /// An entry that is no text is skipped and the others kept; the file is copied aside before the
    /// next write drops the entry, under a name no earlier copy holds, and the warning names the copy.
    /// </summary>
    [Fact]
    public void AFileWithAnEntryThatIsNotATextIsKeptAsideBeforeItIsWrittenAgain()
    {
        Directory.CreateDirectory(folder);
        const string earlier = "an earlier copy";
        File.WriteAllText(StoreFile + ".corrupt", earlier);
        const string damaged = "{\"version\":1,\"entries\":{\"password131122\":\"ok\",\"pin\":1234}}";
        // Readable by others, as a copy made by hand may be: the copy aside is its owner's only all the same.
        File.WriteAllText(StoreFile, damaged);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(StoreFile, OwnerOnly | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        LogCapture log;
        using (StartHost())
        {
            log = new LogCapture();
            Assert.Equal("ok", Credentials.Get("password131122"));
            Assert.False(Credentials.Has("pin"));
            Credentials.Set("token", "t");
        }

        string warning = Assert.Single(log.Texts(LogLevel.Warning), t => t.Contains("skipped"));
        Assert.Equal($"Credential store: {StoreFile}: the entry pin is not a text and was skipped; the file was kept as {StoreFile}.corrupt1.", warning);
        Assert.DoesNotContain(log.Entries, e => e.Text.Contains("1234") || e.Text.Contains("ok"));
        Assert.Equal(earlier, File.ReadAllText(StoreFile + ".corrupt"));
        Assert.Equal(damaged, File.ReadAllText(StoreFile + ".corrupt1"));
        if (!OperatingSystem.IsWindows()) Assert.Equal(OwnerOnly, File.GetUnixFileMode(StoreFile + ".corrupt1"));
        using (StartHost()) Assert.Equal(("ok", "t"), (Credentials.Get("password131122"), Credentials.Get("token")));
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void AnEmptyKeyIsRefused(string? key)
    {
        using var host = StartHost();
        Assert.Throws<ArgumentException>(() => Credentials.Set(key!, "x"));
        Assert.False(File.Exists(StoreFile));
    }

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }
}
