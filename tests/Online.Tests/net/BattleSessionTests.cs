/*
 * Runs a whole battle session over FakeLinks and checks how it joins, applies server messages,
 * paces its pings and reacts to lost links. The fixture has already connected and sent the join
 * when it is returned; most tests then call Join to apply the server's reply. Join and Apply run a
 * frame, while a bare Receive only queues the body until the next Step or RunFor. Pings, greetings
 * and link checks follow game time, so RunFor and Clock.TimeScale together decide when they fall
 * due. Much of the state checked is static on BattleServer, which is why these tests cannot run in
 * parallel.
 */
namespace Online.Tests.Net;

public sealed class BattleSessionTests
{
    /// <summary>
    /// Spaces only group the digits by field and are removed before parsing.
    /// </summary>
    private static byte[] Hex(string hex) => Convert.FromHexString(hex.Replace(" ", ""));

    [Fact]
    public void TheJoinCarriesTheTicketsRoomTokenAndTheFixedTail()
    {
        // The session sends its join while the fixture is being built, so the choice has to be
        // made in beforeSession; set afterwards, it would miss the message.
        using var f = new OnlineFixture(beforeSession: () => BattleServer.SelectedArms = 3);

        Assert.Equal("127.0.0.1", f.Tcp.StartedIp);
        Assert.Equal(8200, f.Tcp.StartedPort);
        var join = Assert.Single(f.Tcp.SentOf(CustomMsgType.join_room));
        var check = BitConverter.GetBytes(BattleServer.JoinCheckConstant);
        // Integers travel low byte first: 07000000 is the ticket's token 7. 3432 00 is the room
        // text "42" with a closing zero byte.
        Assert.Equal(
            [.. Hex("01 07 05" + "03000000" + "3432 00"), .. check, .. Hex("07000000" + "03" + "01" + "00" + "01000000" + "0100" + "01")],
            join);
    }

    [Fact]
    public void TheJoinReplyNumbersTheLocalPlayerAndCreatesTheRoomsOthersOnce()
    {
        using var f = new OnlineFixture();
        f.Join(3, 1, (5, 0), (7, 1));

        Assert.Equal(3, f.LocalSync.id);
        Assert.Equal(1, f.Player.actor!.team);
        Assert.Equal(1, FpsActorController.playerTeam);
        Assert.Equal(3, f.Session.wait_spawnid);
        // The local player comes first and the others follow in the order of the reply.
        Assert.Equal(new[] { 3, 5, 7 }, f.Session.syncs.Select(s => s.id));
        Assert.Equal(1, f.Remote(7).controller!.actor!.team);
        Assert.True(f.Remote(5).controller!.actor!.isRemote);

        // A second reply, even one naming another id and team, changes nothing.
        f.Join(4, 0, (5, 0), (7, 1));
        Assert.Equal(3, f.Session.syncs.Count);
        Assert.Equal(3, f.LocalSync.id);
        Assert.Equal(1, FpsActorController.playerTeam);
    }

    /// <summary>
    /// Each case starts with players 3 and 5, so an expected 2 means nobody was added and 3 means
    /// one was.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 2)]   // id 0 is no player
    [InlineData(3, 0, 2)]   // the local player's own id
    [InlineData(9, 2, 2)]   // a team that does not exist
    [InlineData(9, 1, 3)]   // a new player
    [InlineData(5, 1, 2)]   // a known id: the entry is replaced, not twinned
    public void AnArrivalNeverTwinsAPlayer(int id, int team, int players)
    {
        using var f = new OnlineFixture();
        f.Join(3, 0, (5, 0));

        f.Apply(ServerSays.NewPlayer(id, team));

        Assert.Equal(players, f.Session.syncs.Count);
        Assert.Equal(f.Session.syncs.Count, f.Session.syncs.Select(s => s.id).Distinct().Count());
        // The local player has no RemoteActorController, so there is one fewer than there are
        // players. One too many would mean that a replaced player's old actor was still in the
        // world.
        Assert.Equal(players - 1, World.FindAll<RemoteActorController>().Length);
        if (id == 5) Assert.Equal(1, f.Remote(5).controller!.actor!.team);
    }

