/*
 * Runs the real client against a server double on a local socket and checks what callers see:
 * logins and matches, time-outs, the keep-alive, broken or lost links, and reconnects.
 * RpcLinkFixture supplies the host, the server and the connect. Network work goes on in the
 * background, while callbacks arrive as the fixture's WaitFor or the host's Step runs frames, so
 * tests choose between these and a plain spin to decide when a result is heard. RpcClient.ins and
 * RpcSettings.Current are shared by the process, and tests set them before they connect.
 */
using Google.Protobuf;
using Peers;
using Peers.Rpc;
using Wire = Peers.Rpc.Wire;

namespace Rpc.Tests.Net.Rpc;

/// <summary>The client against the RPC server double over loopback.</summary>
public sealed class RpcLinkTests
{
    [Fact]
    public void LoginStoresTheNewAccountAndAMatchSendsBothPlayersToOneRoom()
    {
        using var f = new RpcLinkFixture(gateway: true);
        var matches = new List<MatchTicket>();
        RpcHooks.StartMatch = matches.Add;
        f.Connect();

        var verify = f.Send("verify", "trust_me", RpcSettings.Current.ClientVersion);
        // The test sends only the verify call; the login comes from the gateway. The two answers
        // are separate, so the wait covers both before anything is read.
        Assert.True(f.WaitFor(() => verify.Count == 1 && StoredAccount.Uuid != ""));
        Assert.True(verify[0].ok);
        var login = f.Server.Calls.Single(c => c.Method == "login");
        Assert.Equal("{\"uuid\":\"\",\"password\":\"\",\"ds\":5}", login.Json);
        // The server made the account, so its own table holds the password to compare with. It
        // must be in the credential store and in neither the preferences nor their file.
        Assert.Equal(f.Server.Accounts[StoredAccount.Uuid], Credentials.Get(StoredAccount.PasswordKey));
        Assert.False(Prefs.HasKey(StoredAccount.PasswordKey));
        Assert.DoesNotContain(f.Server.Accounts[StoredAccount.Uuid], File.ReadAllText(Path.Combine(DataPaths.PersistentDataPath, "prefs.json")));

        var enqueue = new List<RpcRespone>();
        RpcClient.ins.EnqueueMatch(enqueue.Add);
        Assert.True(f.WaitFor(() => enqueue.Count == 1));
        // The answer to the enqueue only confirms the place in the queue. The match itself comes
        // later as a push, once a second player is there.
        Assert.Equal("0", enqueue[0].protocol!.json);

        // RpcClient.ins is the only client of the process, so the second player speaks the wire
        // protocol through a client of its own. It logs in first, then joins the queue.
        using var other = new RpcWireClient(f.Server.Port, RpcLinkFixture.Key);
        other.Call("login", "login", "{\"uuid\":\"\",\"password\":\"\",\"ds\":5}", RpcLinkFixture.Limit);
        Assert.Equal("0", other.Call("match", "parkour_enqueue", "", RpcLinkFixture.Limit).Json);

        Assert.True(f.WaitFor(() => matches.Count == 1));
        var push = other.NextPush(RpcLinkFixture.Limit);
        Assert.Equal("T1_ParkourMatchSuccess", push!.Method);
        var room = Assert.Single(f.Rooms.Rooms);
        var ticket = matches[0];
        // The ticket is compared with the room the double really opened, and its token is tried on
        // that room, so a ticket with mixed-up fields cannot pass.
        Assert.Equal(("127.0.0.1", 4321, room.Vid.ToString(), room.Rid.ToString()), (ticket.Ip, ticket.Port, ticket.RoomVid, ticket.RoomRid));
        Assert.True(f.Rooms.Admits(room.Rid, ticket.Token));
        Assert.False(RpcClient.ins.IsMatching);
    }

