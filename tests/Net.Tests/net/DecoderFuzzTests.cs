/*
 * Drives generated input through the battle link from the inside out: scrambling, field reads and
 * settings parsing by direct calls, then whole TCP and UDP links built by LinkFixture. The link
 * tests send from a scripted peer or server and drain the client side with PickOneMsg. Samples
 * that share a host, a link or a counter run with threads: 1, because parallel samples could take
 * one another's messages. Where bad input may be logged, LogGuard.Expect is called before the
 * sampling starts.
 */
using CsCheck;
using Peers.Battle;

namespace Net.Tests.Net;

/// <summary>
/// Random input to every decoder of the battle link: none may throw, hang or read outside its
/// body. A bounded run here; the bench's fuzz command runs the same targets for longer.
/// </summary>
public sealed class DecoderFuzzTests
{
    /// <summary>
    /// Lengths run from 0 to 80 inclusive, so the empty body is among the inputs.
    /// </summary>
    private static readonly Gen<byte[]> Bodies = Gen.Byte.Array[0, 80];

    [Fact]
    public void ScramblingIsUndoneExactlyAndMatchesTheServersOwn()
    {
        Gen.Select(Bodies, Gen.Byte.Array[8]).Sample((body, key) =>
        {
            // Scrambling works in place, so both sides get a clone and body stays untouched for
            // the last comparison.
            var ours = (byte[])body.Clone();
            var theirs = (byte[])body.Clone();
            XOREncrypt.Scramble(ours, key);
            WireScrambler.Scramble(theirs, key);
            // Compared before unscrambling: a round trip alone would also pass for a scrambler
            // that changes nothing or disagrees with the server.
            Assert.Equal(theirs, ours);
            XOREncrypt.Unscramble(ours, key);
            Assert.Equal(body, ours);
        }, iter: 2000);
    }