    [Fact]
    public void ALeavingPlayerIsHiddenButStillFoundByLaterMessages()
    {
        using var f = new OnlineFixture();
        f.Join(3, 0, (5, 1));

        f.Apply(ServerSays.Msg(CustomMsgType.player_leave).WriteInt32(5));

        // Leaving deactivates the player's object but keeps the entry, so a late message naming id
        // 5 still finds its target.
        Assert.False(f.Remote(5).Owner.ActiveSelf);
        Assert.Same(f.Remote(5), f.Session.GetSyncablePlayer(5));

        // A leave naming the local player's own id never hides him from himself.
        f.Apply(ServerSays.Msg(CustomMsgType.player_leave).WriteInt32(3));
        Assert.True(f.LocalSync.Owner.ActiveSelf);
    }

    [Fact]
    public void OneFrameAppliesReliableMessagesBeforeUdpOnesUpToItsBudget()
    {
        using var f = new OnlineFixture();
        f.Join(3, 0);
        // The offer has to be applied first: it makes the session open the UDP link that the next
        // lines deliver on.
        f.Apply(ServerSays.UdpOffer(11, 12, 9100));
        f.Tcp.Receive(ServerSays.Score(1, 0, null));
        f.Udp.Receive(ServerSays.Score(9, 9, null));
        f.Tcp.Receive(ServerSays.Score(2, 0, null));

        f.Host.Step();

        // The UDP score came in between but is applied last.
        Assert.Equal(9, ScoreUi.instance!.blueScore);
        Assert.Equal(0, f.Tcp.ReceivedCount + f.Udp.ReceivedCount);

        for (int i = 0; i < BattleServer.MESSAGES_PER_FRAME + 5; i++) f.Tcp.Receive(ServerSays.Score(i, 0, null));
        f.Host.Step();
        // Five more than the budget were queued, and one frame takes exactly the budget.
        Assert.Equal(5, f.Tcp.ReceivedCount);
    }

    [Fact]
    public void TheUdpQueueKeepsTheNewestMessagesWhenTheGameFallsBehind()
    {
        using var f = new OnlineFixture();
        f.Join(3, 0);
        f.Apply(ServerSays.UdpOffer(11, 12, 9100));

        // No frame runs in between, so the queue overflows by 40. Scores 0 to 39 are dropped, and
        // the oldest one kept carries 40.
        for (int i = 0; i < BattleServer.UDP_QUEUE_LIMIT + 40; i++) f.Udp.Receive(ServerSays.Score(i, 0, null));

        Assert.Equal(BattleServer.UDP_QUEUE_LIMIT, f.Udp.ReceivedCount);
        var oldestKept = f.Udp.PickOneMsg()!;
        Assert.Equal(40, oldestKept.Int());
        // A message taken with PickOneMsg belongs to the caller, who has to dispose it.
        oldestKept.Dispose();
    }

    [Fact]
    public void TheUdpOfferOpensTheLinkAndTheGreetingRepeatsUntilTheServerIsHeard()
    {
        using var f = new OnlineFixture();
        f.Join(3, 0);
        f.Apply(ServerSays.UdpOffer(11, 12, 9100));

        Assert.Equal(9100, f.Udp.StartedPort);
        // After the type bytes come session 11 (0B) and token 12 (0C), low byte first. The offered
        // port is not sent back.
        Assert.Equal(Hex("01 07 1A 0B000000 0C000000"), Assert.Single(f.Udp.SentOf(CustomMsgType.udp_info)));
        // The link is checked every half second of game time, so 1.1 s adds two greetings to the
        // first.
        f.Host.RunFor(1.1f);
        Assert.True(f.Udp.SentOf(CustomMsgType.udp_info).Count >= 3);

        // Any message on UDP counts as hearing the server; here it is a plain score.
        f.Udp.Receive(ServerSays.Score(0, 0, null));
        f.Host.Step();
        int greetings = f.Udp.SentOf(CustomMsgType.udp_info).Count;
        f.Host.RunFor(2f);
        Assert.Equal(greetings, f.Udp.SentOf(CustomMsgType.udp_info).Count);
    }

