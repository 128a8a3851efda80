using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Numerics;

namespace Peers.Battle;

/// <summary>
/// A scripted battle client with its own sockets and encodings, so that a test has opponents
/// without a second game: it joins a room, registers its UDP endpoint when offered, answers the
/// server's pings, moves, shoots, throws and drives on command, and keeps every message it
/// received. Loopback only; every wait is bounded; <see cref="Dispose"/> ends its threads.
/// </summary>
public sealed class WirePlayer : IDisposable
{
    private static readonly TimeSpan GreetingPeriod = TimeSpan.FromMilliseconds(100);

    private readonly WireKeys keys;
    private readonly Socket tcp;
    private readonly Thread tcpReader;
    private readonly object gate = new();
    private readonly object writeGate = new();
    private readonly List<ServerMessage> received = new();
    private Socket? udp;
    private Thread? udpReader;
    private volatile bool open = true;
    private volatile bool heardOnUdp;
    private int mask;
    private int packs;

    public WirePlayer(int tcpPort, WireKeys? keys = null)
    {
        this.keys = keys ?? WireKeys.Default;
        tcp = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        if (!tcp.ConnectAsync(new IPEndPoint(Loopback.Address, tcpPort)).Wait(BattleDouble.DefaultWait))
        {
            tcp.Close();
            throw new TimeoutException("the wire player could not connect to port " + tcpPort);
        }
        tcpReader = new Thread(TcpLoop) { IsBackground = true, Name = "wire player tcp" };
        tcpReader.Start();
    }

    public WirePlayer(BattleDouble server) : this(server.TcpPort, server.Keys)
    {
    }

    /// <summary>The id the join reply gave; 0 before it.</summary>
    public int Id { get; private set; }

    public int Team { get; private set; } = -1;

    /// <summary>The players listed in the join reply, id and team.</summary>
    public IReadOnlyList<(int Id, int Team)> Roster { get; private set; } = Array.Empty<(int, int)>();

    /// <summary>Whether the server ended the TCP link.</summary>
    public bool Closed { get; private set; }

    /// <summary>Whether the UDP greeting was answered by a datagram from the server.</summary>
    public bool UdpRegistered => heardOnUdp;

    public IReadOnlyList<ServerMessage> Received
    {
        get { lock (gate) return received.ToArray(); }
    }

    /// <summary>Sends <c>join_room</c> and waits for the reply; false when the server ends the link instead.</summary>
    public bool Join(string roomId, int token, long checkConstant = BattleRoomOptions.DefaultJoinCheckConstant, byte arms = 0, TimeSpan? limit = null)
    {
        Send(WireWriter.Custom(WireCodes.JoinRoom).Text(roomId).Int64(checkConstant).Int32(token).Byte(arms)
            .Byte(1).Byte(0).Int32(1).Int16(1).Byte(1).ToArray());
        if (!WaitUntil(() => Id != 0 || Closed, limit)) throw new TimeoutException("no join reply and no close");
        return Id != 0;
    }

    /// <summary>Waits until the UDP greeting was answered.</summary>
    public bool WaitForUdp(TimeSpan? limit = null) => WaitUntil(() => heardOnUdp, limit);

    /// <summary>The first received message with <paramref name="code"/> that matches, waiting within the limit.</summary>
    public ServerMessage WaitFor(byte code, Func<WireReader, bool>? match = null, TimeSpan? limit = null)
    {
        ServerMessage? found = null;
        if (WaitUntil(() => (found = received.FirstOrDefault(m => m.Is(code) && (match == null || Matches(match, m)))) != null, limit)) return found!;
        throw new TimeoutException($"the wire player {Id} waited for code {code}; it received: " + string.Join(", ", Received));
    }

    /// <summary>Whether a message with <paramref name="code"/> that matches has arrived.</summary>
    public bool Has(byte code, Func<WireReader, bool>? match = null)
    {
        lock (gate) return received.Any(m => m.Is(code) && (match == null || Matches(match, m)));
    }

    public bool WaitUntil(Func<bool> condition, TimeSpan? limit = null)
    {
        var max = limit ?? BattleDouble.DefaultWait;
        var watch = Stopwatch.StartNew();
        lock (gate)
        {
            while (!condition())
            {
                var left = max - watch.Elapsed;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(gate, left < TimeSpan.FromMilliseconds(50) ? left : TimeSpan.FromMilliseconds(50));
            }
            return true;
        }
    }

    /// <summary>The first spawn of this player's soldier.</summary>
    public void Spawn() => Send(WireWriter.Custom(WireCodes.SelfHasCreate).ToArray());

