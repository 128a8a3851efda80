/*
 * Checks how received messages are read when their bytes are short, miscounted or wrapped at an
 * offset. The rule throughout is that a reader yields a zero, empty or null value instead of
 * throwing, and that a fixed-size field which is cut short leaves its bytes for the next reader.
 * Receive turns hex text into a body, and MsgStream.Create consumes the header, so the first read
 * in a test starts at the field behind it. Custom messages (second byte 07) have a three-byte
 * header; others have two.
 */
using static Game.Tests.Net.MsgStreamTestKit;

namespace Game.Tests.Net;

public sealed class MsgStreamReadingTests
{
    private static MsgStream Receive(string hex)
    {
        var body = Hex(hex);
        return MsgStream.Create(body, body.Length);
    }

    /// <summary>
    /// The zeros are boxed, so each is cast to the type its reader returns. A failed rotation is
    /// default(Quaternion), with all four parts zero, and not Identity, whose W is 1.
    /// </summary>
    public static TheoryData<string, Func<MsgStream, object>, object> Readers => new()
    {
        { "Byte", m => m.Byte(), (byte)0 },
        { "Bool", m => m.Bool(), false },
        { "Short", m => m.Short(), (short)0 },
        { "Int", m => m.Int(), 0 },
        { "Long", m => m.Long(), 0L },
        { "Float", m => m.Float(), 0f },
        { "Double", m => m.Double(), 0.0 },
        { "ShortFloat", m => m.ShortFloat(), 0f },
        { "String", m => m.String(), "" },
        { "Vector3", m => m.Vector3(), Vector3.Zero },
        { "Position", m => m.Position(), Vector3.Zero },
        { "ShortVector3", m => m.ShortVector3(), Vector3.Zero },
        { "Quaternion", m => m.Quaternion(), default(Quaternion) },
        { "Rotation", m => m.Rotation(), default(Quaternion) },
    };

    [Theory]
    [MemberData(nameof(Readers))]
    public void Reading_past_the_end_gives_zero(string reader, Func<MsgStream, object> read, object zero)
    {
        using var msg = Receive("01 07 1D");

        Assert.Equal(zero, read(msg));
        // The second read shows that a failed one neither moves the reader nor breaks it.
        Assert.Equal(zero, read(msg));
        _ = reader;
    }

    [Theory]
    [MemberData(nameof(Readers))]
    public void A_field_cut_short_reads_as_zero_and_leaves_its_bytes(string reader, Func<MsgStream, object> read, object zero)
    {
        // One byte is always too few, except for a byte or bool, which then read it.
        using var msg = Receive("01 07 1D 01");

        object value = read(msg);

        if (reader is "Byte" or "Bool")
        {
            Assert.NotEqual(zero, value);
            Assert.False(msg.stream.Readable(1));
        }
        else
        {
            Assert.Equal(zero, value);
            Assert.Equal(1, msg.Byte());
        }
    }

    [Fact]
    public void A_short_int_read_leaves_the_next_byte_for_the_next_reader()
    {
        using var msg = Receive("01 07 1D 0A 0B 0C");

        // Int needs four bytes and finds three, so it takes none. Byte then gets 0A, and Short
        // reads 0B 0C with the low byte first, giving 0x0C0B.
        Assert.Equal(0, msg.Int());
        Assert.Equal(0x0A, msg.Byte());
        Assert.Equal(0x0C0B, msg.Short());
    }

    [Theory]
    [InlineData("00", false)]
    [InlineData("01", true)]
    [InlineData("02", false)]
    [InlineData("FF", false)]
    public void Only_the_byte_one_is_true(string field, bool expected)
    {
        using var msg = Receive("01 07 20 " + field);

        Assert.Equal(expected, msg.Bool());
    }

    /// <summary>
    /// The counts are 5, -1 and 20480, each with only two bytes of text behind it.
    /// </summary>
    [Theory]
    [InlineData("05 00 00 00 61 62")]
    [InlineData("FF FF FF FF 61 62")]
    [InlineData("00 50 00 00 61 62")]
    public void A_text_whose_count_cannot_be_met_reads_as_empty(string field)
    {
        using var msg = Receive("01 07 05 " + field);

        Assert.Equal("", msg.String());
        // The count stays consumed; the bytes behind it are still there.
        Assert.Equal(0x61, msg.Byte());
    }

    [Fact]
    public void A_text_without_terminator_reads_its_bytes()
    {
        // A zero byte after the text would be skipped as its terminator. Here 09 follows, so it
        // belongs to the next field and must survive.
        using var msg = Receive("01 07 05 02 00 00 00 61 62 09");

        Assert.Equal("ab", msg.String());
        Assert.Equal(9, msg.Byte());
    }

