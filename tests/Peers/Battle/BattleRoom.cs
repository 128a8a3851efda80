using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Peers.Battle;

/// <summary>
/// One battle room of the <see cref="BattleDouble"/>: it admits clients that join with its room
/// number, its token and the check constant, numbers them 1..N, splits them into two teams, relays
/// their status over UDP and gives verdicts on hits, deaths, respawns, scores, capture points,
/// vehicles, seats and thrown objects. A ticker thread paces the merged status lists, respawns,
/// capture progress, pickups and the match clock; it ends on <see cref="Dispose"/>.
/// </summary>
public sealed partial class BattleRoom : IDisposable
{
    private static readonly TimeSpan TickPeriod = TimeSpan.FromMilliseconds(20);

    private readonly BattleDouble server;
    private readonly object gate = new();
    private readonly List<RoomPlayer> players = new();
    private readonly List<string> events = new();
    private readonly List<string> faults = new();
    private readonly Thread ticker;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly Random random = new(15);
    private volatile bool running = true;
    private TimeSpan? matchLength;
    private TimeSpan lastStatus;
    private TimeSpan lastTick;
    private bool capturesChanged;
    private volatile bool silent;

    internal BattleRoom(BattleDouble server, string roomId, int token, BattleRoomOptions options)
    {
        this.server = server;
        RoomId = roomId;
        Token = token;
        Options = options;
        matchLength = options.MatchLength;
        ticker = new Thread(TickLoop) { IsBackground = true, Name = "battle room " + roomId };
        ticker.Start();
    }

    public string RoomId { get; }

    public int Token { get; }

    public BattleRoomOptions Options { get; }

    /// <summary>Blue (team 0) and red (team 1) scores.</summary>
    public (int Blue, int Red) Scores
    {
        get { lock (gate) return (blueScore, redScore); }
    }

    /// <summary>Whether the final <c>sync_score</c> went out; <see cref="Winner"/> is the winning team.</summary>
    public bool Finished
    {
        get { lock (gate) return finished; }
    }

    public int Winner
    {
        get { lock (gate) return winner; }
    }

    /// <summary>While silent the room sends nothing and the double answers no pings: the link stays open but dumb.</summary>
    public bool Silent => silent;

    public IReadOnlyList<RoomPlayerState> Players
    {
        get { lock (gate) return players.Select(SnapshotOf).ToArray(); }
    }

    /// <summary>What the room decided, one line each, in order (joins, verdicts, kills, captures, seats, pickups).</summary>
    public IReadOnlyList<string> Events
    {
        get { lock (gate) return events.ToArray(); }
    }

    /// <summary>Client messages the room could not read or would not accept, with the reason.</summary>
    public IReadOnlyList<string> Faults
    {
        get { lock (gate) return faults.ToArray(); }
    }

    public RoomPlayerState? Player(int id)
    {
        lock (gate) return players.FirstOrDefault(p => p.Id == id) is { } p ? SnapshotOf(p) : null;
    }

    /// <summary>Waits within the limit until <paramref name="condition"/> holds over the room; false when it did not.</summary>
    public bool WaitUntil(Func<BattleRoom, bool> condition, TimeSpan? limit = null)
    {
        var max = limit ?? BattleDouble.DefaultWait;
        var watch = Stopwatch.StartNew();
        while (!condition(this))
        {
            var left = max - watch.Elapsed;
            if (left <= TimeSpan.Zero) return false;
            lock (gate) Monitor.Wait(gate, left < TimeSpan.FromMilliseconds(50) ? left : TimeSpan.FromMilliseconds(50));
        }
        return true;
    }

    /// <summary>Ends the match after <paramref name="length"/> from now (the leading team wins; blue on a tie).</summary>
    public void SetMatchLength(TimeSpan length)
    {
        lock (gate) matchLength = clock.Elapsed + length;
    }

    /// <summary>Sends the final <c>sync_score</c> with <paramref name="winnerTeam"/> (0 blue, 1 red) as winner.</summary>
    public void EndMatch(int winnerTeam)
    {
        lock (gate) Finish(winnerTeam);
    }

    /// <summary>Aborts a player's connection, as a crash or a lost network would; the others see it leave.</summary>
    public void Drop(int playerId)
    {
        BattleDoubleClient? client;
        lock (gate) client = players.FirstOrDefault(p => p.Id == playerId)?.Client;
        client?.Reset();
    }

    /// <summary>From now on the room sends nothing and pings go unanswered, while every link stays open.</summary>
    public void GoSilent()
    {
        silent = true;
        server.AnswerPings = false;
    }

    public void Dispose()
    {
        running = false;
        if (ticker.IsAlive) ticker.Join(BattleDouble.DefaultWait);
    }

    /// <summary>Whether this room owns the client or the UDP endpoint a message came from.</summary>
    internal bool Owns(BattleDoubleClient? client, ClientMessage message)
    {
        lock (gate) return Sender(client, message) != null;
    }

    internal bool Admits(string roomId) => roomId == RoomId;