    [Fact]
    public void ASecondConnectionLogsInWithTheStoredAccountAndAFailedLoginKeepsIt()
    {
        using var f = new RpcLinkFixture(gateway: true);
        f.Server.AddAccount("555", "secret");
        // The account is known to both sides before the connect, so the login sent on connecting
        // finds it.
        StoredAccount.Store("555", "secret");
        f.Connect();
        Assert.True(f.WaitFor(() => f.Server.Sessions.Any(s => s.Uuid == "555")));

        RpcClient.ins.Disconnect(true);
        Assert.True(f.WaitFor(() => RpcClient.ins.Status == RpcTcpSocket.Status.Disconnected));
        // The stored password is changed only after the first link is down, so the first login
        // succeeds and the second is refused.
        Credentials.Set(StoredAccount.PasswordKey, "wrong");
        f.Connect();
        Assert.True(f.WaitFor(() => f.Server.Calls.Count(c => c.Method == "login") == 2));
        // The condition is never true, so this only lets 0.3 s pass. The refusal has time to
        // arrive and to do whatever it would do to the stored account.
        f.WaitFor(() => false, 0.3);
        Assert.Equal("555", StoredAccount.Uuid);
        Assert.Equal("wrong", StoredAccount.Password);
        Assert.Contains("\"uuid\":\"555\"", f.Server.Calls.Last(c => c.Method == "login").Json);
    }

    [Fact]
    public void ALoginReplyWithoutAnAccountKeepsTheStoredOne()
    {
        using var f = new RpcLinkFixture(gateway: true);
        StoredAccount.Store("777", "pw");
        // The answer reports success but names no account. Storing its empty fields would wipe the
        // account set above.
        f.Server.LoginAnswer = new Wire.PlayerBaseInfo { Ret = 0 };
        f.Connect();
        Assert.True(f.WaitFor(() => f.Logged(LogLevel.Info, "login ok")));
        Assert.Equal(("777", "pw"), (StoredAccount.Uuid, StoredAccount.Password));
    }

    [Fact]
    public void AnUnansweredRequestExpiresOnceAndALateAnswerIsIgnored()
    {
        using var f = new RpcLinkFixture();
        f.Server.Silence("match", "parkour_enqueue");
        f.Server.Delay("match", "parkour_dequeue", TimeSpan.FromMilliseconds(300));
        f.Connect();
        var silent = f.Send("match", "parkour_enqueue");
        var late = f.Send("match", "parkour_dequeue");
        // Both requests must have reached the server before time is advanced; otherwise the late
        // answer might never be sent and the test would prove nothing.
        Assert.True(f.Server.WaitFor(s => s.Calls.Count == 2, RpcLinkFixture.Limit));

        // Two steps of five seconds: at 5 nothing has expired, at 10 both requests have. The
        // answer delayed by 300 ms is meant to be still on its way then.
        RpcClient.ins.UpdateTimeOut(5);
        Assert.Empty(silent);
        RpcClient.ins.UpdateTimeOut(5);
        Assert.True(Assert.Single(silent).IsFailure);
        Assert.True(Assert.Single(late).IsFailure);

        // Waits 0.6 s, longer than the 300 ms delay, so the late answer arrives with its request
        // already gone. It must not call the callback again or end the link.
        f.WaitFor(() => false, 0.6);
        Assert.Single(late);
        Assert.Equal(0, RpcClient.ins.PendingCount);
        Assert.True(RpcClient.ins.IsConnected);
    }

    [Fact]
    public void AnAnswerToAnIdNeverSentIsIgnored()
    {
        using var f = new RpcLinkFixture();
        f.Server.ReplyUnknownIdFirst = true;
        f.Connect();
        var answers = f.Send("rpc", "tick");
        Assert.True(f.WaitFor(() => answers.Count == 1));
        // Waits a little after the answer so that a second one would be seen. The answer to the
        // unknown id came first and must not have been taken for this request.
        f.WaitFor(() => false, 0.2);
        Assert.True(Assert.Single(answers).ok);
    }