    [Fact]
    public void Only_the_announced_length_of_a_received_array_is_read()
    {
        var bytes = Hex("01 07 1D 2A 63 63 63 63");

        // Four bytes cover the header and 2A; the 63s are in the array but beyond the announced
        // length, so the second read gives zero.
        using var msg = MsgStream.Create(bytes, 4);

        Assert.Equal(42, msg.Byte());
        Assert.Equal(0, msg.Byte());
    }

    /// <summary>
    /// A length of 99 is cut to the three bytes present, so type and field are still read. With -5
    /// nothing counts as present, and even the type reads as zero.
    /// </summary>
    [Theory]
    [InlineData(99, MsgType.UPDATE_TRANSFORM, 42)]
    [InlineData(-5, (MsgType)0, 0)]
    public void A_length_the_array_cannot_hold_is_read_safely(int len, MsgType type, int field)
    {
        using var msg = MsgStream.Create(Hex("01 09 2A"), len);

        Assert.Equal(type, msg.Type);
        Assert.Equal(field, msg.Byte());
        Assert.Equal(0, msg.Int());
    }

    [Fact]
    public void A_body_shorter_than_its_header_reads_as_zeros()
    {
        using var msg = Receive("01");

        Assert.Equal((MsgType)0, msg.Type);
        Assert.False(msg.IsCustomCmd);
        Assert.Equal(CustomMsgType.none, msg.CustomType);
        Assert.Equal(0, msg.Int());
    }

    [Fact]
    public void A_game_logic_code_is_left_for_the_reader()
    {
        // Header parsing stops after 02. The code 04 00 behind it stays unread, and the caller
        // takes it as a short.
        using var msg = Receive("01 07 02 04 00 07");

        Assert.Equal(CustomMsgType._game_logic_root_, msg.CustomType);
        Assert.Equal(MsgTypeGameLogic.spawn_weapon, (MsgTypeGameLogic)msg.Short());
        Assert.Equal(7, msg.Byte());
    }

    [Fact]
    public void Skips_move_only_over_bytes_that_are_there()
    {
        using var msg = Receive("01 07 05 02 00 00 00 61 62 03 00 00 00 78 79 7A 2A");

        // SkipString passes the 4-byte count and two characters, SkipBytes the next count and
        // three bytes. Only 2A is left, so Skip(2) does not move at all.
        msg.stream.SkipString();
        msg.stream.SkipBytes();
        msg.Skip(2);
        Assert.Equal(0x2A, msg.Byte());
        // Were a negative skip to step back, 2A would be readable again.
        msg.Skip(-1);
        Assert.False(msg.stream.Readable(1));
    }

    /// <summary>
    /// Null means refused, while a count of zero gives an empty array. FE FF FF FF is -2, and in
    /// the last row the count itself is cut short.
    /// </summary>
    [Theory]
    [InlineData("02 00 00 00 61 62", new byte[] { 0x61, 0x62 })]
    [InlineData("00 00 00 00", new byte[0])]
    [InlineData("03 00 00 00 61 62", null)]
    [InlineData("FE FF FF FF 61 62", null)]
    [InlineData("02 00", null)]
    public void Counted_byte_blocks_are_read_whole_or_not_at_all(string field, byte[]? expected)
    {
        using var msg = Receive("01 07 05 " + field);

        Assert.Equal(expected, msg.stream.ReadBytes());
    }

    /// <summary>
    /// Four bytes are available, so 5 is the smallest size that cannot be met.
    /// </summary>
    [Theory]
    [InlineData(2, new byte[] { 0x0A, 0x0B })]
    [InlineData(0, new byte[0])]
    [InlineData(5, null)]
    [InlineData(-1, null)]
    [InlineData(20480, null)]
    public void Byte_blocks_of_a_given_size_are_read_whole_or_not_at_all(int size, byte[]? expected)
    {
        using var msg = Receive("01 07 05 0A 0B 0C 0D");

        Assert.Equal(expected, msg.stream.ReadBytes(size));
    }

    [Fact]
    public void A_stream_wrapped_at_an_offset_reads_to_the_end_of_the_array_and_rewinds_to_the_offset()
    {
        // The last argument is the offset. Reading starts at index 2, where 2A 00 00 00 is 42; a
        // rewind to index 0 would give 0x002AFFFF instead. Length stays 0 because it counts
        // written bytes.
        using var stream = new MMStream(Hex("FF FF 2A 00 00 00 07"), 0, 2);

        Assert.Equal(0, stream.Length);
        Assert.Equal(42, stream.ReadInt32());
        Assert.Equal(7, stream.ReadByte());
        Assert.False(stream.Readable(1));

        stream.ResetReader();
        Assert.Equal(42, stream.ReadInt32());
    }
}
