/*
 * Feeds random bytes to the battle link's decoders and throws when a rule is broken: a changed
 * body, a dropped link, unusable settings or a wait that runs out. The scrambler, message, legacy
 * stream and settings targets call the decoders directly, while the others send the bytes through
 * real sockets to a link under test. A target's Setup fills the static fields that its body uses
 * and StopHost releases the sockets, server and host, so targets with a Setup must run one after
 * another. The two TCP targets also pass what arrives to a decoder chain, whose progress is
 * reported as reach.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Bench.Fuzz;
using global::Net.Tests.Net;
using Game.Net;
using Peers.Battle;
using Platform;

namespace Bench.Net;

/// <summary>The battle link's decoders under random input: scrambler, message readers, settings, frames, datagrams.</summary>
public static class BattleLinkFuzzTargets
{
    /// <summary>
    /// Null until a Setup has run and again after StopHost, so a target body that uses these works
    /// only between the two.
    /// </summary>
    private static Host? host;
    private static BattleDouble? server;
    private static Socket? udpPeer;
    private static UdpSocket? udpLink;
    private static TcpSocket? framedLink;
    private static BattleDoubleClient? framedPeer;
    /// <summary>
    /// Made anew by each Setup and left alone by StopHost, so the reach can still be read after
    /// teardown.
    /// </summary>
    private static BattleDecoderChain? rawChain;
    private static BattleDecoderChain? framedChain;

    /// <summary>
    /// Each read builds new targets over the same static fields. Reach is a lambda because the
    /// chain does not exist yet when the list is built; it is looked up when the reach is asked
    /// for.
    /// </summary>
    public static IEnumerable<FuzzTarget> All =>
    [
        new("battle-scrambler", Scrambler, 200),
        new("battle-message", Message, 120) { Setup = StartHost, Teardown = StopHost },
        new("battle-legacy-stream", LegacyStream, 120) { Setup = StartHost, Teardown = StopHost },
        new("battle-settings", Settings, 200) { Setup = StartHost, Teardown = StopHost },
        new("battle-tcp-frames", TcpFrames, 96)
        {
            Setup = () => { StartServer(); rawChain = new BattleDecoderChain(); },
            Teardown = StopHost,
            HangAfter = TimeSpan.FromSeconds(5),
            Reach = () => ReachOf(rawChain!),
        },
        new("battle-tcp-framed", TcpFramed, 2400)
        {
            Setup = StartFramedLink,
            Teardown = StopHost,
            HangAfter = TimeSpan.FromSeconds(5),
            Reach = () => ReachOf(framedChain!),
        },
        new("battle-udp-datagrams", UdpDatagrams, 1500) { Setup = StartUdp, Teardown = StopHost, HangAfter = TimeSpan.FromSeconds(5) },
    ];

    /// <summary>
    /// Checks that the client's and the server's scramblers give the same bytes, and that the
    /// client's unscrambling gives the body back.
    /// </summary>
    private static void Scrambler(byte[] input)
    {
        // The first 8 bytes are the key, padded with zeros when there are fewer: an input of 3
        // bytes gives a key of those 3 and five zeros, and an empty body.
        var key = input.Take(8).Concat(new byte[8]).Take(8).ToArray();
        var body = input.Skip(8).ToArray();
        var ours = (byte[])body.Clone();
        var theirs = (byte[])body.Clone();
        XOREncrypt.Scramble(ours, key);
        WireScrambler.Scramble(theirs, key);
        if (!ours.AsSpan().SequenceEqual(theirs)) throw new InvalidOperationException("the client's and the server's scrambling differ");
        XOREncrypt.Unscramble(ours, key);
        if (!ours.AsSpan().SequenceEqual(body)) throw new InvalidOperationException("descrambling did not restore the body");
    }

    private static void Message(byte[] input)
    {
        // The stream gets a clone, so comparing it with the untouched input at the end shows a
        // reader that writes into the array it was given.
        var copy = (byte[])input.Clone();
        using var msg = MsgStream.Create(copy, copy.Length);
        // The rounds share one stream, so each reader meets the data at other offsets in the later
        // rounds, or meets its end.
        for (int round = 0; round < 3; round++)
        {
            msg.Byte();
            msg.Bool();
            msg.Short();
            msg.Int();
            msg.Long();
            msg.Float();
            msg.Double();
            msg.ShortFloat();
            msg.String();
            msg.Vector3();
            msg.ShortVector3();
            msg.Quaternion();
            msg.stream.ReadBytes();
            msg.stream.SkipBytes();
        }
        if (!copy.AsSpan().SequenceEqual(input)) throw new InvalidOperationException("reading changed the body");
    }

    private static void LegacyStream(byte[] input)
    {
        using var stream = new MStream(input);
        // Readable is asked only between rounds, so within a round the later readers may run with
        // too little data left.
        for (int round = 0; round < 4 && stream.Readable(); round++)
        {
            stream.Byte();
            stream.Int();
            stream.String();
            stream.Vector3();
            stream.Quaternion();
            stream.Long();
            stream.Bool();
        }
    }

    /// <summary>
    /// Parse must turn whatever text it gets into a record with an 8-byte key and a port from 1 to
    /// 65535. The port in the built JSON depends on the input's length and falls on both sides of
    /// that range: 5 bytes give -15, 6 give 982, 70 give 64790 and 71 give 65787. The key is
    /// shorter than 8 bytes when the input has fewer than 9, and the last value goes in unquoted,
    /// so the JSON itself may be broken.
    /// </summary>
    private static void Settings(byte[] input)
    {
        // Half the inputs are JSON objects with the real keys and random values, half are raw text.
        string text = input.Length > 0 && input[0] % 2 == 0
            ? "{\"key_encode\":\"" + Convert.ToHexString(input.Skip(1).Take(8).ToArray()) + "\",\"server_port\":" + (input.Length * 997 - 5000)
                + ",\"join_check\":" + Encoding.UTF8.GetString(input.Skip(9).ToArray()) + "}"
            : Encoding.UTF8.GetString(input);
        var settings = BattleLinkSettings.Parse(text);
        if (settings.KeyEncode.Length != 8 || settings.DefaultPort is < 1 or > 65535)
        {
            throw new InvalidOperationException("the settings record is unusable");
        }
    }

    /// <summary>
    /// Sends the input unframed over a connection of its own, closes the server's end and checks
    /// that the link shuts down in time. Messages are optional here, but each one delivered must
    /// begin with the marker.
    /// </summary>
    private static void TcpFrames(byte[] input)
    {
        var link = new TcpSocket();
        try
        {
            // Only connections accepted from now on: a closed one may have had the same local port.
            int before = server!.Clients.Count;
            if (!link.Startup(server.Address, server.TcpPort)) throw new InvalidOperationException("no connection");
            BattleDoubleClient? peer = null;
            // The condition also stores the client it finds, matched by the link's local endpoint,
            // so peer is set once the wait succeeds.
            if (!server.WaitUntil(() => (peer = server.Clients.Skip(before).FirstOrDefault(c => c.RemoteEndPoint.Equals(link.LocalEndPoint))) != null))
            {
                throw new TimeoutException("the double did not accept the link");
            }
            peer!.SendRaw(input);
            peer.CloseGracefully();
            var clock = Stopwatch.StartNew();
            while (link.IsConnected)
            {
                if (clock.Elapsed > TimeSpan.FromSeconds(3)) throw new TimeoutException("the link stayed up after the server closed");
                Thread.Sleep(1);
            }
            // Once the threads have ended nothing more can be queued, so the first null from
            // PickOneMsg below means that every message has been seen.
            if (!link.WaitForThreads(TimeSpan.FromSeconds(3))) throw new TimeoutException("the link's threads did not end");
            bool delivered = false;
            while (link.PickOneMsg() is { } msg)
            {
                using (msg)
                {
                    if (msg.stream.buffer![0] != MsgStream.HeadMarker) throw new InvalidOperationException("a message without its marker was delivered");
                    delivered = true;
                    rawChain!.ReadAll(msg.stream.buffer.AsSpan(0, msg.stream.Length));
                }
            }
            rawChain!.Count(delivered);
        }
        finally
        {
            // Runs on failure too, so a failed input does not leave its link open.
            link.Terminal();
        }
    }

    /// <summary>A frame valid on the outside around a random body, on one link; it must arrive whole and pass every reader.</summary>
    private static void TcpFramed(byte[] input)
    {
        var body = WireFuzzBodies.Body(input);
        // The link is shared by all inputs of the run, so each one must take out exactly the
        // message it caused; one left behind would be compared with the next body.
        framedPeer!.Send(body);
        var clock = Stopwatch.StartNew();
        MsgStream? msg;
        while ((msg = framedLink!.PickOneMsg()) == null)
        {
            // Looked at only after an empty pick, so a message already queued is still taken from
            // a link that has gone down.
            if (!framedLink.IsConnected) throw new InvalidOperationException("a well-framed body took the link down");
            if (clock.Elapsed > TimeSpan.FromSeconds(3)) throw new TimeoutException("the frame did not arrive");
            Thread.Sleep(0);
        }
        using (msg)
        {
            var got = msg.stream.buffer.AsSpan(0, msg.stream.Length);
            if (!got.SequenceEqual(body)) throw new InvalidOperationException("the body arrived changed");
            framedChain!.Count(true);
            framedChain.ReadAll(got);
        }
    }

    private static void StartFramedLink()
    {
        StartServer();
        framedChain = new BattleDecoderChain();
        framedLink = new TcpSocket();
        if (!framedLink.Startup(server!.Address, server.TcpPort)) throw new InvalidOperationException("no connection");
        // The server is new and has no closed clients, so a match by endpoint is enough here
        // without skipping earlier ones.
        if (!server.WaitUntil(() => (framedPeer = server.Clients.FirstOrDefault(c => c.RemoteEndPoint.Equals(framedLink.LocalEndPoint))) != null))
        {
            throw new TimeoutException("the double did not accept the link");
        }
    }

    private static FuzzReach ReachOf(BattleDecoderChain chain) => new(BattleDecoderChain.Stages, chain.Reached);

    /// <summary>
    /// Passes when the link delivers the sentinel sent after the random datagram. The sentinel
    /// carries the input's length: after 37 random bytes the loop waits for a tick message holding
    /// 37, and disposes of any other message on the way.
    /// </summary>
    private static void UdpDatagrams(byte[] input)
    {
        udpPeer!.Send(input);
        // A well-formed datagram after the random one: the link must still be up to read it.
        var sentinel = WireFrames.Frame(WireWriter.Custom(46).Int32(input.Length).ToArray(), WireKeys.Default.ServerToClient);
        udpPeer.Send(sentinel);
        var clock = Stopwatch.StartNew();
        while (true)
        {
            if (!udpLink!.IsConnected) throw new InvalidOperationException("a datagram took the UDP link down");
            if (udpLink.PickOneMsg() is { } msg)
            {
                using (msg)
                {
                    if (msg.CustomType == CustomMsgType.game_state_game_tick100ms && msg.Int() == input.Length) return;
                }
            }
            if (clock.Elapsed > TimeSpan.FromSeconds(3)) throw new TimeoutException("the sentinel datagram did not arrive");
            Thread.Sleep(0);
        }
    }

    private static void StartHost() => host = new Host();

    /// <summary>
    /// The host comes first and the server second; links are opened only after both, and StopHost
    /// releases them in the reverse order.
    /// </summary>
    private static void StartServer()
    {
        StartHost();
        server = new BattleDouble();
    }

    private static void StartUdp()
    {
        StartHost();
        udpPeer = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        udpPeer.Bind(Peers.Loopback.AnyPort);
        udpLink = new UdpSocket();
        if (!udpLink.Startup("127.0.0.1", ((IPEndPoint)udpPeer.LocalEndPoint!).Port)) throw new InvalidOperationException("no UDP link");
        // The peer learns the link's endpoint from a first datagram and talks only to it.
        udpLink.AddSendMsg(MsgStream.Create(MsgType.CUSTOM_CMD, CustomMsgType.udp_info).WriteInt32(1).WriteInt32(1));
        // ReceiveFrom needs an endpoint of the socket's address family to start from and replaces
        // it with the sender's. If nothing comes within 3 seconds it throws, and the setup fails.
        EndPoint from = new IPEndPoint(IPAddress.Any, 0);
        udpPeer.ReceiveTimeout = 3000;
        udpPeer.ReceiveFrom(new byte[2048], ref from);
        udpPeer.Connect(from);
    }

    /// <summary>
    /// Serves every Setup, including one that failed halfway: what was not opened is null and is
    /// passed over, and a second call does nothing. The links end before the server and the host
    /// go.
    /// </summary>
    private static void StopHost()
    {
        framedLink?.Terminal();
        framedLink = null;
        framedPeer = null;
        udpLink?.Terminal();
        udpLink = null;
        udpPeer?.Dispose();
        udpPeer = null;
        server?.Dispose();
        server = null;
        host?.Dispose();
        host = null;
    }
}
