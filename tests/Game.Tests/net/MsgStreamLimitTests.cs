/*
 * Pins down what MsgStream and the MMStream inside it do at the edges of their space: the
 * whole-message limit, the 20480-byte block limit, buffer growth, and use after disposal. Messages
 * start with three header bytes, so a length of 3 after a write means that nothing was stored.
 * Where an error is expected, the test announces it to LogGuard first and then opens a LogCapture,
 * whose entries are compared once the write has been tried. Buffers come from the static
 * MemoryPool, which is why several tests also check which buffer the pool hands out next.
 */
using static Game.Tests.Net.MsgStreamTestKit;

namespace Game.Tests.Net;

/// <summary>
/// xUnit runs classes of one collection one after another, which keeps other tests of this
/// collection from disturbing the shared pool while its counts are checked.
/// </summary>
[Collection("Process")]
public sealed class MsgStreamLimitTests
{
    private const string SizeError = "MMStream.CheckSize size error size=";

    /// <summary>
    /// xUnit builds a new instance for each test case, so every case, including each theory row,
    /// begins with a reset pool.
    /// </summary>
    public MsgStreamLimitTests() => MemoryPool.Reset();

    /// <summary>A message holding <paramref name="length"/> bytes: the 3-byte header and filler.</summary>
    private static MsgStream Filled(int length)
    {
        var msg = MsgStream.Create(MsgType.CUSTOM_CMD, CustomMsgType.benchmark_datapack);
        // Create has already stored three bytes, hence the subtraction; a length below 3 would
        // throw here. A block over 20480 bytes is dropped without a log entry, so the length check
        // that follows catches a filler that never arrived.
        msg.stream.WriteBytes(new byte[length - 3]);
        Assert.Equal(length, msg.stream.Length);
        return msg;
    }

    /// <summary>
    /// The number is the size the stream reports when it refuses the field, so it includes
    /// overhead: "ab" takes a 4-byte count, 2 characters and a terminator, 7 in all.
    /// </summary>
    public static TheoryData<string, int, Func<MsgStream, MsgStream>> RefusedWrites => new()
    {
        { "byte", 1, m => m.WriteByte(1) },
        { "int16", 2, m => m.WriteInt16(1) },
        { "int32", 4, m => m.WriteInt32(1) },
        { "int64", 8, m => m.WriteInt64(1) },
        { "double", 8, m => m.WriteDouble(1) },
        { "vector", 8, m => m.Write(Vector3.One) },
        { "short quaternion", 8, m => m.WriteShortQuaternion(Quaternion.Identity) },
        { "quaternion", 16, m => m.Write(Quaternion.Identity) },
        { "text", 7, m => m.Write("ab") },
    };

    [Theory]
    [MemberData(nameof(RefusedWrites))]
    public void A_field_that_would_pass_the_limit_logs_an_error_and_stores_nothing(string field, int size, Func<MsgStream, MsgStream> write)
    {
        LogGuard.Expect("MMStream.CheckSize size error");
        // One byte short of room for the whole field: not even its first part may be stored.
        int length = MMStream.MAX_WRITE_BYTES - size + 1;
        using var msg = Filled(length);
        var before = msg.Body();
        using var log = new LogCapture();

        write(msg);

        Assert.Equal(length, msg.stream.Length);
        Assert.Equal(before, msg.Body());
        Assert.Equal(new[] { SizeError + size + "  length=" + length }, log.Texts(LogLevel.Error));
        // The name only labels the row in the test results; the discard counts as its use.
        _ = field;
    }

    [Fact]
    public void A_message_may_fill_the_limit_exactly()
    {
        // Four bytes below the limit plus a 4-byte integer lands exactly on it, which shows that
        // the limit itself is still allowed.
        using var msg = Filled(MMStream.MAX_WRITE_BYTES - 4);
        using var log = new LogCapture();

        msg.WriteInt32(-1);

        Assert.Equal(MMStream.MAX_WRITE_BYTES, msg.stream.Length);
        Assert.Empty(log.Errors);
        using var got = msg.Received();
        // The reader already stands behind the 3-byte header and the integer begins at
        // MAX_WRITE_BYTES - 4, so MAX_WRITE_BYTES - 7 bytes of filler lie between.
        got.Skip(MMStream.MAX_WRITE_BYTES - 7);
        Assert.Equal(-1, got.Int());
    }