    /// <summary>One <c>player_status</c> datagram: where the soldier is, facing, buttons and weapon slot.</summary>
    public void Move(Vector3 position, Vector3 facing = default, int bits = 0, byte slot = 0) =>
        SendUdp(WireWriter.Custom(WireCodes.PlayerStatus).Vector(position).ShortFloat(facing.X).ShortFloat(facing.Y).ShortFloat(facing.Z)
            .ShortFloat(0).ShortFloat(0).Int32(bits).Byte(slot).ToArray());

    /// <summary>Fires one projectile and reports that it hit <paramref name="victimId"/>.</summary>
    public void Shoot(int victimId, float damage)
    {
        int m = Interlocked.Increment(ref mask);
        Send(WireWriter.Custom(WireCodes.SpawnProjectileValidate).Int32(m).Byte(0).Byte(0).Vector(Vector3.Zero).Vector(Vector3.UnitZ).Byte(0).ToArray());
        Send(WireWriter.Custom(WireCodes.TakeDamage).Int16((short)victimId).Byte(1).Float(damage).Int16(0).Int16(0).Int16(100).Int32(m).ToArray());
    }

    /// <summary>Throws a pack or grenade landing at <paramref name="place"/>; returns the wait id it carried.</summary>
    public int Throw(byte kind, Vector3 place)
    {
        int m = Interlocked.Increment(ref mask);
        int waitId = kind == WireCodes.Grenade ? Id + 64 * packs : Id + 64 * ++packs;
        Send(WireWriter.Custom(WireCodes.SpawnProjectileValidate).Int32(m).Byte(0).Byte(kind).Int32(waitId)
            .Vector(place).Vector(place + Vector3.UnitY).Rotation(Quaternion.Identity).ToArray());
        return waitId;
    }

    public void ExplodeGrenade(Vector3 at) => Send(WireWriter.Custom(WireCodes.GrenadeExplode).Vector(at).ToArray());

    public void Explode(Vector3 at, short damage, float range) =>
        Send(WireWriter.Custom(WireCodes.ExplodeCustom).Byte(1).Vector(at).Int16(damage).Float(range * range).ToArray());

    public void UploadCapturePoints(params (Vector3 At, byte OwnerCode)[] points)
    {
        var body = WireWriter.Custom(WireCodes.UploadCapturePoint).Byte((byte)points.Length);
        foreach (var (at, owner) in points) body.Vector(at).Byte(owner);
        Send(body.ToArray());
    }

    public void UploadSpawners(params (byte Kind, Vector3 At)[] spawners)
    {
        var body = WireWriter.Custom(WireCodes.UploadVehicleSpawner).Byte((byte)spawners.Length);
        foreach (var (kind, at) in spawners) body.Byte(kind).Vector(at).Rotation(Quaternion.Identity);
        Send(body.ToArray());
    }

    public void EnterVehicle(int vehicleId, byte seat = 0) =>
        Send(WireWriter.Custom(WireCodes.VehicleOpt).Byte(WireCodes.SeatEnter).Int16((short)vehicleId).Byte(seat).ToArray());

    public void LeaveVehicle() => Send(WireWriter.Custom(WireCodes.VehicleOpt).Byte(WireCodes.SeatLeave).ToArray());

    /// <summary>One <c>sync_vehicle_status</c> datagram for a car this player drives.</summary>
    public void Drive(int vehicleId, Vector3 position, Quaternion rotation) =>
        SendUdp(WireWriter.Custom(WireCodes.SyncVehicleStatus).Int16((short)vehicleId).Vector(position).Rotation(rotation).Byte(1).ToArray());

    public void Crash(int vehicleId, short damage, int check = BattleRoomOptions.DefaultVehicleDamageCheck) =>
        Send(WireWriter.Custom(WireCodes.VehicleOpt).Byte(WireCodes.VehicleCrash).Int16((short)vehicleId).Int16(damage).Int32(damage ^ check).ToArray());

    /// <summary>Sends a body on TCP, scrambled and framed.</summary>
    public void Send(byte[] body)
    {
        lock (writeGate) tcp.Send(WireFrames.Frame(body, keys.ClientToServer));
    }

    /// <summary>Sends a body on UDP once registered; dropped before, as a client does.</summary>
    public void SendUdp(byte[] body)
    {
        var socket = udp;
        if (socket == null || !heardOnUdp) return;
        try { socket.Send(WireFrames.Frame(body, keys.ClientToServer)); }
        catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
    }

