using System.Runtime.Versioning;
using System.Text;

namespace Platform.Tests.Core;

public sealed class PrefsTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "prefs-test-" + Guid.NewGuid().ToString("N"));
    private Host host;

    public PrefsTests() => host = Restart();

    private Host Restart()
    {
        host?.Dispose();
        host = new Host(new HostOptions { PersistentDataPath = folder });
        return host;
    }

    private string PrefsFile => Path.Combine(folder, "prefs.json");

    public void Dispose()
    {
        host.Dispose();
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    public static TheoryData<bool> Saves => new() { true, false };

    /// <summary>The file holds the account id; a file an older build left readable by all is replaced by an owner-only one.</summary>
    [UnixFact]
    // The analyser cannot see the skip on Windows.
    [UnsupportedOSPlatform("windows")]
    public void ThePreferencesFileIsReadableByItsOwnerOnly()
    {
        const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        Prefs.SetString("uuid131122", "account");
        Prefs.Save();
        Assert.Equal(ownerOnly, File.GetUnixFileMode(PrefsFile));

        File.SetUnixFileMode(PrefsFile, ownerOnly | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        Restart();
        Prefs.SetInt("MatchCount", 1);
        Prefs.Save();

        Assert.Equal(ownerOnly, File.GetUnixFileMode(PrefsFile));
        Restart();
        Assert.Equal("account", Prefs.GetString("uuid131122"));
    }

    [Fact]
    public void TwoProgramsSavingTheSameFolderAtOnceBothSucceed()
    {
        // Two stores on one file stand for two programs sharing a data folder.
        var stores = new[] { new PreferenceStore(PrefsFile), new PreferenceStore(PrefsFile) };
        int errors = 0;
        Action<LogEntry> count = e => { if (e.Level >= LogLevel.Error) Interlocked.Increment(ref errors); };
        Log.MessageLogged += count;
        try
        {
            Parallel.For(0, 2, i =>
            {
                for (int n = 0; n < 200; n++)
                {
                    stores[i].Set("writer" + i, n);
                    stores[i].Save();
                }
            });
        }
        finally
        {
            Log.MessageLogged -= count;
        }

        Assert.Equal(0, errors);
        Assert.Single(Directory.GetFiles(folder));
        // The last save wins whole: one writer's final value, never a mix or a broken file.
        var read = new PreferenceStore(PrefsFile);
        Assert.Equal(199, System.Math.Max(read.GetInt("writer0", -1), read.GetInt("writer1", -1)));
    }

    [Theory]
    [MemberData(nameof(Saves))]
    public void PreferencesSurviveARestartOnlyWhenSaved(bool save)
    {
        Prefs.SetInt("level", 7);
        Prefs.SetFloat("volume", 0.35f);
        Prefs.SetString("name", "Ünïcode \"quoted\" name");
        if (save) Prefs.Save();
        Prefs.SetInt("unsaved", 1);

        Restart();

        Assert.Equal(save, Prefs.HasKey("level"));
        Assert.Equal(save ? 7 : 0, Prefs.GetInt("level"));
        Assert.Equal(save ? 0.35f : 0.5f, Prefs.GetFloat("volume", 0.5f));
        Assert.Equal(save ? "Ünïcode \"quoted\" name" : "none", Prefs.GetString("name", "none"));
        Assert.False(Prefs.HasKey("unsaved"));
        Assert.Equal(folder, DataPaths.PersistentDataPath);
    }

    [Fact]
    public void DeletedKeysStayDeletedAfterSaving()
    {
        Prefs.SetInt("a", 1);
        Prefs.SetInt("b", 2);
        Prefs.Save();
        Prefs.DeleteKey("a");
        Prefs.Save();
        Restart();
        Assert.False(Prefs.HasKey("a"));
        Assert.Equal(2, Prefs.GetInt("b"));
        Prefs.DeleteAll();
        Prefs.Save();
        Restart();
        Assert.False(Prefs.HasKey("b"));
    }

    [Theory]
    [InlineData("int", "float", 0f)]
    [InlineData("float", "int", 0f)]
    [InlineData("string", "int", 0f)]
    public void AValueReadAsAnotherTypeGivesTheDefault(string written, string read, float expected)
    {
        if (written == "int") Prefs.SetInt("k", 3);
        if (written == "float") Prefs.SetFloat("k", 3.5f);
        if (written == "string") Prefs.SetString("k", "3");
        float value = read == "int" ? Prefs.GetInt("k") : Prefs.GetFloat("k");
        Assert.Equal(expected, value);
    }

    public static TheoryData<string> CorruptFiles => new()
    {
        "",
        "{",
        "not json at all",
        "[1, 2, 3]",
        "null",
        "{\"level\": {\"type\": \"int\", \"value\": 3}, \"level\": {\"type\": \"int\", \"value\": 4}}",
        "\u0000\u0001\u0002",
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void ACorruptPreferencesFileLogsAWarningAndKeepsTheFileAside(string content)
    {
        host.Dispose();
        Directory.CreateDirectory(folder);
        File.WriteAllText(PrefsFile, content);
        Restart();
        using var logs = new LogCapture();
        Assert.False(Prefs.HasKey("level"));
        var warnings = logs.Texts(LogLevel.Warning).ToArray();

        Assert.Single(warnings);
        Assert.StartsWith("Preferences: " + PrefsFile + " could not be read", warnings[0]);
        Assert.Empty(logs.Errors);
        Prefs.SetInt("fresh", 1);
        Prefs.Save();
        Assert.Equal(content, File.ReadAllText(PrefsFile + ".corrupt"));
        Restart();
        Assert.Equal(1, Prefs.GetInt("fresh"));
    }

    /// <summary>
    /// A damaged file is named with why in plain words, not in the parser's: an empty one as empty,
    /// a broken one with where it breaks counted from 1, a stray byte with its offset.
    /// </summary>
    [Theory]
    [InlineData("", "it is empty")]
    [InlineData(" \n ", "it is empty")]
    [InlineData("{\"level\": }", "it is no valid JSON at line 1, byte 11: '}' is an invalid start of a value")]
    [InlineData("{\n\"level\" 3}", "it is no valid JSON at line 2, byte 9: '3' is invalid after a property name. Expected a ':'")]
    [InlineData("[1, 2, 3]", "it holds no JSON object")]
    [InlineData("\uFEFF{\"a\": \"\u00FF\"}", "byte 0xC3 at offset 10 is no part of a UTF-8 character")]
    public void ADamagedFileIsNamedWithWhyInPlainWords(string content, string reason)
    {
        host.Dispose();
        Directory.CreateDirectory(folder);
        byte[] bytes = Encoding.UTF8.GetBytes(content);
        // The one stray byte: the first of a two-byte character without its second.
        if (content.Contains('\u00FF')) bytes = [.. bytes.AsSpan(0, bytes.Length - 3), .. "\"}"u8];
        File.WriteAllBytes(PrefsFile, bytes);
        Restart();
        using var logs = new LogCapture();

        Assert.False(Prefs.HasKey("level"));
        Assert.Equal($"Preferences: {PrefsFile} could not be read ({reason}); it was kept as {PrefsFile}.corrupt and the store starts empty.",
            Assert.Single(logs.Texts(LogLevel.Warning)));
    }

    /// <summary>Bytes that are no UTF-8 (here in the account id) would read as replacement characters and be saved back.</summary>
    [Fact]
    public void AFileThatIsNoUtf8IsKeptAsideNotReadAsReplacementCharacters()
    {
        host.Dispose();
        Directory.CreateDirectory(folder);
        byte[] damaged = [.. "{\"uuid131122\": {\"type\": \"string\", \"value\": \""u8, 0x31, 0xFF, 0xFE, 0x32, .. "\"}}"u8];
        File.WriteAllBytes(PrefsFile, damaged);
        Restart();
        using var logs = new LogCapture();

        Assert.False(Prefs.HasKey("uuid131122"));
        Assert.StartsWith("Preferences: " + PrefsFile + " could not be read", Assert.Single(logs.Texts(LogLevel.Warning)));
        Assert.Equal(damaged, File.ReadAllBytes(PrefsFile + ".corrupt"));
    }

    /// <summary>Each damaged file is kept under a name of its own; the same damage read twice is kept once.</summary>
    [Fact]
    public void ALaterDamageNeverOverwritesAnEarlierCopy()
    {
        string[] damages = ["{\"uuid131122\": ", "[\"second\"]", "[\"second\"]", ""];
        foreach (string content in damages)
        {
            host.Dispose();
            Directory.CreateDirectory(folder);
            File.WriteAllText(PrefsFile, content);
            Restart();
            Assert.False(Prefs.HasKey("uuid131122"));
            Prefs.SetInt("fresh", 1);
            Prefs.Save();
        }

        Assert.Equal("{\"uuid131122\": ", File.ReadAllText(PrefsFile + ".corrupt"));
        Assert.Equal("[\"second\"]", File.ReadAllText(PrefsFile + ".corrupt1"));
        Assert.Equal("", File.ReadAllText(PrefsFile + ".corrupt2"));
        Assert.False(File.Exists(PrefsFile + ".corrupt3"));
    }

    /// <summary>
    /// Damage after damage keeps no pile: at most three damaged copies stay beside the file, the
    /// latest kept, numbered in the order they were kept, and each one removed is named.
    /// </summary>
    [Fact]
    public void ManyDamagedFilesKeepABoundedFewCopiesTheLatestKept()
    {
        var warnings = new List<string>();
        for (int n = 0; n < 10; n++)
        {
            host.Dispose();
            Directory.CreateDirectory(folder);
            File.WriteAllText(PrefsFile, "{\"damage\": " + n);
            Restart();
            using var logs = new LogCapture();
            Assert.False(Prefs.HasKey("damage"));
            Prefs.SetInt("fresh", n);
            Prefs.Save();
            warnings.AddRange(logs.Texts(LogLevel.Warning));
        }

        Assert.Equal([PrefsFile + ".corrupt7", PrefsFile + ".corrupt8", PrefsFile + ".corrupt9"],
            Directory.GetFiles(folder, "prefs.json.corrupt*").Order(StringComparer.Ordinal));
        Assert.Equal("{\"damage\": 9", File.ReadAllText(PrefsFile + ".corrupt9"));
        Assert.Contains($"Preferences: {PrefsFile}.corrupt, a damaged copy of prefs.json kept earlier, was removed: at most 3 are kept beside it, the latest kept.", warnings);
        Assert.Equal(7, warnings.Count(w => w.Contains("kept earlier, was removed", StringComparison.Ordinal)));
    }

    /// <summary>
    /// A file that cannot be read (a folder in its place stands for one another user owns), or a
    /// damaged one that cannot be kept aside (a folder holds the name its copy is written under first), would lose the
    /// player's progress to the next save: it is left as it is, the store says which file and why,
    /// and no save writes over it. Good entries still read.
    /// </summary>
    [Theory]
    [InlineData("unreadable", null, "could not be read (", 0)]
    [InlineData("damaged", "{\"Exp\": {\"type\": \"int\", \"value\": 4}, \"uuid131122\": {\"type\": \"str", "and it could not be kept aside (", 0)]
    [InlineData("an unreadable entry", "{\"Exp\": {\"type\": \"int\", \"value\": 4}, \"bad\": 12}", "(bad), and it could not be kept aside (", 4)]
    public void AFileThatCannotBeReadOrKeptAsideIsNeverWrittenOver(string what, string? content, string why, int exp)
    {
        LogGuard.Require("it is left untouched and nothing new is stored.");
        LogGuard.Expect("the changes are kept in memory only");
        host.Dispose();
        Directory.CreateDirectory(folder);
        if (content == null) Directory.CreateDirectory(PrefsFile);
        else
        {
            File.WriteAllText(PrefsFile, content);
            Directory.CreateDirectory(PrefsFile + ".corrupt" + KeptFiles.PARTIAL_SUFFIX);
        }
        Restart();
        using var logs = new LogCapture();

        Assert.True(Prefs.IsBlocked, what);
        Assert.Equal(exp, Prefs.GetInt("Exp"));
        Prefs.SetInt("MatchCount", 9);
        Prefs.Save();
        Prefs.Save();

        var errors = logs.Texts(LogLevel.Error).ToArray();
        Assert.Equal(2, errors.Length);
        Assert.StartsWith("Preferences: " + PrefsFile + " ", errors[0]);
        Assert.Contains(why, errors[0]);
        Assert.Equal("Preferences: " + PrefsFile + " is left untouched; the changes are kept in memory only.", errors[1]);
        if (content == null) Assert.True(Directory.Exists(PrefsFile));
        else Assert.Equal(content, File.ReadAllText(PrefsFile));
        Assert.Equal(content == null ? [] : [PrefsFile], Directory.GetFiles(folder));
    }

    public static TheoryData<string> BadEntries => new()
    {
        "{\"type\": \"int\", \"value\": \"seven\"}",
        "{\"type\": \"int\", \"value\": 1.5}",
        "{\"type\": \"float\", \"value\": {}}",
        "{\"type\": 3, \"value\": 1}",
        "{\"type\": \"colour\", \"value\": 1}",
        "{\"value\": 1}",
        "12",
    };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void ABadEntryIsSkippedWithAWarningAndTheGoodOnesAreKept(string entry)
    {
        host.Dispose();
        Directory.CreateDirectory(folder);
        File.WriteAllText(PrefsFile,
            "{\"good\": {\"type\": \"int\", \"value\": 5}, \"bad\": " + entry + ", \"also\": {\"type\": \"string\", \"value\": \"x\"}}");
        Restart();
        using var logs = new LogCapture();

        Assert.Equal(5, Prefs.GetInt("good"));
        Assert.Equal("x", Prefs.GetString("also"));
        Assert.False(Prefs.HasKey("bad"));
        var warning = Assert.Single(logs.Texts(LogLevel.Warning));
        Assert.Contains("(bad)", warning);
        Assert.True(File.Exists(PrefsFile + ".corrupt"));
    }
}