    [Fact]
    public void AUdpLinkThatWentDownOrAnOfferOfAnotherPortGetsANewLink()
    {
        using var f = new OnlineFixture();
        var made = new List<FakeLink>();
        // The fixture's own factory hands out the same FakeLink each time. A new one per call lets
        // the test tell a replacement from the link before it.
        BattleLinks.Udp = () =>
        {
            var link = new FakeLink();
            made.Add(link);
            return link;
        };
        f.Join(3, 0);
        f.Apply(ServerSays.UdpOffer(11, 12, 9100));
        var first = Assert.Single(made);
        first.Receive(ServerSays.Score(0, 0, null));
        f.Host.RunFor(1.1f);
        Assert.Single(made);

        // A heard link that goes down is replaced at the next link check and greets again.
        first.GoDown();
        // Slightly longer than the half second between link checks. No new offer arrives, so the
        // new link starts from the remembered port 9100.
        f.Host.RunFor(0.6f);
        Assert.Equal(2, made.Count);
        Assert.True(first.HasTerminal);
        Assert.Same(made[1], BattleServer._udp_socket);
        Assert.Equal(9100, made[1].StartedPort);
        Assert.NotEmpty(made[1].SentOf(CustomMsgType.udp_info));

        // The same offer keeps the link; another port replaces it.
        f.Apply(ServerSays.UdpOffer(11, 12, 9100));
        Assert.Equal(2, made.Count);
        // Another port takes effect in the frame that applies the offer, without waiting for a
        // link check.
        f.Apply(ServerSays.UdpOffer(11, 12, 9200));
        Assert.Equal((3, 9200), (made.Count, made[2].StartedPort));
        Assert.True(made[1].HasTerminal);
    }

    /// <summary>
    /// Each row has one bad value beside two good ones: a negative session, a negative token, port
    /// 0 and a port above 65535.
    /// </summary>
    [Theory]
    [InlineData(-1, 12, 9100)]
    [InlineData(11, -1, 9100)]
    [InlineData(11, 12, 0)]
    [InlineData(11, 12, 70000)]
    public void AnOfferWithAValueOutOfRangeOpensNoUdpLink(int session, int token, int port)
    {
        using var f = new OnlineFixture();
        f.Join(3, 0);
        f.Apply(ServerSays.UdpOffer(session, token, port));
        Assert.Null(BattleServer._udp_socket);
    }

    /// <summary>
    /// Runs before and after the join reply, as the pacing has to be the same in both states.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PingsArePacedOnGameTimeSoAPausedGameSendsAndCountsNone(bool joined)
    {
        using var f = new OnlineFixture();
        if (joined) f.Join(3, 0);
        Clock.TimeScale = 0f;

        // Paused: no ping goes out and none is counted, however long the pause. The server's own
        // pings are answered by the socket threads, so the server still hears a paused client.
        f.Host.RunFor(20f);
        Assert.Empty(f.Tcp.SentOf(CustomMsgType.ping));
        Assert.Equal(0, BattleServer.pingMsgNum);
        Assert.True(BattleServer.isnetwork);
        Assert.False(f.PanelShown);

        // Resumed: the time-out counts from here, on game time.
        Clock.TimeScale = 1f;
        // Pings are due every five seconds of game time, so 10.2 s holds two. The 20 s spent
        // paused add nothing.
        f.Host.RunFor(10.2f);
        Assert.Equal(2, f.Tcp.SentOf(CustomMsgType.ping).Count);
        Assert.True(BattleServer.isnetwork);

        // Brings the total to 15.9 s with no ping answered. The session gives up between 10.2 s
        // and here, and the panel has had time to follow.
        f.Host.RunFor(5.7f);
        Assert.False(BattleServer.isnetwork);
        Assert.True(f.PanelShown);
    }

    [Fact]
    public void HalfSpeedPacesPingsAtHalfTheRate()
    {
        using var f = new OnlineFixture();
        f.Join(3, 0);
        Clock.TimeScale = 0.5f;

        // At half speed 10.2 s are 5.1 s of game time, enough for one ping. The 10 s below bring
        // it to 10.1 s and a second ping, still short of the time-out.
        f.Host.RunFor(10.2f);
        Assert.Single(f.Tcp.SentOf(CustomMsgType.ping));

        f.Host.RunFor(10f);
        Assert.Equal(2, f.Tcp.SentOf(CustomMsgType.ping).Count);
        Assert.True(BattleServer.isnetwork);
        Clock.TimeScale = 1f;
    }

