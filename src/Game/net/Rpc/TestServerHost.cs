using System.Collections;
using System.Text.Json;

namespace Game.Net;

/// <summary>
/// A test harness for the RPC link: connects, then runs verify, login and a password-reset call
/// in a chain, and feeds the client's time-out clock every frame.
/// </summary>
public sealed class TestServerHost : Behaviour
{
    /// <summary>Where the chain has got to (for watching it).</summary>
    public int StepsDone { get; private set; }

    /// <summary>The phone-and-code text the chain ends with; it is built but not sent.</summary>
    public string? CodeText { get; private set; }

    public string ip => RpcSettings.Current.TestEndpointHost;

    public int port => RpcSettings.Current.TestEndpointPort;

    /// <summary>The harness's login body (keys uuid, pwd, ds).</summary>
    public sealed class Login
    {
        public string uuid = RpcSettings.Current.TestAccountUuid;
        public string pwd = Credentials.Get(RpcSettings.TestPasswordCredential) ?? "";
        public int ds = 5;

        public string ToJson() => JsonSerializer.Serialize(new Dictionary<string, object> { ["uuid"] = uuid, ["pwd"] = pwd, ["ds"] = ds });
    }

    protected override void OnStart()
    {
        if (Owner.GetComponent<MainThread>() == null) Owner.AddComponent<MainThread>();
        RpcClient.ins.Connect(ip, port);
        StartRoutine(Chain());
    }

    private IEnumerator Chain()
    {
        yield return new WaitSeconds(1f);
        var settings = RpcSettings.Current;
        RpcClient.ins.SendRequest("verify", "trust_me", settings.ClientVersion, _ =>
        {
            StepsDone = 1;
            RpcClient.ins.SendRequest("login", "login", new Login().ToJson(), _ =>
            {
                StepsDone = 2;
                string phone = JsonSerializer.Serialize(new Dictionary<string, string> { ["phone"] = settings.Phone });
                RpcClient.ins.SendRequest("account", "forgot_pwd_sms", phone, resp =>
                {
                    StepsDone = 3;
                    if (resp.protocol == null) return;
                    Log.Error(Sanitize.ForLog(resp.protocol.json));
                    // The code would go in a next call, which the chain does not make.
                    CodeText = JsonSerializer.Serialize(new Dictionary<string, string> { ["phone"] = settings.Phone, ["code"] = settings.SmsCode });
                });
            });
        });
    }

    protected override void OnFrame() => RpcClient.ins.UpdateTimeOut(Clock.DeltaTime);

    protected override void OnDestroyed() => RpcClient.ins.Disconnect(false);
}
