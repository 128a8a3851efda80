/*
 * Times the encoding and decoding of one fixed message, through MsgStream and by hand at fixed
 * offsets. Setup encodes the message once with Write and keeps its bytes in received, which both
 * read cases decode, so RawRead relies on the codec placing its fields where RawWrite does. A
 * changed field has to change in Write, RawWrite, RawRead and CodecRead together.
 */
using System.Buffers.Binary;
using BenchmarkDotNet.Attributes;
using Game.Net;
using Platform;

namespace Bench.Net;

/// <summary>
/// The battle message codec against raw little-endian writes and reads of the same fields: a
/// player-status-shaped body (header, three floats, three short floats, a byte, an int, a text).
/// The codec's cases include making and disposing the message object, as every sender does;
/// <see cref="CodecCreateDispose"/> shows that share alone.
/// </summary>
[MemoryDiagnoser]
public class MsgCodecBenchmarks
{
    private Host host = null!;
    private readonly byte[] raw = new byte[128];
    private byte[] received = null!;
    private static readonly byte[] Name = "soldier"u8.ToArray();

    [GlobalSetup]
    public void Setup()
    {
        host = new Host();
        using var msg = Write();
        // Only the first Length bytes of the buffer belong to the message, and they are copied out
        // because msg is disposed when Setup ends.
        received = msg.stream.buffer!.AsSpan(0, msg.stream.Length).ToArray();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>
    /// Fills offsets 0 to 37 and returns 38: three header bytes, floats at 3, 7 and 11, shorts at
    /// 15, 17 and 19, then the byte, the int, the text's length and the text.
    /// </summary>
    [Benchmark(Baseline = true)]
    public int RawWrite()
    {
        var b = raw.AsSpan();
        b[0] = 1;
        b[1] = (byte)MsgType.CUSTOM_CMD;
        b[2] = (byte)CustomMsgType.player_status;
        BinaryPrimitives.WriteSingleLittleEndian(b[3..], 12.5f);
        BinaryPrimitives.WriteSingleLittleEndian(b[7..], 3.25f);
        BinaryPrimitives.WriteSingleLittleEndian(b[11..], -40f);
        // Short floats travel as hundredths in 16 bits, here 50, 125 and -250; RawRead divides by
        // 100 to undo it.
        BinaryPrimitives.WriteInt16LittleEndian(b[15..], (short)(int)(0.5 * 100.0));
        BinaryPrimitives.WriteInt16LittleEndian(b[17..], (short)(int)(1.25 * 100.0));
        BinaryPrimitives.WriteInt16LittleEndian(b[19..], (short)(int)(-2.5 * 100.0));
        b[21] = 4;
        BinaryPrimitives.WriteInt32LittleEndian(b[22..], 123456);
        // The length counts the closing zero byte, so it is 8 for seven letters.
        BinaryPrimitives.WriteInt32LittleEndian(b[26..], Name.Length + 1);
        Name.CopyTo(b[30..]);
        b[30 + Name.Length] = 0;
        return 31 + Name.Length;
    }

    [Benchmark]
    public int CodecWrite()
    {
        using var msg = Write();
        return msg.stream.Length;
    }

    /// <summary>Making and disposing the message alone: what <see cref="CodecWrite"/> spends beyond its fields.</summary>
    [Benchmark]
    public int CodecCreateDispose()
    {
        using var msg = MsgStream.Create(MsgType.CUSTOM_CMD, CustomMsgType.player_status);
        return msg.stream.Length;
    }

    [Benchmark]
    public float RawRead()
    {
        var b = received.AsSpan();
        float sum = BinaryPrimitives.ReadSingleLittleEndian(b[3..]) + BinaryPrimitives.ReadSingleLittleEndian(b[7..])
            + BinaryPrimitives.ReadSingleLittleEndian(b[11..]);
        sum += BinaryPrimitives.ReadInt16LittleEndian(b[15..]) / 100f + BinaryPrimitives.ReadInt16LittleEndian(b[17..]) / 100f
            + BinaryPrimitives.ReadInt16LittleEndian(b[19..]) / 100f;
        sum += b[21] + BinaryPrimitives.ReadInt32LittleEndian(b[22..]);
        // The text's length goes into this sum, while CodecRead only steps over the text, so the
        // two results are not meant to be compared.
        int n = BinaryPrimitives.ReadInt32LittleEndian(b[26..]);
        return sum + n;
    }

    [Benchmark]
    public float CodecRead()
    {
        using var msg = MsgStream.Create(received, received.Length);
        // Operands are evaluated left to right, so the reads follow the order in which Write put
        // the fields; reordering them would decode the wrong bytes.
        float sum = msg.Float() + msg.Float() + msg.Float();
        sum += msg.ShortFloat() + msg.ShortFloat() + msg.ShortFloat();
        sum += msg.Byte() + msg.Int();
        msg.stream.SkipString();
        return sum;
    }

    /// <summary>
    /// The caller owns the returned message and has to dispose it.
    /// </summary>
    private static MsgStream Write() =>
        MsgStream.Create(MsgType.CUSTOM_CMD, CustomMsgType.player_status)
            .WriteFloat(12.5f).WriteFloat(3.25f).WriteFloat(-40f)
            .WriteShortFloat(0.5f).WriteShortFloat(1.25f).WriteShortFloat(-2.5f)
            .WriteByte(4).WriteInt32(123456).Write("soldier");
}
