namespace Rpc.Tests.Net.Rpc;

public sealed class TestServerHostTests
{
    /// <summary>
    /// Starts the harness, then holds game time until its link is up: the chain's first call goes
    /// out one game second in, and stepped frames pass game seconds faster than a busy machine
    /// connects on loopback (a call made before then fails at once, and so does the whole chain).
    /// </summary>
    private static TestServerHost StartHarness(RpcLinkFixture f)
    {
        var harness = new SceneObject("Harness").AddComponent<TestServerHost>();
        f.Host.Step();
        Assert.True(SpinWait.SpinUntil(() => RpcClient.ins.IsConnected, Threads.JoinLimit), "the harness's link did not come up");
        Assert.Equal(0, harness.StepsDone);
        return harness;
    }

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

        Assert.True(f.WaitFor(() => harness.StepsDone == 3));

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

    [Fact]
    public void AFailedPasswordResetEndsTheChainWithoutTheCodeText()
    {
        using var f = new RpcLinkFixture(dispatcher: false);
        f.Server.Silence("account", "forgot_pwd_sms");
        RpcSettings.Current = new RpcSettings { EndpointHost = "127.0.0.1", EndpointPort = f.Server.Port, Phone = "5550100", SmsCode = "8642" };
        var harness = StartHarness(f);
        Assert.True(f.WaitFor(() => f.Server.Calls.Count == 3));

        // The harness ages requests by the frame's duration: ten seconds of frames expire the last one.
        Assert.True(f.WaitFor(() => harness.StepsDone == 3, 10));
        Assert.Null(harness.CodeText);
    }
}