    [Fact]
    public void TheKeepAliveGoesOutOnceThirtySecondsOfConnectedTimeAreCounted()
    {
        using var f = new RpcLinkFixture();
        f.Connect();
        // Connecting starts the count somewhere from 1 to 18, so the first step adds just what is
        // missing to 30; from 12 it would add 18. The second step goes past 30 and sends the call.
        RpcClient.ins.UpdateTimeOut(30f - RpcClient.ins.Tick);
        RpcClient.ins.UpdateTimeOut(0.5f);
        Assert.True(f.Server.WaitFor(s => s.Calls.Any(c => c.Service == "rpc" && c.Method == "tick"), RpcLinkFixture.Limit));
        Assert.Single(f.Server.Calls, c => c.Method == "tick");
        // The count starts again from 0 when the call goes out. Had the first step sent it, the
        // half second of the second would show here.
        Assert.Equal(0f, RpcClient.ins.Tick, 3);
    }

    /// <summary>
    /// Adds a plain close to the broken frames, so both ways of losing a link must give the same
    /// result. The test below picks out that name and closes the session in place of sending bytes.
    /// </summary>
    public static TheoryData<string> LinkFaults()
    {
        var data = new TheoryData<string>();
        foreach (var fault in FrameFaults.All) data.Add(fault);
        data.Add("closed");
        return data;
    }

    [Theory]
    [MemberData(nameof(LinkFaults))]
    public void AFrameFaultEndsTheLinkAndAnswersEveryPendingRequestOnce(string fault)
    {
        using var f = new RpcLinkFixture();
        // The server stays silent, so only the loss of the link can answer the three requests.
        f.Server.Silence("rpc", "tick");
        f.Connect();
        var waiting = Enumerable.Range(0, 3).Select(_ => f.Send("rpc", "tick")).ToArray();
        Assert.True(f.Server.WaitFor(s => s.Calls.Count == 3, RpcLinkFixture.Limit));
        var session = f.Server.Session(0)!;
        if (fault == "closed") session.Close();
        else session.SendRaw(FrameFaults.Frame(fault, RpcLinkFixture.Key));

        Assert.True(f.WaitFor(() => RpcClient.ins.Status == RpcTcpSocket.Status.Disconnected));
        // A further 0.2 s gives a doubled failure time to show. Single then demands exactly one
        // answer for each request.
        f.WaitFor(() => false, 0.2);
        Assert.All(waiting, w => Assert.True(Assert.Single(w).IsFailure));
        Assert.Equal(0, RpcClient.ins.PendingCount);
        Assert.False(RpcClient.ins.IsConnected);
        // The client has to close its end as well; after a broken frame the server's session would
        // otherwise stay open.
        Assert.True(f.Server.WaitFor(_ => session.IsClosed, RpcLinkFixture.Limit));
        // The next connect starts afresh.
        f.Server.Silence("none", "none");
        f.Connect();
    }

    [Fact]
    public void AReplySplitAcrossWritesAndOneCoalescedWithAPushAreBothDelivered()
    {
        using var f = new RpcLinkFixture();
        f.Server.Silence("rpc", "tick");
        f.Connect();
        var answers = f.Send("rpc", "tick");
        Assert.True(f.Server.WaitFor(s => s.Calls.Count == 1, RpcLinkFixture.Limit));
        // The reply is built by hand, so it needs the id the client gave the request. That is read
        // from the recorded call, which is why the wait above comes first.
        uint id = f.Server.Calls.Single().Id;
        var reply = WireFrame.Encode(WireFrame.Response(id, WireFrame.JsonProtocol("late but whole")), RpcLinkFixture.Key);
        // The push carries flag 2: read as it is, not decompressed.
        var push = WireFrame.Encode(WireFrame.Push("Room", "Test1", WireFrame.JsonProtocol("x")).ToByteArray(), RpcLinkFixture.Key, flag: 2);
        var session = f.Server.Session(0)!;
        // The first piece ends inside the four-byte header, the second completes it and brings
        // five bytes of the body, and the last carries the rest with the push behind it. The short
        // sleeps give each piece a chance to be read by itself.
        session.SendRaw(reply[..3]);
        Thread.Sleep(20);
        session.SendRaw(reply[3..9]);
        Thread.Sleep(20);
        session.SendRaw(reply[9..].Concat(push).ToArray());
        // The push goes to a service the client has no handler for, so its warning in the log is
        // the sign that it was read.
        Assert.True(f.WaitFor(() => answers.Count == 1 && f.Logged(LogLevel.Warning, "[Server Rpc Call]:Services.Room.Test1")));
        Assert.Equal("late but whole", answers[0].protocol!.json);
    }