    public void Dispose()
    {
        open = false;
        try { tcp.Close(); } catch (Exception) { }
        try { udp?.Close(); } catch (Exception) { }
        if (tcpReader.IsAlive) tcpReader.Join(BattleDouble.DefaultWait);
        if (udpReader is { IsAlive: true } u) u.Join(BattleDouble.DefaultWait);
    }

    private static bool Matches(Func<WireReader, bool> match, ServerMessage m)
    {
        try { return match(m.Fields); }
        catch (FormatException) { return false; }
    }

    private void TcpLoop()
    {
        var head = new byte[4];
        try
        {
            while (open)
            {
                if (!ReadExactly(head)) break;
                int length = BitConverter.ToInt32(head);
                if (length < 0 || length >= 1 << 16) break;
                var body = new byte[length];
                if (!ReadExactly(body)) break;
                WireScrambler.Unscramble(body, keys.ServerToClient);
                OnMessage(new ServerMessage(WireLink.Tcp, body));
            }
        }
        catch (Exception)
        {
            // Closed by the server or by Dispose.
        }
        lock (gate)
        {
            Closed = true;
            Monitor.PulseAll(gate);
        }
    }

    private void OnMessage(ServerMessage message)
    {
        try
        {
            if (message.Is(WireCodes.Ping))
            {
                // The server's ping (1) is answered on the link it came on; answers to ours (0) are dropped.
                if (message.Fields.Byte() == 1)
                {
                    var answer = WireWriter.Custom(WireCodes.Ping).Byte(1).ToArray();
                    if (message.Link == WireLink.Tcp) Send(answer);
                    else SendUdpRaw(answer);
                }
                return;
            }
            if (message.Is(WireCodes.JoinRoom) && Id == 0)
            {
                var f = message.Fields;
                int id = f.Byte(), team = f.Byte(), count = f.Byte();
                var roster = new List<(int, int)>();
                for (int i = 0; i < count; i++) roster.Add((f.Byte(), f.Byte()));
                Roster = roster;
                Team = team;
                Id = id;
            }
            else if (message.Is(WireCodes.UdpInfo))
            {
                var f = message.Fields;
                OpenUdp(f.Int32(), f.Int32(), f.Int32());
            }
        }
        catch (Exception e) when (e is FormatException or SocketException or ObjectDisposedException)
        {
        }
        lock (gate)
        {
            received.Add(message);
            Monitor.PulseAll(gate);
        }
    }

    private void OpenUdp(int session, int token, int port)
    {
        if (udp != null || session < 0 || token < 0 || port <= 0) return;
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(Loopback.AnyPort);
        socket.Connect(new IPEndPoint(Loopback.Address, port));
        udp = socket;
        var greeting = WireWriter.Custom(WireCodes.UdpInfo).Int32(session).Int32(token).ToArray();
        udpReader = new Thread(() => UdpLoop(socket, greeting)) { IsBackground = true, Name = "wire player udp" };
        udpReader.Start();
    }

    private void UdpLoop(Socket socket, byte[] greeting)
    {
        var buffer = new byte[65536];
        var sinceGreeting = Stopwatch.StartNew();
        var greetingFor = Stopwatch.StartNew();
        SendUdpRaw(greeting);
        while (open)
        {
            try
            {
                // Greet until heard, within the default wait.
                if (!heardOnUdp && sinceGreeting.Elapsed >= GreetingPeriod && greetingFor.Elapsed < BattleDouble.DefaultWait)
                {
                    SendUdpRaw(greeting);
                    sinceGreeting.Restart();
                }
                if (!socket.Poll(20_000, SelectMode.SelectRead)) continue;
                int size = socket.Receive(buffer);
                if (size < 5) continue;
                var body = buffer.AsSpan(4, size - 4).ToArray();
                WireScrambler.Unscramble(body, keys.ServerToClient);
                heardOnUdp = true;
                OnMessage(new ServerMessage(WireLink.Udp, body));
            }
            catch (SocketException) when (open)
            {
            }
            catch (Exception)
            {
                return;
            }
        }
    }

    private void SendUdpRaw(byte[] body)
    {
        try { udp?.Send(WireFrames.Frame(body, keys.ClientToServer)); }
        catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
    }

    private bool ReadExactly(byte[] into)
    {
        int got = 0;
        while (got < into.Length)
        {
            int n = tcp.Receive(into, got, into.Length - got, SocketFlags.None);
            if (n <= 0) return false;
            got += n;
        }
        return true;
    }
}
