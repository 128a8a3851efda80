/*
 * Pins the wire format to literal bytes, so a changed field order, width or scrambling step shows
 * up as a failed comparison. Bodies built through MsgStream and Msg are compared as hex with a
 * table that shares their case names. Scrambling is checked against hand-worked bytes and against
 * the double's WireScrambler, first with an explicit key and then through the current settings.
 * The last test sends one message over a real TCP link and compares what the double unscrambles.
 */
using Peers.Battle;

namespace Net.Tests.Net;

/// <summary>Known bytes of the wire: headers, field encodings, the scrambling pattern and frames.</summary>
public sealed class GoldenBytesTests
{
    /// <summary>
    /// Each key byte has a single bit set, so an XOR flips one bit and shows which key byte was
    /// used.
    /// </summary>
    private static readonly byte[] Key = Convert.FromHexString("0102040810204080");

    /// <summary>
    /// Only the first Length bytes of the buffer belong to the message; the copy leaves out
    /// whatever lies behind them.
    /// </summary>
    private static byte[] Body(MsgStream msg) => msg.stream.buffer!.AsSpan(0, msg.stream.Length).ToArray();

    /// <summary>
    /// Each name must also be a key of Expected, or the lookup throws. The [2..] drops the two-byte
    /// plain header, 01 09, to leave the field alone.
    /// </summary>
    public static TheoryData<string, byte[]> Bodies => new()
    {
        { "custom header", Body(MsgStream.Create(MsgType.CUSTOM_CMD, CustomMsgType.player_status)) },
        { "plain header", Body(MsgStream.Create(MsgType.UPDATE_TRANSFORM, CustomMsgType.none)) },
        { "game logic header", Body(MsgStream.Create(MsgTypeGameLogic.spawn_weapon)) },
        { "text ab", Body(MsgStream.Create(MsgType.UPDATE_TRANSFORM).Write("ab"))[2..] },
        { "empty text", Body(MsgStream.Create(MsgType.UPDATE_TRANSFORM).Write(""))[2..] },
        { "client ping", Body(MsgStream.Create(MsgType.CUSTOM_CMD, CustomMsgType.ping).WriteByte(0).WriteInt32(42)) },
        { "ping answer", Body(MsgStream.Create(MsgType.CUSTOM_CMD, CustomMsgType.ping).WriteByte(1)) },
        { "short float 1.239", Body(MsgStream.Create(MsgType.UPDATE_TRANSFORM).WriteShortFloat(1.239f))[2..] },
        { "short float -0.5", Body(MsgStream.Create(MsgType.UPDATE_TRANSFORM).WriteShortFloat(-0.5f))[2..] },
        { "legacy player status", Body(Msg.PlayerStatus(new(1, 2, 3), 0.5f, 4, new(7, 8, 9))) },
        { "legacy spawn weapon", Body(Msg.GameLogicSpawnWeapon(3, new(1, 2, 3))) },
    };

    /// <summary>
    /// Numbers are little-endian. A text's length counts its closing zero, so "ab" gives 3. A short
    /// float is the value times 100, cut to a whole number: 1.239 gives 123 (7B00) and -0.5 gives
    /// -50 (CEFF). Vectors go out without x: (1, 2, 3) leaves 2.0 and 3.0, and (7, 8, 9) leaves 800
    /// and 900.
    /// </summary>
    private static readonly Dictionary<string, string> Expected = new()
    {
        ["custom header"] = "01071D",
        ["plain header"] = "0109",
        ["game logic header"] = "0107020400",
        ["text ab"] = "03000000616200",
        ["empty text"] = "0100000000",
        ["client ping"] = "010709002A000000",
        ["ping answer"] = "01070901",
        ["short float 1.239"] = "7B00",
        ["short float -0.5"] = "CEFF",
        ["legacy player status"] = "01071D" + "00000040" + "00004040" + "3200" + "04" + "2003" + "8403",
        ["legacy spawn weapon"] = "010702" + "0400" + "0100" + "0300" + "00000040" + "00004040",
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public void BodiesHaveTheirKnownBytes(string name, byte[] body)
    {
        Assert.Equal(Expected[name], Convert.ToHexString(body));
    }

    [Theory]
    // position, plain byte, scrambled byte with the key 01 02 04 08 10 20 40 80
    [InlineData(0, 0x81, 0x02)] // rotated by 1 bit: 0x03, XOR 0x01
    [InlineData(1, 0x81, 0x04)] // by 2 bits: 0x06, XOR 0x02
    [InlineData(6, 0x01, 0x80 ^ 0x40)] // by 7 bits
    [InlineData(7, 0x80, 0x01 ^ 0x80)] // by 1 bit again, last key byte
    [InlineData(8, 0x01, 0x04 ^ 0x01)] // rotation 2 (8 mod 7 = 1), key index 0 again
    [InlineData(55, 0x01, 0x80 ^ 0x80)] // rotation 7 (55 mod 7 = 6), key index 7
    [InlineData(56, 0x01, 0x02 ^ 0x01)] // the pattern repeats every 56 bytes
    public void ScramblingRotatesByPositionAndCyclesTheKey(int position, byte plain, int scrambled)
    {
        var data = new byte[position + 1];
        data[position] = plain;
        // Scrambling works in place, so the copy must be taken before either side runs.
        var theirs = (byte[])data.Clone();

        XOREncrypt.Scramble(data, Key);
        WireScrambler.Scramble(theirs, Key);

        Assert.Equal((byte)scrambled, data[position]);
        Assert.Equal(data, theirs);
    }

    [Fact]
    public void ScramblingStartsAtTheOffsetAndAnEmptyRangeChangesNothing()
    {
        using var host = new Host();
        BattleLinkSettings.Current = BattleLinkSettings.Defaults.WithKeys(Key, Key);
        var data = new byte[] { 9, 9, 0x81, 0x81 };

        // The range runs from the third argument up to the second, here indexes 2 and 3. The
        // pattern counts from the start of the range, so index 2 is treated as position 0.
        XOREncrypt.Encrypt(data, 4, 2);
        Assert.Equal(new byte[] { 9, 9, 0x02, 0x04 }, data);

        // An end equal to the start, or before it, leaves the data as it is.
        XOREncrypt.Encrypt(data, 2, 2);
        XOREncrypt.Encrypt(data, 1, 3);
        Assert.Equal(new byte[] { 9, 9, 0x02, 0x04 }, data);

        XOREncrypt.Decrypt(data, 4, 2);
        Assert.Equal(new byte[] { 9, 9, 0x81, 0x81 }, data);
    }

    [Fact]
    public void AFrameOnTheWireIsTheLengthThenTheBodyScrambledWithTheEncodeKey()
    {
        using var f = new LinkFixture();
        var (link, _) = f.ConnectTcp();
        var expected = Body(MsgStream.Create(MsgType.CUSTOM_CMD, CustomMsgType.ping).WriteByte(1));

        link.SendServerPingResponseMsg();

        // The double descrambles with its own copy of the key; the body must come out plain.
        var got = f.Server.WaitFor(m => m.IsCustom(WireCodes.Ping));
        Assert.Equal(expected, got.Body);
    }
}