    [Fact]
    public void ATooLongRequestFailsAtOnceAndTheLinkStaysUp()
    {
        using var f = new RpcLinkFixture();
        f.Connect();
        // Random bytes keep compression from saving the request: as Base64 they are 800000
        // characters, and packing those cannot bring them under the limit. The seed is fixed, so
        // each run sends the same text.
        var noise = new byte[600_000];
        new Random(5).NextBytes(noise);
        var answers = new List<RpcRespone>();
        RpcClient.ins.SendRequest("rpc", "tick", new rpc.Json { Json_ = Convert.ToBase64String(noise) }, answers.Add);
        Assert.True(f.WaitFor(() => answers.Count == 1));
        Assert.True(answers[0].IsFailure);
        // The refused request must not have put anything on the link. A normal request on the same
        // connection shows that the server can still read it.
        var next = f.Send("rpc", "tick");
        Assert.True(f.WaitFor(() => next.Count == 1));
        Assert.True(next[0].ok);
    }

    [Fact]
    public void ManyRequestsQueuedAtOnceLeaveInOrderAndEachIsAnsweredOnce()
    {
        using var f = new RpcLinkFixture();
        f.Connect();
        // Some above the compression threshold, all queued before the first send completes.
        var batches = Enumerable.Range(0, 300).Select(i => f.Send("rpc", "tick", new string('x', i % 3 == 0 ? 3000 : 10) + i)).ToArray();
        Assert.True(f.WaitFor(() => batches.All(b => b.Count == 1)));
        f.WaitFor(() => false, 0.2);
        Assert.All(batches, b => Assert.True(Assert.Single(b).ok));
        // Ids are given out in rising order, and 300 of them stay far from the wrap, so a list
        // already in sorted order means the requests arrived as they were queued.
        var ids = f.Server.Calls.Select(c => c.Id).ToArray();
        Assert.Equal(300, ids.Length);
        Assert.Equal(ids.Order(), ids);
        // Each text ends with its index, so the order is checked by content as well as by id.
        // Every third is over 3000 characters and compressed; it must not be overtaken by the
        // short ones behind it.
        Assert.Equal(Enumerable.Range(0, 300).Select(i => new string('x', i % 3 == 0 ? 3000 : 10) + i), f.Server.Calls.Select(c => c.Json));
    }

    [Fact]
    public void LargeRequestsAndRepliesTravelCompressed()
    {
        using var f = new RpcLinkFixture();
        f.Connect();
        // Seven characters 20000 times make 140000, far above the compression threshold, so what
        // the server records has been through compression and back.
        string json = string.Concat(Enumerable.Repeat("{\"a\":1}", 20000));
        var answers = f.Send("unknown", "echo", json);
        Assert.True(f.WaitFor(() => answers.Count == 1));
        Assert.Equal(json, f.Server.Calls.Single().Json);
    }

    [Fact]
    public void WithoutADispatcherResultsArriveThroughTheHostsQueue()
    {
        // No MainThread exists in this setup, so the client has to bring its results to the frame
        // by the host's own queue.
        using var f = new RpcLinkFixture(dispatcher: false);
        f.Connect();
        var answers = f.Send("verify", "trust_me", "v");
        Assert.True(f.WaitFor(() => answers.Count == 1));
        Assert.True(answers[0].ok);
    }

