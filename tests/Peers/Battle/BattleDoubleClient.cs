using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Peers.Battle;

/// <summary>
/// One client's TCP connection to the <see cref="BattleDouble"/>: its receive thread logs what
/// the client sends and answers its pings; the methods here send to it, well-formed or not.
/// </summary>
public sealed class BattleDoubleClient : IDisposable
{
    private readonly BattleDouble server;
    private readonly Socket socket;
    private readonly Thread reader;
    private readonly object writeGate = new();
    private readonly Stopwatch pingClock = new();
    private volatile bool open = true;
    private int serverPingMs = -1;

    internal BattleDoubleClient(BattleDouble server, Socket socket)
    {
        this.server = server;
        this.socket = socket;
        RemoteEndPoint = (IPEndPoint)socket.RemoteEndPoint!;
        reader = new Thread(ReadLoop) { IsBackground = true, Name = "battle double client" };
    }

    public IPEndPoint RemoteEndPoint { get; }

    /// <summary>Whether the client closed its side (its FIN or reset was read).</summary>
    public bool ClientClosed { get; private set; }

    /// <summary>The round trip of the double's last answered TCP ping, in milliseconds; -1 before one.</summary>
    public int ServerPingMs => Volatile.Read(ref serverPingMs);

    /// <summary>What this client sent on TCP, in order.</summary>
    public IReadOnlyList<ClientMessage> Received => server.Received.Where(m => m.Link == WireLink.Tcp && m.From.Equals(RemoteEndPoint)).ToArray();

    /// <summary>Sends a body, scrambled and framed, in writes of <see cref="BattleDouble.WriteChunk"/> bytes.</summary>
    public void Send(byte[] body) => SendRaw(WireFrames.Frame(body, server.Keys.ServerToClient));

    /// <summary>Several frames in one write.</summary>
    public void SendTogether(params byte[][] bodies) =>
        SendRaw(bodies.SelectMany(b => WireFrames.Frame(b, server.Keys.ServerToClient)).ToArray(), wholeWrite: true);

    /// <summary>Writes bytes as they are (no framing, no scrambling).</summary>
    public void SendRaw(byte[] bytes, bool wholeWrite = false)
    {
        lock (writeGate)
        {
            int chunk = wholeWrite || server.WriteChunk == 0 ? bytes.Length : server.WriteChunk;
            for (int at = 0; at < bytes.Length; at += chunk)
            {
                socket.Send(bytes, at, Math.Min(chunk, bytes.Length - at), SocketFlags.None);
                // Separate writes must reach the client as separate reads.
                if (chunk < bytes.Length) Thread.Sleep(1);
            }
        }
    }

    /// <summary>Pings the client on TCP (field 1); its answer sets <see cref="ServerPingMs"/>.</summary>
    public void Ping()
    {
        pingClock.Restart();
        Send(WireWriter.Custom(WireCodes.Ping).Byte(1).ToArray());
    }

    /// <summary>Offers UDP (session id, token, port; the double's own port unless another is named).</summary>
    public UdpOffer OfferUdp(int sessionId, int token, int? port = null)
    {
        var offer = new UdpOffer(this, sessionId, token, port ?? server.UdpPort);
        server.Offered(offer);
        Send(WireWriter.Custom(WireCodes.UdpInfo).Int32(sessionId).Int32(token).Int32(offer.Port).ToArray());
        return offer;
    }

    /// <summary>Closes gracefully: what was written is delivered, then the client reads the end of the stream.</summary>
    public void CloseGracefully()
    {
        try { socket.Shutdown(SocketShutdown.Send); } catch (SocketException) { }
    }

    /// <summary>Aborts the connection: the client sees a reset.</summary>
    public void Reset()
    {
        open = false;
        try
        {
            socket.LingerState = new LingerOption(true, 0);
            socket.Close();
        }
        catch (SocketException)
        {
        }
    }

    public void Dispose()
    {
        open = false;
        try { socket.Close(); } catch (Exception) { }
        if (reader.IsAlive) reader.Join(BattleDouble.DefaultWait);
    }

    internal void Start() => reader.Start();

    private void ReadLoop()
    {
        var head = new byte[4];
        try
        {
            while (open)
            {
                if (!ReadExactly(head)) break;
                int length = head[0] | (head[1] << 8) | (head[2] << 16) | (head[3] << 24);
                if (length < 0 || length >= 1 << 16) break;
                var body = new byte[length];
                if (!ReadExactly(body)) break;
                WireScrambler.Unscramble(body, server.Keys.ClientToServer);
                var message = new ClientMessage(WireLink.Tcp, body, RemoteEndPoint);
                OnMessage(message);
                server.Record(this, message);
            }
        }
        catch (Exception)
        {
            // Closed by the client, by a reset or by the double: the connection is over.
        }
        ClientClosed = true;
        server.ClientEnded(this);
    }

    private void OnMessage(ClientMessage message)
    {
        if (!message.IsCustom(WireCodes.Ping)) return;
        var fields = message.Fields;
        if (fields.Left < 1) return;
        if (fields.Byte() == 0)
        {
            if (server.AnswerPings) Send(WireWriter.Custom(WireCodes.Ping).Byte(0).ToArray());
        }
        else if (pingClock.IsRunning)
        {
            Volatile.Write(ref serverPingMs, (int)pingClock.ElapsedMilliseconds);
            pingClock.Reset();
        }
    }

    private bool ReadExactly(byte[] into)
    {
        int got = 0;
        while (got < into.Length)
        {
            int n = socket.Receive(into, got, into.Length - got, SocketFlags.None);
            if (n <= 0) return false;
            got += n;
        }
        return true;
    }
}
