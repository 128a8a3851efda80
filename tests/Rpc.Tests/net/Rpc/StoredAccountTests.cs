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
        Assert.True(f.Logged(LogLevel.Warning, "stored account: the id was restored from the credential store"));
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
            Assert.Equal((uuid, password), Kept(".replaced"));
            string warning = Assert.Single(f.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("kept in the credential store")).Text;
            Assert.EndsWith(Path.Combine(folder, CredentialStore.FileName) + " as uuid131122.replaced and password131122.replaced", warning);
            Assert.DoesNotContain(password, warning.Replace("password131122", ""));

            StoredAccount.Store("901", "newer");
            Assert.Equal((uuid, password), Kept(".replaced"));
            Assert.Equal(("900", "new"), Kept(".replaced1"));
        }

        using (Start())
        {
            Assert.Equal(("901", "newer"), (StoredAccount.Uuid, StoredAccount.Password));
            Assert.Equal((uuid, password), Kept(".replaced"));
        }
    }

    private static (string?, string?) Kept(string suffix) =>
        (Credentials.Get(StoredAccount.UuidKey + suffix), Credentials.Get(StoredAccount.PasswordKey + suffix));
}