    [Fact]
    public void Oversized_blocks_and_texts_are_dropped_silently()
    {
        using var msg = MsgStream.Create(MsgType.CUSTOM_CMD, CustomMsgType.benchmark_datapack);
        using var log = new LogCapture();

        // 20481 is one byte over the block limit. That check comes before the message limit and
        // logs nothing, unlike the refusal in the next test.
        msg.Write(new string('x', 20481));
        msg.stream.WriteBytes(new byte[20481]);
        msg.stream.WriteBytesWithHead(new byte[20481]);

        Assert.Equal(3, msg.stream.Length);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_text_within_the_block_limit_but_not_the_message_limit_is_refused_whole()
    {
        LogGuard.Expect("MMStream.CheckSize size error");
        using var msg = MsgStream.Create(MsgType.CUSTOM_CMD, CustomMsgType.benchmark_datapack);
        using var log = new LogCapture();

        // 20480 characters pass the block limit, but the 4-byte count and the terminator raise the
        // field to 20485 bytes, which the message limit refuses.
        msg.Write(new string('x', 20480));

        Assert.Equal(3, msg.stream.Length);
        Assert.Equal(new[] { SizeError + "20485  length=3" }, log.Texts(LogLevel.Error));
    }

    [Fact]
    public void Growing_hands_the_default_buffer_back_to_the_pool()
    {
        var stream = new MMStream();
        var original = stream.buffer!;
        Assert.Equal(MMStream.DefaultBufferSize, original.Length);

        // The default buffer holds 128 bytes, so 200 single bytes force one growth to 256.
        for (int i = 0; i < 200; i++)
        {
            stream.WriteByte((byte)i);
        }

        Assert.Equal(256, stream.buffer!.Length);
        Assert.Equal(199, stream.buffer[199]);
        // Getting the same array back proves that growth returned it to the pool. The grown
        // 256-byte buffer, by contrast, is not kept on disposal.
        Assert.Same(original, MemoryPool.Alloc(MMStream.DefaultBufferSize));
        stream.Dispose();
        Assert.Equal(0, MemoryPool.WaitingIn(256));
    }

    [Fact]
    public void A_large_field_grows_the_buffer_by_its_own_size()
    {
        using var stream = new MMStream();

        stream.WriteBytesWithHead(new byte[1000]);

        // The field is 1000 bytes plus a 4-byte count. Its 1004 bytes are added to the 128 already
        // there, where a single byte added 128.
        Assert.Equal(128 + 1004, stream.buffer!.Length);
        Assert.Equal(1004, stream.Length);
    }

    [Fact]
    public void Steady_traffic_reuses_one_buffer_and_disposing_twice_returns_it_once()
    {
        var first = MsgStream.Create(MsgType.CUSTOM_CMD, CustomMsgType.ping).WriteByte(0);
        var buffer = first.stream.buffer;

        first.Dispose();
        // A second return would put the same array in the pool twice, and two later messages would
        // then write over each other.
        first.Dispose();

        Assert.Equal(1, MemoryPool.WaitingIn(MMStream.DefaultBufferSize));
        using var second = MsgStream.Create(MsgType.CUSTOM_CMD, CustomMsgType.ping);
        Assert.Same(buffer, second.stream.buffer);
    }

    [Fact]
    public void A_disposed_message_stores_nothing_and_reads_zeros()
    {
        var msg = MsgStream.Create(MsgType.CUSTOM_CMD, CustomMsgType.ping);
        msg.Dispose();
        using var log = new LogCapture();

        msg.WriteInt32(5).Write("x");
        msg.stream.WriteDone(4);

        Assert.Null(msg.stream.buffer);
        Assert.Equal(0, msg.Int());
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// A ping message uses 3 of its 128 bytes, leaving 125, so 126 is the first count that does not
    /// fit; -1 would move the length backwards.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(126)]
    public void Counting_bytes_the_buffer_cannot_hold_is_refused(int n)
    {
        LogGuard.Expect("MMStream.WriteDone size error");
        using var msg = MsgStream.Create(MsgType.CUSTOM_CMD, CustomMsgType.ping);
        using var log = new LogCapture();

        msg.stream.WriteDone(n);

        Assert.Equal(3, msg.stream.Length);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void Bytes_placed_by_the_caller_are_counted()
    {
        using var msg = MsgStream.Create(MsgType.CUSTOM_CMD, CustomMsgType.ping);

        // Index 3 is the first free byte after the header. Writing to the array directly does not
        // change the length, so WriteDone has to follow.
        msg.stream.buffer![3] = 0x2A;
        msg.stream.WriteDone(1);

        Assert.Equal(Hex("01 07 09 2A"), msg.Body());
    }

    [Fact]
    public void A_block_larger_than_its_source_is_refused_with_an_error()
    {
        LogGuard.Expect("MMStream.WriteBytes size error");
        using var msg = MsgStream.Create(MsgType.CUSTOM_CMD, CustomMsgType.ping);
        using var log = new LogCapture();

        msg.stream.WriteBytes(new byte[2], 3);
        // The length check below also covers the count: this refusal must come before the 4-byte
        // head is stored.
        msg.stream.WriteBytesWithHead(new byte[2], 3);

        Assert.Equal(3, msg.stream.Length);
        Assert.Equal(2, log.Errors.Count());
    }
}
