namespace Rpc.Tests.Net.Rpc;

public sealed class TestServerHostTests
{
    /// <summary>
    /// Starts the harness, then holds game time until its link is up: the chain's first call goes
    /// out one game second in, and stepped frames pass game seconds faster than a busy machine
    /// connects on loopback (a call made before then fails at once, and so does the whole chain).
    /// The waits after it pace game time to the wall clock, so neither the client's request
    /// time-outs nor its keep-alive (a call of its own, 12 to 29 s of connected time in) come
    /// between the chain's calls on a loaded machine.
    /// </summary>
    private static TestServerHost StartHarness(RpcLinkFixture f)
    {
        var harness = new SceneObject("Harness").AddComponent<TestServerHost>();
        f.Host.Step();
        Assert.True(SpinWait.SpinUntil(() => RpcClient.ins.IsConnected, Threads.JoinLimit), "the harness's link did not come up");
        Assert.Equal(0, harness.StepsDone);
        return harness;
    }

    /// <summary>What the double received, where the chain stands and how much game time has passed.</summary>
    private static string Seen(RpcLinkFixture f, TestServerHost harness) =>
        $"the double saw [{string.Join(", ", f.Server.Calls.Select(c => c.Service + "." + c.Method))}], the chain is at step {harness.StepsDone}, " +
        $"after {Clock.UnscaledTime:0.0} s of game time in {Clock.FrameCount} frames";

    [Fact]
    public void TheHarnessRunsVerifyLoginAndThePasswordResetInAChain()
    {
        LogGuard.Expect(e => e.Text == "{\"ret\":0}");
        using var f = new RpcLinkFixture(dispatcher: false);
        RpcSettings.Current = new RpcSettings
        {
            EndpointHost = "127.0.0.1", EndpointPort = f.Server.Port, TestAccountUuid = "42", Phone = "5550100", SmsCode = "8642", ClientVersion = "test.1",
        };
        Credentials.Set(RpcSettings.TestPasswordCredential, "harness pw");
        var harness = StartHarness(f);

        Assert.True(f.WaitFor(() => harness.StepsDone == 3), "the chain did not end: " + Seen(f, harness));

        Assert.NotNull(harness.Owner.GetComponent<MainThread>());
        Assert.Equal(new[]
        {
            ("verify.trust_me", "test.1"),
            ("login.login", "{\"uuid\":\"42\",\"pwd\":\"harness pw\",\"ds\":5}"),
            ("account.forgot_pwd_sms", "{\"phone\":\"5550100\"}"),
        }, f.Server.Calls.Select(c => (c.Service + "." + c.Method, c.Json)));
        Assert.True(f.Logged(LogLevel.Error, "{\"ret\":0}"));
        Assert.Equal("{\"phone\":\"5550100\",\"code\":\"8642\"}", harness.CodeText);

        f.Host.Step(30);
        Assert.Equal(3, f.Server.Calls.Count);
        World.DestroyImmediate(harness.Owner);
        Assert.False(RpcClient.ins.IsConnected);
    }

    /// <summary>
    /// A double that a loaded machine holds up: the verify is answered a second late in wall time.
    /// The wait's game time keeps to the wall clock, so the client counts about that second, not
    /// its ten-second time-out: the chain runs whole on the double's answers, with no keep-alive
    /// of the client's among its calls.
    /// </summary>
    [Fact]
    public void AnAnswerALoadedMachineHoldsUpComesWithinTheClientsTimeOut()
    {
        LogGuard.Expect(e => e.Text == "{\"ret\":0}");
        using var f = new RpcLinkFixture(dispatcher: false);
        f.Server.Delay("verify", "trust_me", TimeSpan.FromSeconds(1));
        RpcSettings.Current = new RpcSettings { EndpointHost = "127.0.0.1", EndpointPort = f.Server.Port, Phone = "5550100", SmsCode = "8642" };
        var harness = StartHarness(f);

        Assert.True(f.WaitFor(() => harness.StepsDone == 3), "the chain did not end: " + Seen(f, harness));

        Assert.True(Clock.UnscaledTime < ClientRpcWrapper.TimeoutSeconds, "the client's time-out may have come before the late answer: " + Seen(f, harness));
        Assert.Equal(["verify.trust_me", "login.login", "account.forgot_pwd_sms"], f.Server.Calls.Select(c => c.Service + "." + c.Method));
        Assert.NotNull(harness.CodeText);
    }

    [Fact]
    public void AFailedPasswordResetEndsTheChainWithoutTheCodeText()
    {
        using var f = new RpcLinkFixture(dispatcher: false);
        f.Server.Silence("account", "forgot_pwd_sms");
        RpcSettings.Current = new RpcSettings { EndpointHost = "127.0.0.1", EndpointPort = f.Server.Port, Phone = "5550100", SmsCode = "8642" };
        var harness = StartHarness(f);
        Assert.True(f.WaitFor(() => f.Server.Calls.Any(c => c.Method == "forgot_pwd_sms")), "the reset call did not reach the double: " + Seen(f, harness));
        Assert.Equal(2, harness.StepsDone);

        // Nothing answers the reset: its time-out, counted in the harness's frames, ends the chain,
        // so game time alone is stepped, as far as the time-out and a second more.
        Assert.True(f.Host.RunUntil(() => harness.StepsDone == 3, ClientRpcWrapper.TimeoutSeconds + 1f), "the time-out did not end the chain: " + Seen(f, harness));
        Assert.Null(harness.CodeText);
    }
}