    [Fact]
    public void APausedGameUploadsGreetsAndChecksTheLinkOnlyOnceItRunsAgain()
    {
        using var f = new OnlineFixture();
        f.Join(3, 0);
        f.Apply(ServerSays.UdpOffer(11, 12, 9100));
        // Counted before the pause, so that a repeat sent while paused would show as a difference.
        int uploads = f.Tcp.SentOf(CustomMsgType.upload_capturepoint).Count;
        int greetings = f.Udp.SentOf(CustomMsgType.udp_info).Count;
        Assert.Equal(1, uploads);
        Clock.TimeScale = 0f;

        // Paused: the unanswered upload and the unheard greeting wait, and a link lost meanwhile shows nothing.
        f.Host.RunFor(12f);
        Assert.Equal(uploads, f.Tcp.SentOf(CustomMsgType.upload_capturepoint).Count);
        Assert.Equal(greetings, f.Udp.SentOf(CustomMsgType.udp_info).Count);
        f.Tcp.GoDown();
        f.Host.RunFor(5f);
        Assert.False(f.PanelShown);

        // Running again: the next link check, at most half a second of game time on, shows the panel.
        Clock.TimeScale = 1f;
        f.Host.RunFor(0.6f);
        Assert.True(f.PanelShown);
    }

    [Fact]
    public void AnAnsweredPingKeepsTheSessionOpen()
    {
        using var f = new OnlineFixture();
        f.Join(3, 0);
        // Five rounds make 25.5 s, well past the 15.9 s after which an unanswered session is
        // closed. Each answer takes the count of open pings back to 0.
        for (int i = 0; i < 5; i++)
        {
            f.Host.RunFor(5.1f);
            f.Tcp.AnswerPing();
        }
        Assert.True(BattleServer.isnetwork);
        Assert.Equal(0, BattleServer.pingMsgNum);
        Assert.False(f.PanelShown);
    }

    [Fact]
    public void AFailedStartShowsTheNetworkErrorPanelAtOnce()
    {
        using var f = new OnlineFixture(reliableStarts: false);

        f.Host.RunFor(0.6f);

        Assert.True(f.PanelShown);
        Assert.True(f.Session.ShowedNetworkError);
    }

    [Fact]
    public void ALostLinkBeforeTheJoinReplyShowsThePanelOnce()
    {
        using var f = new OnlineFixture();
        // Join was not called, so the link is lost while the session still waits for its reply.
        f.Tcp.GoDown();
        f.Host.RunFor(0.6f);
        Assert.True(f.PanelShown);

        // Hides the panel by hand. The 2 s that follow hold several link checks on the same lost
        // link, and none of them may show it again.
        f.Canvas.neterr!.SetActive(false);
        f.Host.RunFor(2f);
        Assert.False(f.PanelShown);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3000)]   // far more than one frame applies: the link is down while they still wait
    public void AFinalScoreFollowedByTheServerClosingEndsOnTheVictoryScreen(int waitingBefore)
    {
        using var f = new OnlineFixture();
        f.Join(3, 0);
        f.Host.RunFor(0.4f);

        // The remainder keeps these scores between 0 and 29 with no winner, so only the last
        // message can end the battle.
        for (int i = 0; i < waitingBefore; i++) f.Tcp.Receive(ServerSays.Score(i % 30, 0, null));
        f.Tcp.Receive(ServerSays.Score(30, 12, 1));
        // The link goes down before any frame has run, so the final score is still queued.
        // Messages already received must be applied before the loss is treated as an error.
        f.Tcp.GoDown();
        f.Host.RunFor(2f);

        Assert.False(f.PanelShown);
        // The session is closed, but through the victory and not through the error panel.
        Assert.False(BattleServer.isnetwork);
        Assert.True(f.Score.gameEnded);
    }
}