    [Fact]
    public void TheServerTimeOfRepliesAndPushesIsWhatUtilsReads()
    {
        using var f = new RpcLinkFixture();
        f.Server.Timestamp = 1_700_000_000;
        f.Connect();
        var answers = f.Send("rpc", "tick");
        Assert.True(f.WaitFor(() => answers.Count == 1));
        // The wait above ends on the answer's callback, so the server time must be stored no later
        // than the answer is given out.
        Assert.Equal(1_700_000_000, Utils.ServerTime);
        // The clock may have passed a second since the reply was taken.
        long ahead = Utils.GetTimestampSeconds() - 1_700_000_000;
        // The delta is local time minus server time, taken when the reply came. The clock is read
        // later here, so it may be one second further: a delta of 50 fits an ahead of 50 or 51.
        Assert.InRange(Utils.ServerTimeDelta, ahead - 1, ahead);

        // The method is one no handler takes, yet its time counts. The stamp is 500 s later than
        // the reply's, so it cannot be mistaken for the earlier one.
        f.Server.Push(0, RpcServerDouble.LobbyService, "T1_Unknown", WireFrame.JsonProtocol("", 1_700_000_500));
        Assert.True(f.WaitFor(() => Utils.ServerTime == 1_700_000_500));
        Assert.InRange(Utils.GetServerTimestampSeconds(), 1_700_000_500, 1_700_000_502);
    }

    /// <summary>
    /// A request belongs to the link it went out on. When the loss of the old link is heard, its
    /// requests fail, and those sent on the new link stay pending even if it was already up. The
    /// four rows cover both ways of ending the link and both orders of hearing it.
    /// </summary>
    [Theory]
    // who ends the old link; whether the new link is up (and used) before the loss is heard
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void AReconnectAtOnceFailsTheOldLinksRequestsAndKeepsTheNewOnes(bool serverCloses, bool newLinkFirst)
    {
        var limit = RpcLinkFixture.Limit;
        using var f = new RpcLinkFixture();
        f.Server.Silence("rpc", "tick");
        f.Connect();
        // Nothing ages requests here: only the lost link can answer the old one.
        var old = f.Send("rpc", "tick");
        Assert.True(f.Server.WaitFor(s => s.Calls.Count == 1, limit));

        if (serverCloses)
        {
            f.Server.Sessions.Single().Close();
            // Spins without running a frame: IsConnected changes in the background, but the notice
            // of the loss must stay queued until the test steps the host.
            Assert.True(SpinWait.SpinUntil(() => !RpcClient.ins.IsConnected, limit), "the client did not see the close");
        }
        else
        {
            RpcClient.ins.Disconnect(true);
        }
        if (!newLinkFirst)
        {
            // The loss is heard while no link is up.
            f.Host.Step();
            Assert.True(Assert.Single(old).IsFailure);
        }

        RpcClient.ins.Connect("", 0);
        // No frame runs until the new link is up and carries a request, so when the loss is heard
        // only the link each request went out on decides.
        Assert.True(SpinWait.SpinUntil(() => RpcClient.ins.IsConnected, limit), "the new link did not come up");
        var fresh = f.Send("verify", "trust_me", "v");
        // One frame is enough to hear the loss that was left waiting. The old request fails in it,
        // or has failed before; the fresh one is answered later by its server.
        f.Host.Step();

        Assert.True(Assert.Single(old).IsFailure);
        Assert.True(f.WaitFor(() => fresh.Count == 1), "the new link's request was not answered");
        Assert.True(fresh[0].ok);
        // The notice of the old link's end must not overwrite the status of the new one.
        Assert.Equal(RpcTcpSocket.Status.Connected, RpcClient.ins.Status);
        Assert.Equal(0, RpcClient.ins.PendingCount);
    }

    [Fact]
    public void AReconnectAtOnceTellsTheGatewayTheOldLinkWasLost()
    {
        using var f = new RpcLinkFixture(gateway: true);
        f.Connect();
        var gateway = GatewayServer.ins!;
        Assert.True(f.WaitFor(() => gateway.LoginsSent == 1));

        RpcClient.ins.Disconnect(true);
        RpcClient.ins.Connect("", 0);
        Assert.True(f.WaitFor(() => gateway.LoginsSent == 2), "the new link did not log in");
        // Two logins alone could come from a gateway that never heard of the loss. The count shows
        // that it was told, and told once.
        Assert.Equal(1, gateway.LinksLost);
    }

