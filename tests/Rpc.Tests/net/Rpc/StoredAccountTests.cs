using System.Text;
using Wire = Peers.Rpc.Wire;

namespace Rpc.Tests.Net.Rpc;

/// <summary>The stored account across restarts of the game on one data folder, with one of its files damaged in between.</summary>
public sealed class StoredAccountTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "stored-account-" + Guid.NewGuid().ToString("N"));

    private RpcLinkFixture Start() => new(gateway: true, options: new HostOptions { PersistentDataPath = folder });

    private string PrefsFile => Path.Combine(folder, "prefs.json");

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    /// <summary>
    /// A damaged preferences file starts with defaults; the account must still log in as itself
    /// rather than ask for a new one, which would replace the password. Written as Latin-1, so
    /// "\u00ff" is a byte that is no UTF-8.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"uuid131122\": {\"type\": \"string\", \"va")]
    [InlineData("{\"uuid131122\": {\"type\": \"int\", \"value\": 555}}")]
    [InlineData("[\"555\"]")]
    [InlineData("{\"uuid131122\": {\"type\": \"string\", \"value\": \"555\"}, \"uuid131122\": {\"type\": \"string\", \"value\": \"555\"}}")]
    [InlineData("{\"uuid131122\": {\"type\": \"string\", \"value\": \"55\u00ff\"}}")]
    public void ADamagedPreferencesFileKeepsTheAccount(string damaged)
    {
        using (Start()) StoredAccount.Store("555", "secret");
        File.WriteAllBytes(PrefsFile, Encoding.Latin1.GetBytes(damaged));

        using var f = Start();
        f.Server.AddAccount("555", "secret");
        f.Connect();

        Assert.True(f.WaitFor(() => f.Server.Sessions.Any(s => s.Uuid == "555")), "the account did not log in again");
        Assert.Contains("\"uuid\":\"555\"", f.Server.Calls.Single(c => c.Method == "login").Json);
        Assert.Equal(("555", "secret"), (StoredAccount.Uuid, StoredAccount.Password));
        Assert.Single(f.Server.Accounts);
        Assert.Equal("555", Prefs.GetString(StoredAccount.UuidKey));
    }

    /// <summary>An id an older build kept in the preferences alone is copied beside its password when the account is loaded.</summary>
    [Fact]
    public void AnIdKeptOnlyInThePreferencesIsCopiedBesideItsPassword()
    {
        using (Start())
        {
            Prefs.SetString(StoredAccount.UuidKey, "777");
            Prefs.Save();
            Credentials.Set(StoredAccount.PasswordKey, "pw");
            Assert.Equal(("777", "pw"), StoredAccount.Load());
        }
        File.Delete(PrefsFile);

        using var f = Start();
        Assert.Equal(("777", "pw"), (StoredAccount.Uuid, StoredAccount.Password));
    }

    /// <summary>
    /// The two copies of the id disagree (an older preferences file put back): reading the account
    /// changes neither store; the login goes as the copy beside the password, which then mends the
    /// preferences and says so.
    /// </summary>
    [Fact]
    public void WhenTheTwoCopiesOfTheIdDifferTheOneBesideThePasswordLogsIn()
    {
        using (Start())
        {
            StoredAccount.Store("555", "secret");
            Prefs.SetString(StoredAccount.UuidKey, "111");
            Prefs.Save();
        }
        string before = File.ReadAllText(PrefsFile);

        using var f = Start();
        f.Server.AddAccount("555", "secret");
        Assert.Equal(("555", "secret"), (StoredAccount.Uuid, StoredAccount.Password));
        Assert.Equal("111", Prefs.GetString(StoredAccount.UuidKey));
        Assert.Equal(before, File.ReadAllText(PrefsFile));

        f.Connect();

        Assert.True(f.WaitFor(() => f.Server.Sessions.Any(s => s.Uuid == "555")), "the account did not log in");
        Assert.Contains("\"uuid\":\"555\"", f.Server.Calls.Single(c => c.Method == "login").Json);
        // Both ids are named: the one dropped from the preferences may be the account the player meant.
        Assert.True(f.Logged(LogLevel.Warning, $"stored account: the id was restored from the credential store: 555, in place of 111 in the preferences {PrefsFile}"), string.Join("\n", f.Lines.Select(l => l.Text)));
        Assert.Equal("555", Prefs.GetString(StoredAccount.UuidKey));
        Assert.Contains("\"555\"", File.ReadAllText(PrefsFile));
        Assert.Single(f.Server.Accounts);
    }

    /// <summary>
    /// A login that hands out another account than the one stored: the old pair stays in the
    /// credential store beside the new one, with a warning that names where; a second replacement
    /// is kept under the next name and leaves the first kept pair alone.
    /// </summary>
    [Theory]
    [InlineData("the password without its id, the preferences damaged", "", "pw")]
    [InlineData("a whole account", "555", "secret")]
    [InlineData("the same id", "900", "0ld-pw")]
    public void AnAccountThatReplacesAnotherKeepsTheOldPairAside(string stored, string uuid, string password)
    {
        using (Start())
        {
            if (uuid.Length > 0) StoredAccount.Store(uuid, password);
            else Credentials.Set(StoredAccount.PasswordKey, password);
        }
        File.WriteAllText(PrefsFile, "{\"uuid131122\": {\"type\": \"str");

        using (var f = Start())
        {
            f.Server.LoginAnswer = new Wire.PlayerBaseInfo { Ret = 0, Uuid = "900", Password = "new" };
            f.Connect();

            Assert.True(f.WaitFor(() => f.Logged(LogLevel.Info, "login ok")), stored + ": no login");
            Assert.Equal(("900", "new"), (StoredAccount.Uuid, StoredAccount.Password));
            // An id that was not stored is none: no empty one is kept.
            Assert.Equal((uuid.Length > 0 ? uuid : null, password), Kept(".replaced"));
            string warning = Assert.Single(f.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("kept in the credential store")).Text;
            string store = Path.Combine(folder, CredentialStore.FileName);
            // Without an id beside the password, the id was in the damaged preferences only: the warning names their copy.
            Assert.EndsWith(uuid.Length > 0 ? store + " as uuid131122.replaced and password131122.replaced"
                : store + " as password131122.replaced, and the damaged preferences that may hold its id as " + PrefsFile + ".corrupt", warning);
            Assert.DoesNotContain(password, warning.Replace("password131122", ""));

            StoredAccount.Store("901", "newer");
            Assert.Equal((uuid.Length > 0 ? uuid : null, password), Kept(".replaced"));
            Assert.Equal(("900", "new"), Kept(".replaced1"));
        }

        using (Start())
        {
            Assert.Equal(("901", "newer"), (StoredAccount.Uuid, StoredAccount.Password));
            Assert.Equal((uuid.Length > 0 ? uuid : null, password), Kept(".replaced"));
        }
    }

    /// <summary>
    /// A password an older build left in the plain preferences leaves them once the credential
    /// store holds it: moved when none is stored, dropped when the same one is, and kept as a
    /// replaced pair with the preferences' id when it differs, which the warning names.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("plain-pw", null)]
    [InlineData("stored-pw", ".replaced")]
    public void APasswordInThePreferencesIsMovedOrKeptAside(string? stored, string? keptAs)
    {
        using (Start())
        {
            Prefs.SetString(StoredAccount.UuidKey, "555");
            Prefs.SetString(StoredAccount.PasswordKey, "plain-pw");
            Prefs.Save();
            if (stored != null) Credentials.SetAll([new(StoredAccount.UuidKey, "555"), new(StoredAccount.PasswordKey, stored)]);
        }

        using (var f = Start())
        {
            Assert.Equal(("555", stored ?? "plain-pw"), StoredAccount.Load());
            Assert.False(Prefs.HasKey(StoredAccount.PasswordKey));
            Assert.DoesNotContain("plain-pw", File.ReadAllText(PrefsFile));
            Assert.Equal(keptAs == null ? (null, null) : ("555", "plain-pw"), Kept(".replaced"));
            var warnings = f.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).ToArray();
            if (keptAs == null) Assert.Empty(warnings);
            else
            {
                Assert.Equal("stored account: the password in the preferences differs from the one in the credential store; it is kept in the credential store "
                             + Path.Combine(folder, CredentialStore.FileName) + " as password131122.replaced, with the preferences' id as uuid131122.replaced",
                    Assert.Single(warnings));
            }
        }
        using (Start()) Assert.Equal(("555", stored ?? "plain-pw"), (StoredAccount.Uuid, StoredAccount.Password));
    }

    /// <summary>A credential store that keeps nothing (a folder in its file's place) leaves the plain password where it is.</summary>
    [Fact]
    public void APasswordInThePreferencesStaysThereWhenTheCredentialStoreCannotKeepIt()
    {
        LogGuard.Expect("Credential store: ");
        using (Start())
        {
            Prefs.SetString(StoredAccount.UuidKey, "555");
            Prefs.SetString(StoredAccount.PasswordKey, "plain-pw");
            Prefs.Save();
        }
        Directory.CreateDirectory(Path.Combine(folder, CredentialStore.FileName));

        using (Start())
        {
            Assert.Equal(("555", "plain-pw"), StoredAccount.Load());
            Assert.Equal("plain-pw", Prefs.GetString(StoredAccount.PasswordKey));
            Assert.NotNull(StoredAccount.KeepProblem());
        }
        Assert.Contains("plain-pw", File.ReadAllText(PrefsFile));
    }

    /// <summary>A damaged credential file loses the password: loading the account says so, and where the damaged file was kept.</summary>
    [Fact]
    public void APasswordLostToADamagedCredentialFileIsNamedWithItsCopy()
    {
        LogGuard.Expect("could not be read (it is no valid JSON at line 1, byte 46); it was kept as");
        using (Start()) StoredAccount.Store("555", "secret");
        string store = Path.Combine(folder, CredentialStore.FileName);
        File.WriteAllText(store, "{\"version\":1,\"entries\":{\"password131122\":\"sec");

        using var f = Start();
        Assert.Equal(("555", ""), StoredAccount.Load());

        Assert.True(f.Logged(LogLevel.Warning, $"stored account: the password of account 555 could not be read from the credential store; the damaged file was kept as {store}.corrupt"));
        Assert.Equal("{\"version\":1,\"entries\":{\"password131122\":\"sec", File.ReadAllText(store + ".corrupt"));
    }

    /// <summary>
    /// Two accounts handed out in turn: each replaced pair is kept once, a pair stored again going
    /// back under the suffix that already holds it rather than piling up under new ones.
    /// </summary>
    [Fact]
    public void AReplacedPairStoredAgainKeepsItsSuffix()
    {
        using var host = new Host(new HostOptions { PersistentDataPath = folder });
        using var log = new LogCapture();
        StoredAccount.Store("1", "one");
        StoredAccount.Store("2", "two");
        StoredAccount.Store("1", "one");
        StoredAccount.Store("2", "two");

        Assert.Equal(("2", "two"), (StoredAccount.Uuid, StoredAccount.Password));
        Assert.Equal(("1", "one"), Kept(".replaced"));
        Assert.Equal(("2", "two"), Kept(".replaced1"));
        Assert.Equal((null, null), Kept(".replaced2"));
        Assert.EndsWith(" as uuid131122.replaced and password131122.replaced", log.Texts(LogLevel.Warning).Last());
    }

    private const string FULL = "No space left on device";

    /// <summary>The runtime's exception for a full disk, with the system's error number as it gives it.</summary>
    private static IOException Full(string path) => new($"{FULL} : '{path}'", 28);

    /// <summary>
    /// What storing the account a login gave came to, when a store's save fails (the disk full
    /// under it): which store and why, and whether the account is safe all the same. The id is
    /// kept beside the password, so only a credential store that could not save it loses the
    /// account; an account stored before and given again is on the disk byte for byte, whatever
    /// the saves of now.
    /// </summary>
    [Theory]
    [InlineData("credentials.json", false, "the account 2 the login gave cannot be kept: the credential store {folder}/credentials.json could not save it (the disk is full: free some space on it); nothing of it was stored, and both stores keep the account they held before")]
    [InlineData("prefs.json", false, "the preferences {folder}/prefs.json could not be saved (the disk is full: free some space on it); the account 2 the login gave is safe: the credential store {folder}/credentials.json keeps it beside its password")]
    [InlineData("both", false, "the account 2 the login gave cannot be kept: the credential store {folder}/credentials.json could not save it (the disk is full: free some space on it); nothing of it was stored, and both stores keep the account they held before")]
    [InlineData("both", true, "the preferences {folder}/prefs.json could not be saved (the disk is full: free some space on it); the account 2 the login gave is safe: the credential store {folder}/credentials.json keeps it beside its password and the preferences hold its id as before")]
    public void WhatAStoreThatCannotSaveTheAccountCameToIsToldStoreByStore(string failing, bool givenBefore, string problem)
    {
        LogGuard.Expect("could not be saved to ");
        FileStream Open(string temp, FileStreamOptions options) =>
            failing == "both" || Path.GetFileName(temp).StartsWith(failing + ".", StringComparison.Ordinal) ? throw Full(temp) : new FileStream(temp, options);
        using (new Host(new HostOptions { PersistentDataPath = folder }))
        {
            var first = StoredAccount.Store("1", "one");
            Assert.True(first.Kept);
            Assert.Null(first.Problem);
            if (givenBefore) Assert.True(StoredAccount.Store("2", "two").Kept);
        }
        byte[] credentialsBefore = File.ReadAllBytes(Path.Combine(folder, CredentialStore.FileName));

        AccountSave saved;
        using (new Host(new HostOptions { PersistentDataPath = folder, StoredFileStreams = Open })) saved = StoredAccount.Store("2", "two");

        Assert.Equal(problem.Replace("{folder}", folder), saved.Problem);
        Assert.False(saved.Kept);
        using (new Host(new HostOptions { PersistentDataPath = folder }))
        {
            Assert.Equal(saved.AccountSafe ? ("2", "two") : ("1", "one"), StoredAccount.Load());
            if (givenBefore) Assert.Equal(credentialsBefore, File.ReadAllBytes(Path.Combine(folder, CredentialStore.FileName)));
        }
    }

    /// <summary>
    /// The credential store cannot take the account a login gave (its file bind-mounted read-only:
    /// the move over it is refused as busy): nothing of it is stored, neither the id in the
    /// preferences beside another account's password nor a replaced pair said to be kept, and the
    /// next start loads the account both stores held before, with its own password.
    /// </summary>
    [Theory]
    [InlineData("nothing", "", "")]
    [InlineData("the password alone, as an older build kept it", "", "old-pw")]
    [InlineData("a whole account", "555", "secret")]
    public void ACredentialSaveThatFailsStoresNothingOfTheAccount(string stored, string uuid, string password)
    {
        LogGuard.Require("Credential store: could not be saved to ");
        using (new Host(new HostOptions { PersistentDataPath = folder }))
        {
            if (uuid.Length > 0) Assert.True(StoredAccount.Store(uuid, password).Kept);
            else if (password.Length > 0) Assert.True(Credentials.Set(StoredAccount.PasswordKey, password));
            Prefs.SetInt("match_count", 3);
            Assert.True(Prefs.Save());
        }
        string credentials = Path.Combine(folder, CredentialStore.FileName);
        byte[] prefsBefore = File.ReadAllBytes(PrefsFile);
        FileStream Busy(string temp, FileStreamOptions options) => Path.GetFileName(temp).StartsWith(CredentialStore.FileName + ".", StringComparison.Ordinal)
            ? throw new IOException($"Device or resource busy : '{credentials}'", 16) : new FileStream(temp, options);

        AccountSave saved;
        string[] warnings;
        using (new Host(new HostOptions { PersistentDataPath = folder, StoredFileStreams = Busy }))
        {
            using var log = new LogCapture();
            saved = StoredAccount.Store("900", "new");
            warnings = log.Texts(LogLevel.Warning).ToArray();
        }

        Assert.False(saved.AccountSafe, stored);
        Assert.Equal($"the account 900 the login gave cannot be kept: the credential store {credentials} could not save it (it is a mount point (a file mounted " +
                     "in its place), which a save cannot replace: unmount it); nothing of it was stored, and both stores keep the account they held before", saved.Problem);
        Assert.Empty(warnings);
        Assert.Equal(prefsBefore, File.ReadAllBytes(PrefsFile));
        using (new Host(new HostOptions { PersistentDataPath = folder }))
        {
            Assert.Equal((uuid, password), StoredAccount.Load());
            Assert.Equal(uuid, Prefs.GetString(StoredAccount.UuidKey));
        }
    }

    /// <summary>
    /// The preferences name an account whose password is not stored (the credential file lost, or
    /// holding none): the load says so, what it means and what to do, and stores no empty
    /// password; a login that gives an account without a password stores none either, and says so.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AMissingPasswordIsSaidAndNoEmptyOneIsStored(bool credentialFileThere)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(PrefsFile, "{\"uuid131122\": {\"type\": \"string\", \"value\": \"4242\"}}");
        string credentials = Path.Combine(folder, CredentialStore.FileName);
        if (credentialFileThere) File.WriteAllText(credentials, "{\"version\":1,\"entries\":{}}");

        using (var f = Start())
        {
            f.Server.LoginAnswer = new Wire.PlayerBaseInfo { Ret = 0, Uuid = "4242", Password = "" };
            f.Connect();
            Assert.True(f.WaitFor(() => f.Logged(LogLevel.Info, "login ok")), "no login");

            string where = credentialFileThere ? $"the credential store {credentials} holds none" : $"there is no credential store {credentials}";
            Assert.True(f.Logged(LogLevel.Warning, $"stored account: the password of account 4242 is missing: {where}, so the login goes with the id alone, and a " +
                                                   $"server that wants the password refuses it or gives a new account; to log in as 4242 again, put back a copy of {credentials} that holds its password"),
                string.Join("\n", f.Lines.Select(l => l.Text)));
            Assert.True(f.Logged(LogLevel.Warning, $"stored account: the login gave account 4242 without a password; none is stored in the credential store {credentials}"));
            Assert.Contains("\"uuid\":\"4242\",\"password\":\"\"", f.Server.Calls.Single(c => c.Method == "login").Json);
        }
        Assert.DoesNotContain("password131122", File.ReadAllText(credentials));
        Assert.Contains("\"uuid131122\":\"4242\"", File.ReadAllText(credentials));
    }

    /// <summary>
    /// The credential store notes what its file holds when it reads it: an account given again
    /// that the file holds is not written (a full disk costs it nothing), and one that replaces it
    /// is, and fails there.
    /// </summary>
    [Fact]
    public void AnAccountTheCredentialFileHoldsIsNotWrittenAgain()
    {
        LogGuard.Require($"Credential store: could not be saved to {Path.Combine(folder, CredentialStore.FileName)}: the disk is full");
        using (new Host(new HostOptions { PersistentDataPath = folder })) Assert.True(StoredAccount.Store("555", "secret").Kept);
        int opened = 0;
        FileStream Open(string temp, FileStreamOptions options)
        {
            if (!Path.GetFileName(temp).StartsWith(CredentialStore.FileName + ".", StringComparison.Ordinal)) return new FileStream(temp, options);
            opened++;
            throw Full(temp);
        }

        using var host = new Host(new HostOptions { PersistentDataPath = folder, StoredFileStreams = Open });
        var again = StoredAccount.Store("555", "secret");
        Assert.Equal((true, 0), (again.Kept, opened));
        var replaced = StoredAccount.Store("556", "other");
        Assert.Equal((false, 1), (replaced.AccountSafe, opened));
    }

    /// <summary>
    /// A password kept without its id (an older build's credential store), with preferences that
    /// name no id either: the login's account replaces it, the old password is kept as a replaced
    /// pair's with no empty id beside it, and the warning says only what was kept.
    /// </summary>
    [Fact]
    public void APasswordWithoutAnIdIsKeptAloneAndTheWarningClaimsNoId()
    {
        using (Start()) Credentials.Set(StoredAccount.PasswordKey, "pw");

        using var host = new Host(new HostOptions { PersistentDataPath = folder });
        using var log = new LogCapture();
        Assert.True(StoredAccount.Store("900", "new").Kept);

        Assert.Equal((null, "pw"), Kept(".replaced"));
        Assert.DoesNotContain("\"uuid131122.replaced\"", File.ReadAllText(Path.Combine(folder, CredentialStore.FileName)));
        Assert.Equal($"stored account: an account whose id was not stored was replaced by account 900; the old password is kept in the credential store " +
                     $"{Path.Combine(folder, CredentialStore.FileName)} as password131122.replaced", Assert.Single(log.Texts(LogLevel.Warning)));
    }

    /// <summary>
    /// An empty password is no password, wherever it is found: one an older build left in the
    /// preferences leaves them without reaching the credential store, and an account stored
    /// without one, when a login replaces it, leaves no empty password as the replaced pair's.
    /// </summary>
    [Fact]
    public void AnEmptyPasswordIsNeverStored()
    {
        string credentials = Path.Combine(folder, CredentialStore.FileName);
        using (Start())
        {
            Prefs.SetString(StoredAccount.UuidKey, "555");
            Prefs.SetString(StoredAccount.PasswordKey, "");
            Prefs.Save();
        }
        using (Start())
        {
            Assert.Equal(("555", ""), StoredAccount.Load());
            Assert.False(Prefs.HasKey(StoredAccount.PasswordKey));
            Assert.Null(Credentials.Get(StoredAccount.PasswordKey));
            Assert.DoesNotContain("password131122", File.ReadAllText(credentials));

            Assert.True(StoredAccount.Store("556", "pw-556").Kept);
            Assert.Equal(("555", null), Kept(".replaced"));
        }
        Assert.DoesNotContain("password131122.replaced", File.ReadAllText(credentials));
    }

    /// <summary>
    /// The preferences name an account whose password the credential store does not hold, but a
    /// file kept aside beside it does (a copy that was no save of the store, kept aside by the
    /// claim): the warning names that file, so the player knows which one to put back.
    /// </summary>
    [Fact]
    public void AMissingPasswordNamesTheKeptFileThatHoldsIt()
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(PrefsFile, "{\"uuid131122\": {\"type\": \"string\", \"value\": \"4242\"}}");
        string credentials = Path.Combine(folder, CredentialStore.FileName);
        File.WriteAllText(credentials, "{\"version\":1,\"entries\":{\"uuid131122\":\"4242\"}}");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(credentials, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        File.WriteAllText(credentials + ".leftover", "{\"version\":1,\"entries\":{\"password131122\":\"pw-9\",\"uuid131122\":\"9\"}}");
        File.WriteAllText(credentials + ".leftover1", "{\"version\":1,\"entries\":{\"password131122.replaced\":\"pw-4242\",\"uuid131122.replaced\":\"4242\"}}");

        using var host = new Host(new HostOptions { PersistentDataPath = folder });
        using var log = new LogCapture();
        Assert.Equal(("4242", ""), StoredAccount.Load());

        Assert.Equal($"stored account: the password of account 4242 is missing: the credential store {credentials} holds none, so the login goes with the id alone, " +
                     $"and a server that wants the password refuses it or gives a new account; {credentials}.leftover1, kept aside beside it, holds its password: " +
                     $"to log in as 4242 again, put that file in place of {credentials}", Assert.Single(log.Texts(LogLevel.Warning)));
    }

    private static (string?, string?) Kept(string suffix) =>
        (Credentials.Get(StoredAccount.UuidKey + suffix), Credentials.Get(StoredAccount.PasswordKey + suffix));
}
