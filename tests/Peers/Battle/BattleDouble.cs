using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Peers.Battle;

/// <summary>
/// A battle server for tests and benchmarks, on loopback only: a TCP listener and a UDP socket on
/// ports the system picks. It descrambles and logs what every client sends, answers client pings
/// on the link they came on (unless told to stay silent), pings back, offers UDP and registers the
/// UDP endpoint that greets it with an offered session id and token. Faults are injected through
/// <see cref="BattleDoubleClient"/>. Every wait is bounded; the threads end on <see cref="Dispose"/>.
/// </summary>
public sealed class BattleDouble : IDisposable
{
    public static readonly TimeSpan DefaultWait = TimeSpan.FromSeconds(5);

    private const int PollMicroseconds = 20_000;

    private readonly Socket listener;
    private readonly Socket udp;
    private readonly Thread acceptThread;
    private readonly Thread udpThread;
    private readonly object gate = new();
    private readonly List<BattleDoubleClient> clients = new();
    private readonly List<ClientMessage> received = new();
    private readonly List<UdpOffer> offers = new();
    private readonly List<UdpRegistration> registrations = new();
    private readonly List<BattleRoom> rooms = new();
    private readonly List<JoinRefusal> refusals = new();
    private volatile bool running = true;
    private int writeChunk;

    /// <summary>Listens on loopback: TCP on <paramref name="tcpPort"/> (0: a port the system picks), UDP on a port the system picks.</summary>
    public BattleDouble(WireKeys? keys = null, int tcpPort = 0)
    {
        Keys = keys ?? WireKeys.Default;
        listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        udp = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        try
        {
            listener.Bind(Loopback.Port(tcpPort));
            listener.Listen(16);
            udp.Bind(Loopback.AnyPort);
        }
        catch (SocketException)
        {
            listener.Dispose();
            udp.Dispose();
            throw;
        }
        acceptThread = new Thread(AcceptLoop) { IsBackground = true, Name = "battle double accept" };
        udpThread = new Thread(UdpLoop) { IsBackground = true, Name = "battle double udp" };
        acceptThread.Start();
        udpThread.Start();
    }

    public WireKeys Keys { get; }

    /// <summary>"127.0.0.1": the only address the double listens on.</summary>
    public string Address => Loopback.Address.ToString();

    public int TcpPort => ((IPEndPoint)listener.LocalEndPoint!).Port;

    public int UdpPort => ((IPEndPoint)udp.LocalEndPoint!).Port;

    /// <summary>Whether client pings are answered (false: the server stays silent while TCP stays open).</summary>
    public bool AnswerPings { get; set; } = true;

    /// <summary>Bytes per socket write on TCP (0: a whole write at once; 1: one byte per write, headers included).</summary>
    public int WriteChunk
    {
        get => Volatile.Read(ref writeChunk);
        set => Volatile.Write(ref writeChunk, Math.Max(0, value));
    }

    /// <summary>Raised on the receiving thread for every message a client sent, after it was logged.</summary>
    public event Action<BattleDoubleClient?, ClientMessage>? MessageReceived;

    public IReadOnlyList<BattleDoubleClient> Clients
    {
        get { lock (gate) return clients.ToArray(); }
    }

    /// <summary>Every message received so far, on both links, in arrival order.</summary>
    public IReadOnlyList<ClientMessage> Received
    {
        get { lock (gate) return received.ToArray(); }
    }

    public IReadOnlyList<UdpRegistration> Registrations
    {
        get { lock (gate) return registrations.ToArray(); }
    }

    /// <summary>Joins that were refused, with the reason; the double closed each of those links.</summary>
    public IReadOnlyList<JoinRefusal> Refusals
    {
        get { lock (gate) return refusals.ToArray(); }
    }

    /// <summary>Opens a room that admits joins with this room number and token.</summary>
    public BattleRoom CreateRoom(string roomId, int token, BattleRoomOptions? options = null)
    {
        var room = new BattleRoom(this, roomId, token, options ?? new BattleRoomOptions());
        lock (gate) rooms.Add(room);
        return room;
    }

