/*
 * Runs the TestServerHost component against the RPC double and checks the three calls it chains,
 * their payloads and the closed link after its removal. Settings and the password credential are
 * set before the component is added.
 */
namespace Rpc.Tests.Net.Rpc;

public sealed class TestServerHostTests
{
    [Fact]
    public void TheHarnessRunsVerifyLoginAndThePasswordResetInAChain()
    {
        LogGuard.Expect(e => e.Text == "{\"ret\":0}");
        using var f = new RpcLinkFixture(dispatcher: false);
        RpcSettings.Current = new RpcSettings
        {
            EndpointHost = "127.0.0.1", EndpointPort = f.Server.Port, TestAccountUuid = "42", Phone = "5550100", ClientVersion = "test.1",
        };
        Credentials.Set(RpcSettings.TestPasswordCredential, "harness pw");
        var harness = new SceneObject("Harness").AddComponent<TestServerHost>();

        // StepsDone reaches 3 only after the password reset, so the calls can be compared as a
        // complete list.
        Assert.True(f.WaitFor(() => harness.StepsDone == 3));

        // The fixture was built without a dispatcher, so this MainThread comes from the harness.
        Assert.NotNull(harness.Owner.GetComponent<MainThread>());
        Assert.Equal(new[]
        {
            ("verify.trust_me", "test.1"),
            ("login.login", "{\"uuid\":\"42\",\"pwd\":\"harness pw\",\"ds\":5}"),
            ("account.forgot_pwd_sms", "{\"phone\":\"5550100\"}"),
        }, f.Server.Calls.Select(c => (c.Service + "." + c.Method, c.Json)));
        Assert.True(f.Logged(LogLevel.Error, "{\"ret\":0}"));

        f.Host.Step(30);
        World.DestroyImmediate(harness.Owner);
        Assert.False(RpcClient.ins.IsConnected);
    }
}
