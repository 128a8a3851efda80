using System.Numerics;
using Game.Battle;
using Peers.Battle;

namespace Net.Tests.Net.EndToEnd;

/// <summary>
/// The game on the online level against the battle double's room and two scripted wire players,
/// over loopback, in real time. Every wait is bounded.
/// </summary>
public sealed class OnlineMatchEndToEndTests
{
    private const string RoomId = "island-1";
    private const int Token = 99;
    private const float Wait = 10f;

    [Fact]
    public void AnOnlineMatchFromTheJoinToTheVictoryScreen()
    {
        using var server = new BattleDouble();
        var room = server.CreateRoom(RoomId, Token, new BattleRoomOptions { RespawnDelay = TimeSpan.FromSeconds(1) });
        using var game = new OnlineGame(server, RoomId, Token);
        Assert.True(game.RunUntil(() => room.Player(1) is { UdpRegistered: true, Alive: true } && game.Soldier is { dead: false }, Wait),
            "the game did not join, register UDP and enter the battle");
        var session = game.Session!;
        Assert.True(game.RunUntil(() => session.hasBeenUploadCapturePoint && session.GetSyncableVehicle(1) != null, Wait), "the uploads were not answered");
        Assert.Equal(room.Captures.Count, World.FindAll<CapturePoint>().Count(p => p.syncID > 0));

        // The local soldier is synced: the room sees it where it stands.
        Assert.True(game.RunUntil(() => Vector3.Distance(room.Player(1)!.Position, game.Soldier!.Transform.Position) < 1.5f, Wait), "the room did not see the local soldier");

        using var red = new WirePlayer(server);
        using var blue = new WirePlayer(server);
        Assert.True(red.Join(RoomId, Token) && blue.Join(RoomId, Token));
        Assert.Equal((2, 1, 3, 0), (red.Id, red.Team, blue.Id, blue.Team));
        Assert.True(red.WaitForUdp() && blue.WaitForUdp());
        red.UploadSpawners();
        red.Spawn();
        blue.Spawn();
        Assert.True(game.RunUntil(() => game.Remote(2) is { dead: false } && game.Remote(3) is { dead: false }, Wait), "the remote soldiers did not enter");

        // The red soldier runs up to the local one and kills him; he comes back after the delay.
        var me = room.Player(1)!.Position;
        var redSpot = me + new Vector3(4f, 0f, 0f);
        Assert.True(game.RunUntil(() => { red.Move(redSpot, bits: 2); return Vector3.Distance(game.Remote(2)!.Transform.Position, redSpot) < 2f; }, Wait), "the red soldier did not come");
        red.Shoot(1, 150f);
        Assert.True(game.RunUntil(() => game.Soldier!.dead, Wait), "the verdict did not kill the local soldier");
        Assert.True(game.RunUntil(() => !game.Soldier!.dead, Wait), "the local soldier was not respawned");
        Assert.True(game.RunUntil(() => game.Score!.redScore == 1, Wait));

        // The local player's verdict kills the red soldier.
        Assert.True(room.InjectVerdict(victimId: 2, attackerId: 1, damage: 100f));
        Assert.True(game.RunUntil(() => game.Remote(2)!.dead && game.Score!.blueScore == 1, Wait), "the red soldier did not die");

        // The blue mate holds a neutral point alone until it is blue's.
        var neutral = room.Captures.First(c => c.Owner < 0);
        var flag = World.FindAll<CapturePoint>().First(p => p.syncID == neutral.Id);
        Assert.True(game.RunUntil(() => { blue.Move(neutral.Position); return flag.owner == 0; }, Wait), "the capture did not reach the game");

        // The red soldier, back again, takes a car and drives it.
        Assert.True(game.RunUntil(() => game.Remote(2) is { dead: false }, Wait));
        red.EnterVehicle(1, seat: 0);
        var car = session.GetSyncableVehicle(1)!;
        Assert.True(game.RunUntil(() => game.Remote(2)!.seat != null, Wait), "the red soldier was not seated");
        var road = car.Transform.Position + new Vector3(0f, 0f, 6f);
        Assert.True(game.RunUntil(() => { red.Drive(1, road, car.Transform.Rotation); return Vector3.Distance(car.Transform.Position, road) < 1f; }, Wait), "the car did not move");

        // The server seats the local player at the wheel of another car: this client now drives it.
        Assert.True(room.Seat(1, vehicleId: 2, seat: 0));
        var own = session.GetSyncableVehicle(2)!;
        Assert.True(game.RunUntil(() => game.Soldier!.seat != null && own.HasLocalControl, Wait), "the local player was not seated at the wheel");
        Assert.Equal(1, room.Vehicles.Single(v => v.Id == 2).Seats[0]);
        Assert.True(game.RunUntil(() => Vector3.Distance(room.Player(1)!.Position, game.Soldier!.Transform.Position) < 1.5f, Wait), "the room did not see the seated soldier");

        // Wounded, the local soldier picks up the medical pack his mate throws at his feet.
        blue.Shoot(1, 40f);
        Assert.True(game.RunUntil(() => game.Soldier!.health <= 60f, Wait), "the wound did not reach the game");
        blue.Throw(WireCodes.MedicPack, room.Player(1)!.Position);
        Assert.True(game.RunUntil(() => game.Soldier!.health >= 100f, Wait), "the pack was not picked up: " + string.Join("; ", room.Events.TakeLast(8)) + " / " + string.Join("; ", room.Players) + " / " + string.Join("; ", room.SceneObjects));
        Assert.Empty(room.SceneObjects);

        room.EndMatch(winnerTeam: 0);
        Assert.True(game.RunUntil(() => game.VictoryShown, Wait), "no victory screen");
        game.Host.RunFor(1f);
        Assert.False(game.NetworkErrorShown);
        Assert.True(red.Has(WireCodes.SyncScore, f => f.Int32() == 1 && f.Int32() == 1 && f.Byte() == 1 && f.Byte() == 1));
    }