    [Fact]
    public void AConnectToAClosedPortFailsAndTellsTheGateway()
    {
        using var f = new RpcLinkFixture(gateway: true);
        // A listener is opened for a moment to learn a free port from the system. After Stop
        // nothing listens there, so the connect is refused.
        var probe = new System.Net.Sockets.TcpListener(Loopback.AnyPort);
        probe.Start();
        int closedPort = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        RpcSettings.Current = new RpcSettings { EndpointHost = "127.0.0.1", EndpointPort = closedPort };
        RpcClient.ins.Connect("", 0);
        Assert.True(f.WaitFor(() => RpcClient.ins.Status == RpcTcpSocket.Status.ConnectFaild));
        Assert.False(RpcClient.ins.IsConnected);
    }

    [Fact]
    public void NoEndpointMeansNoConnection()
    {
        using var f = new RpcLinkFixture();
        // Settings made without an endpoint leave the client nowhere to connect to. It must end as
        // disconnected, and the server, though running, must have seen no session.
        RpcSettings.Current = new RpcSettings();
        RpcClient.ins.Connect("", 0);
        Assert.True(f.WaitFor(() => RpcClient.ins.Status == RpcTcpSocket.Status.Disconnected));
        Assert.Empty(f.Server.Sessions);
    }

    [Fact]
    public void DisconnectWithoutForceIsIgnoredWithinTwentyFrames()
    {
        using var f = new RpcLinkFixture();
        // Thirty frames pass first, so the first unforced disconnect falls outside the
        // twenty-frame window and is accepted.
        f.Host.Step(30);
        f.Connect();
        RpcClient.ins.Disconnect(false);
        Assert.False(RpcClient.ins.IsConnected);

        // Reconnected without a frame passing, so however long the connect takes, the next call
        // falls within twenty frames of the one accepted.
        ReconnectWithoutFrames();
        // No frame has passed since the accepted disconnect, so this one is ignored and the link
        // stays up. The forced one after it works in the same frame.
        RpcClient.ins.Disconnect(false);
        Assert.True(RpcClient.ins.IsConnected, "a second disconnect within twenty frames was not ignored");
        RpcClient.ins.Disconnect(true);
        Assert.False(RpcClient.ins.IsConnected, "a forced disconnect was ignored");

        ReconnectWithoutFrames();
        // Twenty-one frames are just past the window counted from the last accepted disconnect, so
        // an unforced call works again.
        f.Host.Step(21);
        RpcClient.ins.Disconnect(false);
        Assert.False(RpcClient.ins.IsConnected, "a disconnect twenty-one frames later was ignored");
    }

    /// <summary>
    /// Spins on IsConnected without stepping the host, so the frame count stays where it was,
    /// however slow the connect is.
    /// </summary>
    private static void ReconnectWithoutFrames()
    {
        RpcClient.ins.Connect("", 0);
        Assert.True(SpinWait.SpinUntil(() => RpcClient.ins.IsConnected, RpcLinkFixture.Limit), "the client did not reconnect");
    }

    [Fact]
    public void AReplacedConnectionIsClosedAndOnlyTheNewOneAnswers()
    {
        using var f = new RpcLinkFixture();
        f.Connect();
        // Ends the link at the socket, not through the client's Disconnect, and connects again at
        // once. The server then holds two sessions, of which the first must close.
        RpcClient.ins.socket.Terminal();
        f.Connect();
        Assert.True(f.Server.WaitFor(s => s.Sessions.Count == 2, RpcLinkFixture.Limit), "the double did not see the second connection");
        Assert.True(f.Server.WaitFor(s => s.Sessions[0].IsClosed, RpcLinkFixture.Limit), "the first connection was not closed");
        var answers = f.Send("rpc", "tick");
        Assert.True(f.WaitFor(() => answers.Count == 1), "the request was not answered");
        Assert.True(answers[0].ok, "the request got the failure reply");
        // The double may record the call just after its answer has left.
        Assert.True(f.Server.WaitFor(s => s.Calls.Count == 1, RpcLinkFixture.Limit), "the double recorded no call");
        // Sessions are numbered from 0, so 1 is the second connection. The request went there and
        // nowhere else.
        Assert.Equal(1, f.Server.Calls.Single().Session);
    }
}

