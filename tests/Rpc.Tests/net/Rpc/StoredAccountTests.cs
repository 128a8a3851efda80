using System.Text;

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

    /// <summary>An id an older build kept in the preferences alone is copied beside its password.</summary>
    [Fact]
    public void AnIdKeptOnlyInThePreferencesIsCopiedBesideItsPassword()
    {
        using (Start())
        {
            Prefs.SetString(StoredAccount.UuidKey, "777");
            Prefs.Save();
            Credentials.Set(StoredAccount.PasswordKey, "pw");
            Assert.Equal("777", StoredAccount.Uuid);
        }
        File.Delete(PrefsFile);

        using var f = Start();
        Assert.Equal(("777", "pw"), (StoredAccount.Uuid, StoredAccount.Password));
    }
}