    [Fact]
    public void AServerThatClosesRightAfterTheFinalScoreEndsOnTheVictoryScreen()
    {
        using var server = new BattleDouble();
        var room = server.CreateRoom(RoomId, Token, new BattleRoomOptions { RespawnDelay = TimeSpan.FromSeconds(1), CloseAfterFinalScore = true });
        using var game = new OnlineGame(server, RoomId, Token);
        Assert.True(game.RunUntil(() => game.Soldier is { dead: false }, Wait));

        room.EndMatch(winnerTeam: 1);

        Assert.True(game.RunUntil(() => game.VictoryShown, Wait), "no victory screen");
        game.Host.RunFor(1.5f);
        Assert.False(game.NetworkErrorShown);
        Assert.True(server.Clients[0].ClientClosed);
    }

    [Fact]
    public void AJoinTheRoomRefusesShowsTheNetworkErrorPanel()
    {
        using var server = new BattleDouble();
        var room = server.CreateRoom(RoomId, Token);
        using var game = new OnlineGame(server, RoomId, Token + 1);

        Assert.True(game.RunUntil(() => game.NetworkErrorShown, Wait), "no network-error panel");
        Assert.Contains("wrong token", Assert.Single(server.Refusals).Reason);
        Assert.Empty(room.Players);
        Assert.False(game.Session?.Joined ?? false);
    }