    /// <summary>Closes a room: its ticker ends and its room number admits no one until a room opens with it again.</summary>
    public void CloseRoom(BattleRoom room)
    {
        lock (gate) rooms.Remove(room);
        room.Dispose();
    }

    /// <summary>The <paramref name="index"/>-th client to connect, waiting for it within the limit.</summary>
    public BattleDoubleClient WaitForClient(int index = 0, TimeSpan? limit = null) =>
        WaitUntil(() => clients.Count > index ? clients[index] : null, limit, $"client {index} to connect");

    /// <summary>The first received message that matches (already logged or arriving within the limit).</summary>
    public ClientMessage WaitFor(Func<ClientMessage, bool> match, TimeSpan? limit = null, string what = "a matching message") =>
        WaitUntil(() => received.FirstOrDefault(match), limit, what);

    /// <summary>The first UDP registration, waiting for it within the limit.</summary>
    public UdpRegistration WaitForRegistration(TimeSpan? limit = null) =>
        WaitUntil(() => registrations.FirstOrDefault(), limit, "a UDP registration");

    /// <summary>Waits within the limit until <paramref name="condition"/> holds; false when it did not.</summary>
    public bool WaitUntil(Func<bool> condition, TimeSpan? limit = null)
    {
        var clock = Stopwatch.StartNew();
        var max = limit ?? DefaultWait;
        lock (gate)
        {
            while (!condition())
            {
                var left = max - clock.Elapsed;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(gate, left < TimeSpan.FromMilliseconds(50) ? left : TimeSpan.FromMilliseconds(50));
            }
            return true;
        }
    }

    /// <summary>Sends a body (scrambled and length-prefixed) to a UDP endpoint.</summary>
    public void SendUdp(IPEndPoint to, byte[] body) => InjectUdp(to, WireFrames.Frame(body, Keys.ServerToClient));

    /// <summary>Sends raw bytes as one datagram, as they are.</summary>
    public void InjectUdp(IPEndPoint to, byte[] datagram) => udp.SendTo(datagram, to);

