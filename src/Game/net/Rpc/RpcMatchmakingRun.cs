namespace Game.Net;

/// <summary>
/// One run from nothing to a match, for a command line or a test: connect to the RPC endpoint,
/// verify, log in with the stored account (storing what the server gives), ask for a match and
/// wait for the push. Each step is reported and bounded in wall time; the run ends with an outcome.
/// </summary>
public sealed class RpcMatchmakingRun : Behaviour
{
    public enum Outcome
    {
        Running,
        Matched,
        LoggedIn,
        ConnectFailed,
        VerifyFailed,
        LoginFailed,
        MatchRefused,
        MatchError,
        TimedOut,
        LinkLost,
    }

    private enum Step
    {
        Connecting,
        Verifying,
        LoggingIn,
        Enqueueing,
        Waiting,
        Done,
    }

    private Step step = Step.Connecting;
    private long deadline;
    private bool? loginAccepted;
    private bool verified;
    private bool verifyFailed;
    private string? enqueueCode;
    private bool matchFailed;
    private GatewayServer? gateway;
    private RpcClient? client;

    public Outcome Result { get; private set; } = Outcome.Running;

    public MatchTicket? Ticket { get; private set; }

    /// <summary>What came of storing the account the login gave; none before the login, or when it gave none.</summary>
    public AccountSave? AccountSaved { get; private set; }

    /// <summary>Where each step is told (a console line, a log).</summary>
    public Action<string>? Report;

    /// <summary>Seconds of wall time for the connect and for each call.</summary>
    public double StepSeconds = 15;

    /// <summary>Seconds of wall time to wait for the match push.</summary>
    public double MatchSeconds = 120;

    /// <summary>
    /// Ends the run once logged in, for a player who asks for the match through the title's
    /// class panel instead.
    /// </summary>
    public bool StopAfterLogin;

    public bool IsDone => Result != Outcome.Running;

    protected override void OnStart()
    {
        if (MainThread.ins == null) Owner.AddComponent<MainThread>();
        gateway = GatewayServer.ins ?? new SceneObject("GatewayServer").AddComponent<GatewayServer>();
        gateway.LoginAnswered += OnLoginAnswered;
        client = RpcClient.ins;
        client.MatchFound += OnMatchFound;
        client.MatchFailed += OnMatchFailed;
        var settings = RpcSettings.Current;
        Tell($"rpc: connecting to {settings.EndpointHost}:{settings.EndpointPort}");
        RpcClient.ins.Connect(settings.EndpointHost, settings.EndpointPort);
        if (RpcClient.ins.socket.CurrentStatus == RpcTcpSocket.Status.Disconnected) Finish(Outcome.ConnectFailed, "rpc: no endpoint to connect to");
        else Arm(StepSeconds);
    }

    protected override void OnFrame()
    {
        if (step == Step.Done) return;
        var status = RpcClient.ins.Status;
        if (step == Step.Connecting)
        {
            if (status == RpcTcpSocket.Status.ConnectFaild) Finish(Outcome.ConnectFailed, "rpc: connect failed");
            else if (status == RpcTcpSocket.Status.Connected)
            {
                Tell("rpc: connected; verifying");
                step = Step.Verifying;
                Arm(StepSeconds);
                RpcClient.ins.SendRequest("verify", "trust_me", RpcSettings.Current.ClientVersion, r =>
                {
                    verified = r.ok;
                    verifyFailed = !r.ok;
                });
            }
            else if (Expired()) Finish(Outcome.ConnectFailed, "rpc: connect timed out");
            return;
        }
        if (status != RpcTcpSocket.Status.Connected)
        {
            Finish(Outcome.LinkLost, "rpc: the link was lost");
            return;
        }
        switch (step)
        {
            case Step.Verifying:
                if (verifyFailed) Finish(Outcome.VerifyFailed, "rpc: verify got no answer");
                else if (verified)
                {
                    Tell("rpc: verified; logging in");
                    step = Step.LoggingIn;
                    Arm(StepSeconds);
                }
                else if (Expired()) Finish(Outcome.VerifyFailed, "rpc: verify timed out");
                break;
            case Step.LoggingIn:
                if (loginAccepted == false) Finish(Outcome.LoginFailed, "rpc: login refused");
                else if (loginAccepted == true && StopAfterLogin) Finish(Outcome.LoggedIn, $"rpc: logged in as {StoredAccount.Uuid}");
                else if (loginAccepted == true)
                {
                    Tell($"rpc: logged in as {StoredAccount.Uuid}; asking for a match");
                    step = Step.Enqueueing;
                    Arm(StepSeconds);
                    RpcClient.ins.EnqueueMatch(r => enqueueCode = r.ok ? r.protocol?.json ?? "" : "no answer");
                }
                else if (Expired()) Finish(Outcome.LoginFailed, "rpc: login timed out");
                break;
            case Step.Enqueueing:
                if (enqueueCode is "0" or "1")
                {
                    Tell("rpc: queued; waiting for a match");
                    step = Step.Waiting;
                    Arm(MatchSeconds);
                }
                else if (enqueueCode != null) Finish(Outcome.MatchRefused, $"rpc: matchmaking refused ({Sanitize.ForLog(enqueueCode, 40)})");
                else if (Expired()) Finish(Outcome.MatchRefused, "rpc: matchmaking timed out");
                break;
            case Step.Waiting:
                if (Ticket != null) Finish(Outcome.Matched, $"rpc: matched: battle {Ticket.Ip}:{Ticket.Port} room {Ticket.RoomVid}/{Ticket.RoomRid}");
                else if (matchFailed) Finish(Outcome.MatchError, "rpc: the server could not match");
                else if (Expired())
                {
                    RpcClient.ins.DequeueMatch(null);
                    Finish(Outcome.TimedOut, "rpc: no match in time");
                }
                break;
        }
    }

    protected override void OnDestroyed() => Unsubscribe();

    private void OnLoginAnswered(bool accepted, AccountSave? saved)
    {
        if (loginAccepted != null) return;
        loginAccepted = accepted;
        AccountSaved = saved;
    }

    private void OnMatchFound(MatchTicket ticket) => Ticket ??= ticket;

    private void OnMatchFailed() => matchFailed = true;

    private void Arm(double seconds) => deadline = WallClock.MonotonicMilliseconds + (long)(seconds * 1000);

    private bool Expired() => WallClock.MonotonicMilliseconds >= deadline;

    private void Finish(Outcome outcome, string line)
    {
        step = Step.Done;
        Result = outcome;
        Tell(line);
        Unsubscribe();
    }

    private void Unsubscribe()
    {
        if (gateway != null) gateway.LoginAnswered -= OnLoginAnswered;
        if (client == null) return;
        client.MatchFound -= OnMatchFound;
        client.MatchFailed -= OnMatchFailed;
    }

    private void Tell(string line)
    {
        Log.Info(line);
        Report?.Invoke(line);
    }
}