    [Theory]
    // unanswered pings at which the link is given up; whether a server that answers every ping keeps it
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void ALinkGivenUpAtTwoUnansweredPingsLivesWithAServerThatAnswersThem(int maxUnanswered, bool staysUp)
    {
        using var server = new BattleDouble();
        var room = server.CreateRoom(RoomId, Token, new BattleRoomOptions { RespawnDelay = TimeSpan.FromSeconds(0.5) });
        // Built past the file's check for the row below the minimum, to show why it is the minimum.
        var link = BattleLinkSettings.Defaults with { PingIntervalSeconds = 0.25f, MaxUnansweredPings = maxUnanswered };
        using var game = new OnlineGame(server, RoomId, Token, link);
        Assert.True(game.RunUntil(() => game.Session is { Joined: true }, Wait), "the game did not join");

        game.Host.RunFor(3f);

        Assert.Equal(staysUp, BattleServer.isnetwork);
        Assert.Equal(staysUp, BattleServer.socket is { IsConnected: true });
        Assert.Equal(!staysUp, game.NetworkErrorShown);
        if (staysUp) Assert.True(server.Received.Count(m => m.IsCustom(WireCodes.Ping)) >= 8, "the game did not keep pinging");
    }

    [Fact]
    public void AReliableQueueOfOneFramesMessagesHoldsTheJoinIntoABusyRoom()
    {
        using var server = new BattleDouble();
        var room = server.CreateRoom(RoomId, Token, new BattleRoomOptions { RespawnDelay = TimeSpan.FromSeconds(60) });
        var others = new List<WirePlayer>();
        try
        {
            // Thirty living players: the join brings the reply, thirty respawns, the score and the UDP offer at once.
            for (int i = 0; i < 30; i++)
            {
                var other = new WirePlayer(server);
                others.Add(other);
                Assert.True(other.Join(RoomId, Token));
                other.Spawn();
            }
            Assert.True(room.WaitUntil(r => r.Players.Count(p => p.Alive) == 30), "the room's players did not spawn");
            var link = BattleLinkSettings.Parse("""{ "ping_interval_s": 0.5, "tcp_receive_queue_limit": 64 }""");
            Assert.Equal(64, link.TcpReceiveQueueLimit);
            using var game = new OnlineGame(server, RoomId, Token, link);

            Assert.True(game.RunUntil(() => game.Session is { Joined: true } && game.Remote(30) is { dead: false }, Wait),
                "the join into the busy room was not applied");
            game.Host.RunFor(2f);

            Assert.True(BattleServer.socket is { IsConnected: true }, "the reliable link went down");
            Assert.False(game.NetworkErrorShown);
            Assert.Equal(30, Enumerable.Range(1, 30).Count(id => game.Remote(id) is { dead: false }));
        }
        finally
        {
            foreach (var other in others) other.Dispose();
        }
    }

    /// <summary>
    /// The game gives the silent link up and closes it, whatever its send threads are doing: a
    /// datagram still in flight when the game closes the link is cut short, which is no error of the run.
    /// </summary>
    [Theory]
    // whether a datagram is held in the send from the silence until the game closes the link
    [InlineData(false)]
    [InlineData(true)]
    public void AServerThatStopsAnsweringPingsShowsTheNetworkErrorPanel(bool datagramInFlightAtTheClose)
    {
        using var server = new BattleDouble();
        var room = server.CreateRoom(RoomId, Token, new BattleRoomOptions { RespawnDelay = TimeSpan.FromSeconds(1) });
        using var game = new OnlineGame(server, RoomId, Token);
        var inFlight = new HeldSend(() => room.Silent);
        if (datagramInFlightAtTheClose) BattleLinks.Udp = () => new UdpSocket { Sender = inFlight.Send };
        using var log = new LogCapture();
        Assert.True(game.RunUntil(() => game.Soldier is { dead: false } && room.Player(1) is { UdpRegistered: true }, Wait));

        room.GoSilent();

        Assert.True(game.RunUntil(() => game.NetworkErrorShown, Wait), "no network-error panel");
        Assert.False(game.VictoryShown);
        Assert.False(BattleServer.isnetwork);
        if (datagramInFlightAtTheClose)
        {
            Assert.True(inFlight.Held, "no datagram was in flight at the close");
            Assert.True(LinkFixture.Until(() => log.Contains(SocketClient.FAILED_SEND)), "the datagram cut short was not logged");
        }
        Assert.Empty(log.Errors);
    }
}
