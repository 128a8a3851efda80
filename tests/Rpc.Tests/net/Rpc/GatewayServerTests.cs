/*
 * Checks the scene-side gateway and the account data it logs in with: one live instance, the
 * ageing of pending requests by real time, the password's place in the credential store, and the
 * pool behind the server list. Each test creates its own host or link fixture and disposes it at
 * the end.
 */
namespace Rpc.Tests.Net.Rpc;

public sealed class GatewayServerTests
{
    [Fact]
    public void ASecondGatewayDestroysItselfAndTheFirstStays()
    {
        using var host = new Host();
        var first = new SceneObject("G1").AddComponent<GatewayServer>();
        var second = new SceneObject("G2").AddComponent<GatewayServer>();
        Assert.Same(first, GatewayServer.ins);
        Assert.False(second.Owner.Exists());
    }

    [Fact]
    public void PendingRequestsAreAgedInStepsOfJustOverTwentySeconds()
    {
        using var f = new RpcLinkFixture(gateway: true);
        f.Server.Silence("rpc", "tick");
        f.Connect();
        var gateway = GatewayServer.ins!;
        var waiting = f.Send("rpc", "tick");
        // Twenty seconds of frames age nothing yet; the first frame past them expires the request.
        float start = gateway.realTimeTick;
        while (Clock.RealTime + 2f / 30f - start < 20f) f.Host.Step();
        Assert.Empty(waiting);
        // The loop stops about 2/30 s short of the twenty seconds, where nothing may have expired
        // yet. These three frames cross the limit, and the range below allows the overshoot of the
        // last one.
        f.Host.Step(3);
        Assert.True(Assert.Single(waiting).IsFailure);
        Assert.InRange(gateway.realTimeTick - start, 20f, 20.1f);
    }

    [Fact]
    public void APasswordLeftInThePreferencesMovesToTheCredentialStore()
    {
        using var host = new Host();
        Prefs.SetString(StoredAccount.PasswordKey, "old secret");
        Prefs.Save();
        // Load itself does the move: it returns the old password and leaves the preferences
        // without the key, in memory and in the saved file.
        Assert.Equal(("", "old secret"), StoredAccount.Load());
        Assert.False(Prefs.HasKey(StoredAccount.PasswordKey));
        Assert.DoesNotContain("old secret", File.ReadAllText(Path.Combine(DataPaths.PersistentDataPath, "prefs.json")));
        Assert.Equal("old secret", Credentials.Get(StoredAccount.PasswordKey));
    }

    [Fact]
    public void OnAFreshInstallTheLoginCarriesEmptyTexts()
    {
        using var host = new Host();
        Assert.Equal("{\"uuid\":\"\",\"password\":\"\",\"ds\":5}", new Login { uuid = StoredAccount.Uuid, password = StoredAccount.Password }.ToJson());
    }

    [Fact]
    public void AServerListEntryIsPooledAndForgetsItsServerWhenRecycled()
    {
        using var host = new Host();
        var entry = GatewayServer.ServerPairInfo.Alloc();
        (entry.ip, entry.port) = ("127.0.0.5", 8010);
        entry.Dispose();
        // The second Dispose must not put the entry in the pool again. If it did, the two Allocs
        // below would hand out one object to two owners.
        entry.Dispose();

        var again = GatewayServer.ServerPairInfo.Alloc();
        Assert.Same(entry, again);
        Assert.Equal(("", 0), (again.ip, again.port));
        Assert.NotSame(again, GatewayServer.ServerPairInfo.Alloc());
    }
}