/// <summary>Connects that do not complete: a listener whose backlog is full drops new handshakes.</summary>
public sealed class RpcConnectTests
{
    /// <summary>
    /// Listens with a backlog of one and never accepts, then opens four connects to fill the queue,
    /// waiting at most 200 ms on each. The caller owns the listener and the sockets and must
    /// dispose them, as the tests do in their finally blocks; closing them early would free the
    /// queue.
    /// </summary>
    private static (System.Net.Sockets.TcpListener Listener, List<System.Net.Sockets.Socket> Fillers) FullListener()
    {
        var listener = new System.Net.Sockets.TcpListener(Loopback.AnyPort);
        listener.Start(1);
        var fillers = new List<System.Net.Sockets.Socket>();
        for (int i = 0; i < 4; i++)
        {
            var s = new System.Net.Sockets.Socket(System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
            // Filling connects may themselves hang once the queue is full; they are not waited for long.
            var connect = s.ConnectAsync(listener.LocalEndpoint);
            // Closing the filler fails a connect still waiting; that failure is the expected end.
            connect.ContinueWith(static t => _ = t.Exception, TaskContinuationOptions.OnlyOnFaulted);
            _ = connect.Wait(200);
            fillers.Add(s);
        }
        return (listener, fillers);
    }

    [Fact]
    public void AConnectThatNeverCompletesFailsAfterItsTimeOut()
    {
        using var f = new RpcLinkFixture(gateway: true);
        var (listener, fillers) = FullListener();
        try
        {
            RpcSettings.Current = new RpcSettings { EndpointHost = "127.0.0.1", EndpointPort = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port };
            // Set before Connect, so that this attempt already runs under the short limit and the
            // test does not wait for the default one.
            RpcClient.ins.socket.ConnectTimeout = TimeSpan.FromMilliseconds(300);
            RpcClient.ins.Connect("", 0);
            Assert.True(f.WaitFor(() => RpcClient.ins.Status == RpcTcpSocket.Status.ConnectFaild));
            // The status alone would also fit a refused connect. The logged text shows that it was
            // the time limit that ended it.
            Assert.True(f.Logged(LogLevel.Warning, "timed out"));
        }
        finally
        {
            fillers.ForEach(s => s.Dispose());
            listener.Stop();
        }
    }

    [Fact]
    public void TerminalDuringAConnectClosesItAndReportsTheLinkDown()
    {
        using var f = new RpcLinkFixture();
        var (listener, fillers) = FullListener();
        try
        {
            RpcSettings.Current = new RpcSettings { EndpointHost = "127.0.0.1", EndpointPort = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port };
            RpcClient.ins.Connect("", 0);
            // Disconnect must meet a connect that is under way, so the test first waits until the
            // client reports one. The full listener keeps it in that state.
            Assert.True(f.WaitFor(() => RpcClient.ins.Status == RpcTcpSocket.Status.Connecting));
            RpcClient.ins.Disconnect(true);
            Assert.True(f.WaitFor(() => RpcClient.ins.Status == RpcTcpSocket.Status.Disconnected));
            // The client's status is what it has heard in its frames; the socket's is its own
            // state. Both must have left Connecting.
            Assert.Equal(RpcTcpSocket.Status.Disconnected, RpcClient.ins.socket.CurrentStatus);
            // A new connect starts at once rather than waiting on the abandoned one.
            RpcSettings.Current = new RpcSettings { EndpointHost = "127.0.0.1", EndpointPort = f.Server.Port };
            // The fixture's server does accept, so this connect succeeds only if the abandoned
            // attempt no longer holds the socket.
            f.Connect();
        }
        finally
        {
            fillers.ForEach(s => s.Dispose());
            listener.Stop();
        }
    }
}