    /// <summary>A join for this room's number: admitted, or refused with the reason (the caller closes the link).</summary>
    internal string? Join(BattleDoubleClient client, WireReader fields)
    {
        long check = fields.Int64();
        int token = fields.Int32();
        lock (gate)
        {
            if (players.Any(p => p.Client == client)) return null;
            if (check != Options.JoinCheckConstant) return "wrong check constant";
            if (token != Token) return "wrong token";
            if (finished) return "the match is over";
            if (players.Count >= 200) return "the room is full";
            int id = players.Count + 1;
            var active = players.Where(p => !p.Left).ToList();
            int team = active.Count(p => p.Team == 1) < active.Count(p => p.Team == 0) ? 1 : 0;
            // A newcomer enters the battle with the next respawn unless its client spawns it first.
            var player = new RoomPlayer(id, team, client) { Health = Options.MaxHealth, RespawnAt = DateTime.UtcNow + Options.RespawnDelay };
            var reply = WireWriter.Custom(WireCodes.JoinRoom).Byte((byte)id).Byte((byte)team).Byte((byte)active.Count);
            foreach (var other in active) reply.Byte((byte)other.Id).Byte((byte)other.Team);
            players.Add(player);
            Note($"join {id} team {team}");
            SendTcp(player, reply.ToArray());
            var enter = WireWriter.Custom(WireCodes.NewPlayerEnter).Byte((byte)id).Byte((byte)team).ToArray();
            foreach (var other in active) SendTcp(other, enter);
            foreach (var other in active.Where(p => p.Alive)) SendTcp(player, RespawnBody(other.Id, other.Health, 0));
            SendTcp(player, ScoreBody(false));
            player.UdpSession = id;
            player.UdpToken = random.Next(1, int.MaxValue);
            if (!Silent)
            {
                try { client.OfferUdp(player.UdpSession, player.UdpToken); }
                catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
            }
            Monitor.PulseAll(gate);
        }
        return null;
    }

    internal void OnMessage(BattleDoubleClient? client, ClientMessage message)
    {
        lock (gate)
        {
            var player = Sender(client, message);
            if (player == null || player.Left) return;
            try
            {
                Dispatch(player, message);
            }
            catch (FormatException e)
            {
                faults.Add($"player {player.Id} code {message.Code}: {e.Message}");
            }
            Monitor.PulseAll(gate);
        }
    }

    internal void OnClientClosed(BattleDoubleClient client)
    {
        lock (gate)
        {
            var player = players.FirstOrDefault(p => p.Client == client);
            if (player == null || player.Left) return;
            player.Left = true;
            player.Alive = false;
            Note($"leave {player.Id}");
            Unseat(player);
            var leave = WireWriter.Custom(WireCodes.PlayerLeave).Int32(player.Id).ToArray();
            foreach (var other in players.Where(p => !p.Left)) SendTcp(other, leave);
            Monitor.PulseAll(gate);
        }
    }

    private RoomPlayer? Sender(BattleDoubleClient? client, ClientMessage message)
    {
        if (message.Link == WireLink.Tcp) return players.FirstOrDefault(p => p.Client == client);
        if (message.IsCustom(WireCodes.UdpInfo)) return client == null ? null : players.FirstOrDefault(p => p.Client == client);
        return players.FirstOrDefault(p => p.Udp != null && p.Udp.Equals(message.From));
    }

    private void Dispatch(RoomPlayer player, ClientMessage message)
    {
        if (message.Type != WireCodes.CustomCmd) return;
        var f = message.Fields;
        switch (message.Code)
        {
            case WireCodes.UdpInfo:
                if (f.Int32() == player.UdpSession && f.Int32() == player.UdpToken) player.Udp = message.From;
                break;
            case WireCodes.SelfHasCreate: OnFirstSpawn(player); break;
            case WireCodes.PlayerStatus: OnStatus(player, f); break;
            case WireCodes.TakeDamage: OnHit(player, f); break;
            case WireCodes.UploadCapturePoint: OnCaptureUpload(player, f); break;
            case WireCodes.UploadVehicleSpawner: OnSpawnerUpload(player, f); break;
            case WireCodes.SyncVehicleStatus: OnVehicleStatus(player, f); break;
            case WireCodes.SpawnProjectileValidate: OnProjectile(player, f); break;
            case WireCodes.GrenadeExplode: OnGrenade(player, f); break;
            case WireCodes.VehicleOpt: OnVehicleOpt(player, f); break;
            case WireCodes.ExplodeCustom: OnExplosion(player, f); break;
        }
    }

    private RoomPlayerState SnapshotOf(RoomPlayer p)
    {
        var vehicle = vehicles.FirstOrDefault(v => v.Seats.ContainsValue(p.Id));
        return p.Snapshot(vehicle, vehicle == null ? -1 : vehicle.Seats.First(s => s.Value == p.Id).Key);
    }

    private void Note(string line) => events.Add(line);

    private void Fault(RoomPlayer player, string why) => faults.Add($"player {player.Id}: {why}");

    private IEnumerable<RoomPlayer> Active => players.Where(p => !p.Left);

    private void Broadcast(byte[] body)
    {
        foreach (var p in Active) SendTcp(p, body);
    }

    private void SendTcp(RoomPlayer player, byte[] body)
    {
        if (Silent || player.Left) return;
        try
        {
            player.Client.Send(body);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // The client went away; its read loop reports the leave.
        }
    }

    private void SendUdp(RoomPlayer player, byte[] body)
    {
        if (Silent || player.Left || player.Udp is not IPEndPoint to) return;
        try
        {
            server.SendUdp(to, body);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
        }
    }

    private void TickLoop()
    {
        while (running)
        {
            Thread.Sleep(TickPeriod);
            try
            {
                lock (gate)
                {
                    var now = clock.Elapsed;
                    float dt = (float)(now - lastTick).TotalSeconds;
                    lastTick = now;
                    if (finished || Silent) continue;
                    RespawnDue();
                    AdvanceCaptures(dt);
                    Pickups();
                    if (now - lastStatus >= Options.StatusInterval)
                    {
                        lastStatus = now;
                        BroadcastStatus();
                        if (capturesChanged) BroadcastCaptures();
                    }
                    if (matchLength is { } end && now >= end) Finish(redScore > blueScore ? 1 : 0);
                    Monitor.PulseAll(gate);
                }
            }
            catch (Exception e)
            {
                lock (gate) faults.Add("ticker: " + e.Message);
            }
        }
    }
}
