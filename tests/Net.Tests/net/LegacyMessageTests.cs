/*
 * Pins the results of older helpers: 31-bit operations, decimal digits, the two placeholder
 * transports and the MStream buffer. The arithmetic cases are plain tables of inputs and results.
 * The buffer tests write fields in order and read them back in the same order, since nothing in
 * the bytes names a field.
 */
namespace Net.Tests.Net;

public sealed class LegacyMessageTests
{
    /// <summary>
    /// Bit 31 is dropped from a result: NOT 0 is -1, which becomes 2147483647, and setting bit 31
    /// of 0 gives 0. Bit counts wrap at 32, so 33 acts as 1: 1 shifted left gives 2, and 7 without
    /// bit 1 gives 5.
    /// </summary>
    [Theory]
    [InlineData("NOT", 0, 0, 2147483647)]
    [InlineData("SHIFTR", -8, 1, 2147483644)]
    [InlineData("SHIFTL", 1, 33, 2)]
    [InlineData("AND", -1, -1, 2147483647)]
    [InlineData("XOR", -1, 0, 2147483647)]
    [InlineData("SetBitOne", 0, 31, 0)]
    [InlineData("SetBitZero", 7, 33, 5)]
    public void BitResultsKeepTheirLow31Bits(string operation, int a, int b, int expected)
    {
        int result = operation switch
        {
            "NOT" => LuaBits.NOT(a),
            "SHIFTR" => LuaBits.SHIFTR(a, b),
            "SHIFTL" => LuaBits.SHIFTL(a, b),
            "AND" => LuaBits.AND(a, b),
            "XOR" => LuaBits.XOR(a, b),
            "SetBitOne" => LuaBits.SetBitOne(a, b),
            "SetBitZero" => LuaBits.SetBitZero(a, b),
            _ => throw new ArgumentException(operation),
        };
        Assert.Equal(expected, result);
        Assert.True(LuaBits.BitIsZero(int.MaxValue, 31));
    }

    /// <summary>
    /// Index 0 is the units digit. An index past the number gives 0, a negative one gives the
    /// units, and the digit keeps the number's sign.
    /// </summary>
    [Theory]
    [InlineData(1234, 2, 2)]
    [InlineData(1234, 5, 0)]
    [InlineData(1234, -1, 4)]
    [InlineData(-1234, 1, -3)]
    public void DecimalDigitsCountFromTheUnits(int num, int idx, int digit)
    {
        Assert.Equal(digit, LuaDecimal.Get(num, idx));
    }

    [Fact]
    public void PlaceholderTransportsNeverConnectAndDropWhatTheyAreGiven()
    {
        using var host = new Host();
        using var log = new LogCapture();
        foreach (var link in new SocketClient[] { new UdtSocket(), new kcpSocket() })
        {
            var msg = MsgStream.Create(MsgType.CUSTOM_CMD, CustomMsgType.join_room);

            Assert.False(link.Startup("127.0.0.1", 9000));
            link.AddSendMsg(msg);

            // A null buffer shows that the dropped message was released, not queued.
            Assert.Null(msg.stream.buffer);
            Assert.Null(link.PickOneMsg());
            link.Terminal();
        }
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void TheOlderBufferWritesTypeAndFieldsWithoutMarkerAndReadsThemBack()
    {
        using var host = new Host();
        using var written = new MStream(MsgType.PLAYER_ATTACK).Write(5).Write("hé").Write(true).Write(new System.Numerics.Vector3(1, 2, 3));

        var bytes = written.ToArray()!;
        Assert.Equal((byte)MsgType.PLAYER_ATTACK, bytes[0]);
        // Index 5 follows one type byte and four bytes of the int; "hé" takes three bytes.
        Assert.Equal(3, bytes[5]); // the text's UTF-8 length in one 7-bit group

        // The reading constructor expects a leading marker byte that ToArray does not write, so it
        // is put in front here.
        using var read = new MStream(new byte[] { 1 }.Concat(bytes).ToArray());
        Assert.Equal(MsgType.PLAYER_ATTACK, read.Type);
        Assert.Equal(5, read.Int());
        Assert.Equal("hé", read.String());
        Assert.True(read.Bool());
        // The x part is not written and reads back as 0.
        Assert.Equal(new System.Numerics.Vector3(0, 2, 3), read.Vector3());
        Assert.False(read.Readable());
        // Reading past the end gives 0 and does not throw.
        Assert.Equal(0, read.Int());
    }

    [Fact]
    public void TheOlderBufferRefusesAnArrayOf4000Bytes()
    {
        Testing.LogGuard.Expect("invalid buffer length");
        using var host = new Host();
        using var big = new MStream(MsgType.PLAYER_ATTACK);
        // 1000 ints of four bytes and the type byte make 4001 bytes.
        for (int i = 0; i < 1000; i++) big.Write(i);

        Assert.Null(big.ToArray());
        Assert.Equal(4001, big.GetBytes().Length);
    }
}