    [Fact]
    public void AnyReceivedBodyReadsAsFieldsOrZerosWithoutThrowing()
    {
        using var host = new Host();
        Bodies.Sample(body =>
        {
            var copy = (byte[])body.Clone();
            using var msg = MsgStream.Create(copy, copy.Length);
            // At their C# sizes, Byte to Double ask for 1+1+2+4+8+4+8 = 28 bytes a round, so three
            // rounds want 84, more than the longest body of 80: reads past the end are certain.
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
                msg.stream.SkipString();
            }
            // The reads must leave the received array as it was.
            Assert.Equal(body, copy);
            Assert.False(msg.stream.Readable(1) && msg.stream.Readable(copy.Length + 1));
        }, iter: 2000, threads: 1);
    }

    [Fact]
    public void AnySettingsDocumentGivesAUsableRecord()
    {
        Testing.LogGuard.Expect(e => e.Text.StartsWith("battle link settings: ", StringComparison.Ordinal));
        using var host = new Host();
        var keys = Gen.OneOf(new[] { "key_encode", "key_decode", "join_check", "server_port", "connect_timeout_ms", "ping_interval_s", "tcp_receive_queue_limit", "x" }.Select(Gen.Const).ToArray());
        // Mixes well-formed values of the wrong kind with broken ones: "{" after join_check gives
        // {"join_check":{} with a brace left open, and 1e999 is valid JSON too large for a finite
        // double.
        var values = Gen.OneOf(Gen.Int.Select(i => i.ToString()), Gen.String.Select(s => System.Text.Json.JsonSerializer.Serialize(s)),
            Gen.Const("null"), Gen.Const("[]"), Gen.Const("{"), Gen.Double.Select(d => double.IsFinite(d) ? d.ToString("R") : "1e999"));
        // Pairs are drawn independently, so a key can repeat, and zero pairs give the empty
        // document {}.
        Gen.Select(keys, values).Array[0, 5].Sample(pairs =>
        {
            var json = "{" + string.Join(",", pairs.Select(p => $"\"{p.Item1}\":{p.Item2}")) + "}";
            var settings = BattleLinkSettings.Parse(json);
            // These limits hold whatever was parsed, so a rejected or missing value must still end
            // as a usable one.
            Assert.Equal(8, settings.KeyEncode.Length);
            Assert.Equal(8, settings.KeyDecode.Length);
            Assert.InRange(settings.DefaultPort, 1, 65535);
            Assert.InRange(settings.ConnectTimeoutMs, 1, 120_000);
            Assert.InRange(settings.TcpReceiveQueueLimit, 1, 1_000_000);
        }, iter: 500, threads: 1);
    }

    [Fact]
    public void AnyByteStreamOnTcpEndsTheLinkCleanlyAndYieldsOnlyWholeMessages()
    {
        // Random streams hit the length and marker checks, whose error lines are the expected outcome.
        Testing.LogGuard.Expect("overfollow 0x2");
        Testing.LogGuard.Expect("unexp bytes headdrer=");
        using var f = new LinkFixture();
        // Length and body are drawn apart: a length of 60 before 20 bytes stops mid-frame, and
        // zero or negative lengths occur too.
        var streams = Gen.OneOf(
            Gen.Byte.Array[0, 64],
            // Mostly well-formed: a plausible length, then a body that may be cut short or bad.
            Gen.Select(Gen.Int[-2, 80], Gen.Byte.Array[0, 90]).Select((length, body) => WireFrames.Length(length).Concat(body).ToArray()));
        streams.Sample(bytes =>
        {
            var (link, peer) = f.ConnectTcp();
            peer.SendRaw(bytes);
            // The close gives an empty or half-sent stream an end; without it the link could
            // rightly keep waiting for the rest.
            peer.CloseGracefully();

            Assert.True(LinkFixture.Until(() => !link.IsConnected, TimeSpan.FromSeconds(3)), "the link hung on " + Convert.ToHexString(bytes));
            // The threads must be finished before the drain, or a message queued after the loop
            // saw null would go unchecked.
            Assert.True(link.WaitForThreads(LinkFixture.Wait));
            while (link.PickOneMsg() is { } msg)
            {
                using (msg)
                {
                    Assert.Equal(MsgStream.HeadMarker, msg.stream.buffer![0]);
                    Assert.InRange(msg.stream.Length, 1, TcpSocket.MAX_VALID_BUFFER_LEN - 1);
                }
            }
            link.Terminal();
        }, iter: 40, threads: 1);
    }

    [Fact]
    public void RandomBodiesInsideGoodFramesArriveWholeInOrderAndPassEveryReader()
    {
        using var f = new LinkFixture();
        var (link, peer) = f.ConnectTcp();
        var chain = new BattleDecoderChain();
        // Mostly short bodies, some near the 3999-byte limit.
        var inputs = Gen.Frequency((6, Gen.Byte.Array[0, 120]), (1, Gen.Byte.Array[1400, 2600]));
        // One link serves all the batches, so a frame lost or split wrongly in one would also
        // upset those after it.
        inputs.Array[1, 30].Sample(batch =>
        {
            var bodies = batch.Select(input => WireFuzzBodies.Body(input)).ToArray();
            // The whole batch is sent before the first pick, so the link has to separate the
            // frames and keep their order.
            peer.SendTogether(bodies);
            foreach (var body in bodies)
            {
                using var msg = LinkFixture.Pick(link);
                // Only the first Length bytes are compared, since the buffer may be larger than
                // the message.
                var got = msg.stream.buffer.AsSpan(0, msg.stream.Length);
                Assert.Equal(Convert.ToHexString(body), Convert.ToHexString(got));
                chain.Count(delivered: true);
                chain.ReadAll(got);
            }
            Assert.Null(link.PickOneMsg());
        }, iter: 60, threads: 1);

        Assert.True(link.IsConnected);
        // Sixty batches of 1 to 30 bodies average about 930 inputs; the floor of 300 catches a run
        // that hardly tested anything.
        Assert.True(chain.Inputs > 300, "too few frames were tried");
        Assert.Equal(chain.Inputs, chain.Reached(BattleDecoderChain.Readers));
    }

    [Fact]
    public void AnyDatagramLeavesTheUdpLinkUpAndReadingInOrder()
    {
        using var f = new LinkFixture();
        var udp = f.StartUdp(f.Server.UdpPort);
        // The client speaks first, because the server learns from this datagram the address it
        // sends to below.
        udp.AddSendMsg(MsgStream.Create(MsgType.CUSTOM_CMD, CustomMsgType.udp_info).WriteInt32(1).WriteInt32(1));
        var client = f.Server.WaitFor(m => m.Link == WireLink.Udp).From;
        int sentinel = 0;
        Gen.Byte.Array[0, 1400].Sample(datagram =>
        {
            f.Server.InjectUdp(client, datagram);
            // A new mark for each sample keeps a late tick from an earlier one from passing as
            // this one's.
            int mark = ++sentinel;
            f.Server.SendUdp(client, WireWriter.Custom((byte)CustomMsgType.game_state_game_tick100ms).Int32(mark).ToArray());

            bool seen = LinkFixture.Until(() =>
            {
                // Whatever the random datagram decoded to is picked and disposed on the way; only
                // the tick with this mark, sent after it, proves that the link still reads.
                while (udp.PickOneMsg() is { } msg)
                {
                    using (msg)
                    {
                        if (msg.CustomType == CustomMsgType.game_state_game_tick100ms && msg.Int() == mark) return true;
                    }
                }
                return false;
            }, TimeSpan.FromSeconds(3));
            Assert.True(seen, "the link stopped reading after " + Convert.ToHexString(datagram));
            Assert.True(udp.IsConnected);
        }, iter: 300, threads: 1);
    }
}