    /// <summary>A UDP port on loopback that nothing listens on (bound and released at once).</summary>
    public static int UnboundUdpPort()
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        probe.Bind(Loopback.AnyPort);
        return ((IPEndPoint)probe.LocalEndPoint!).Port;
    }

    public void Dispose()
    {
        running = false;
        foreach (var room in Rooms()) room.Dispose();
        try { listener.Close(); } catch (Exception) { }
        try { udp.Close(); } catch (Exception) { }
        foreach (var client in Clients) client.Dispose();
        acceptThread.Join(DefaultWait);
        udpThread.Join(DefaultWait);
    }

    internal void Offered(UdpOffer offer)
    {
        lock (gate) offers.Add(offer);
    }

    internal void Record(BattleDoubleClient? client, ClientMessage message)
    {
        lock (gate)
        {
            received.Add(message);
            Monitor.PulseAll(gate);
        }
        Route(client, message);
        MessageReceived?.Invoke(client, message);
    }

    internal void ClientEnded(BattleDoubleClient client)
    {
        foreach (var room in Rooms()) room.OnClientClosed(client);
        Changed();
    }

    private BattleRoom[] Rooms()
    {
        lock (gate) return rooms.ToArray();
    }

    private void Route(BattleDoubleClient? client, ClientMessage message)
    {
        var all = Rooms();
        if (all.Length == 0) return;
        if (client != null && message.Link == WireLink.Tcp && message.IsCustom(WireCodes.JoinRoom))
        {
            string? why;
            string roomId = "";
            try
            {
                var fields = message.Fields;
                roomId = fields.Text();
                var room = all.FirstOrDefault(r => r.Admits(roomId));
                why = room == null ? "no room " + roomId : room.Join(client, fields);
            }
            catch (FormatException e)
            {
                why = "unreadable join: " + e.Message;
            }
            if (why != null)
            {
                lock (gate)
                {
                    refusals.Add(new JoinRefusal(client, roomId, why));
                    Monitor.PulseAll(gate);
                }
                // A refused join gets no reply: the link ends.
                client.CloseGracefully();
            }
            return;
        }
        foreach (var room in all)
        {
            if (room.Owns(client, message))
            {
                room.OnMessage(client, message);
                return;
            }
        }
    }

    internal void Changed()
    {
        lock (gate) Monitor.PulseAll(gate);
    }

    private T WaitUntil<T>(Func<T?> find, TimeSpan? limit, string what) where T : class
    {
        T? found = null;
        if (WaitUntil(() => (found = find()) != null, limit)) return found!;
        throw new TimeoutException($"the battle double waited {(limit ?? DefaultWait).TotalSeconds:0.##} s for {what}; it received: "
            + string.Join(", ", Received.Select(m => m.ToString())));
    }

    private void AcceptLoop()
    {
        while (running)
        {
            try
            {
                if (!listener.Poll(PollMicroseconds, SelectMode.SelectRead)) continue;
                var socket = listener.Accept();
                socket.NoDelay = true;
                var client = new BattleDoubleClient(this, socket);
                lock (gate)
                {
                    clients.Add(client);
                    Monitor.PulseAll(gate);
                }
                client.Start();
            }
            catch (SocketException) when (running)
            {
                // A connection that failed while being accepted: the next one may be fine.
            }
            catch (Exception)
            {
                return;
            }
        }
    }

    private void UdpLoop()
    {
        var buffer = new byte[65536];
        while (running)
        {
            try
            {
                if (!udp.Poll(PollMicroseconds, SelectMode.SelectRead)) continue;
                EndPoint from = new IPEndPoint(IPAddress.Any, 0);
                int size = udp.ReceiveFrom(buffer, ref from);
                if (size < 5) continue;
                var body = buffer.AsSpan(4, size - 4).ToArray();
                WireScrambler.Unscramble(body, Keys.ClientToServer);
                var message = new ClientMessage(WireLink.Udp, body, (IPEndPoint)from);
                var owner = OnUdp(message);
                Record(owner, message);
            }
            catch (SocketException) when (running)
            {
                // Refused or reset datagrams from a client that went away.
            }
            catch (Exception)
            {
                return;
            }
        }
    }

    private BattleDoubleClient? OnUdp(ClientMessage message)
    {
        if (message.IsCustom(WireCodes.Ping))
        {
            var fields = message.Fields;
            if (fields.Left >= 1 && fields.Byte() == 0 && AnswerPings)
            {
                SendUdp(message.From, WireWriter.Custom(WireCodes.Ping).Byte(0).ToArray());
            }
            return null;
        }
        if (message.IsCustom(WireCodes.UdpInfo) && message.Fields is { Left: >= 8 } info)
        {
            int session = info.Int32();
            int token = info.Int32();
            UdpOffer? offer;
            lock (gate) offer = offers.LastOrDefault(o => o.SessionId == session && o.Token == token);
            if (offer == null) return null;
            bool first;
            lock (gate)
            {
                first = !registrations.Any(r => r.SessionId == session && r.EndPoint.Equals(message.From));
                if (first) registrations.Add(new UdpRegistration(offer.Client, session, token, message.From));
                Monitor.PulseAll(gate);
            }
            // The client counts as heard on UDP once a datagram of ours reaches it: ping it there.
            SendUdp(message.From, WireWriter.Custom(WireCodes.Ping).Byte(1).ToArray());
            return offer.Client;
        }
        return null;
    }
}

/// <summary>A join the double refused, and why.</summary>
public sealed record JoinRefusal(BattleDoubleClient Client, string RoomId, string Reason);

/// <summary>A UDP offer the double made to a client over TCP.</summary>
public sealed record UdpOffer(BattleDoubleClient Client, int SessionId, int Token, int Port);

/// <summary>A client's UDP endpoint, registered by a greeting that carried an offered session id and token.</summary>
public sealed record UdpRegistration(BattleDoubleClient Client, int SessionId, int Token, IPEndPoint EndPoint);
