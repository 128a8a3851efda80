using System.Buffers.Binary;
using System.Text;

namespace Game.Net;

/// <summary>
/// The growable little-endian byte buffer of one battle message. Writes beyond
/// <see cref="MAX_WRITE_BYTES"/> are refused with an error line and store nothing; reads past
/// the end give zeros and consume nothing. Not thread-safe: one thread at a time.
/// </summary>
public sealed class MMStream : IDisposable
{
    public const int DefaultBufferSize = 128;
    public const int MAX_WRITE_BYTES = 20480;
    public const int MAX_READ_BYTES = 20480;

    private byte[]? _buffer;
    private int length;
    private int read_pos;
    private readonly int offset;

    // A stream wrapped at an offset may read to the end of the array; every other stream reads
    // what it holds.
    private readonly bool readsWholeArray;

    /// <summary>A stream for writing, on a pooled 128-byte buffer.</summary>
    public MMStream()
    {
        _buffer = MemoryPool.Alloc(DefaultBufferSize) ?? new byte[DefaultBufferSize];
    }

    /// <summary>A stream reading the first <paramref name="len"/> bytes of a received body, without copying.</summary>
    public MMStream(byte[] bytes, int len)
    {
        _buffer = bytes ?? Array.Empty<byte>();
        // A length the array cannot hold would let readers run off its end.
        length = Math.Clamp(len, 0, _buffer.Length);
    }

    /// <summary>A stream reading from <paramref name="offset"/> to the end of the array.</summary>
    public MMStream(byte[] bytes, int len, int offset)
    {
        _buffer = bytes ?? Array.Empty<byte>();
        this.offset = Math.Clamp(offset, 0, _buffer.Length);
        read_pos = this.offset;
        readsWholeArray = true;
    }

    private MMStream(bool detached)
    {
    }

    /// <summary>The bytes; the first <see cref="Length"/> are the message. None once disposed.</summary>
    public byte[]? buffer => _buffer;

    /// <summary>Number of bytes written (for a received body: its length).</summary>
    public int Length => length;

    private int ReadLimit => readsWholeArray ? _buffer!.Length : length;

    /// <summary>A stream with no buffer, for messages that wait in a pool until a caller attaches one.</summary>
    internal static MMStream CreateDetached() => new(detached: true);

    /// <summary>Counts <paramref name="n"/> bytes that a caller placed in <see cref="buffer"/> itself.</summary>
    public void WriteDone(int n)
    {
        if (_buffer == null)
        {
            return;
        }
        if (n < 0 || (long)length + n > _buffer.Length)
        {
            Log.Error("MMStream.WriteDone size error size=" + n + "  length=" + length);
            return;
        }
        length += n;
    }

    /// <summary>
    /// Makes room for <paramref name="size"/> more bytes; false (with an error line) when the
    /// message would pass <see cref="MAX_WRITE_BYTES"/>, and then nothing may be stored.
    /// </summary>
    public bool CheckSize(int size)
    {
        if (_buffer == null)
        {
            return false;
        }
        if (size < 0 || (long)length + size > MAX_WRITE_BYTES)
        {
            Log.Error("MMStream.CheckSize size error size=" + size + "  length=" + length);
            return false;
        }
        if (length + size <= _buffer.Length)
        {
            return true;
        }
        var grown = new byte[_buffer.Length + Math.Max(DefaultBufferSize, size)];
        Buffer.BlockCopy(_buffer, 0, grown, 0, _buffer.Length);
        ReturnDefaultBuffer();
        _buffer = grown;
        return true;
    }

    /// <summary>
    /// The room for <paramref name="size"/> more bytes at the write position: directly when the
    /// buffer has it (the common case), else through <see cref="CheckSize"/>; empty when refused.
    /// </summary>
    private Span<byte> Room(int size)
    {
        var b = _buffer;
        int end = length + size;
        if (b != null && (uint)end <= (uint)b.Length && end <= MAX_WRITE_BYTES)
        {
            return b.AsSpan(length, size);
        }
        return CheckSize(size) ? _buffer.AsSpan(length, size) : Span<byte>.Empty;
    }

    public void WriteByte(byte value)
    {
        var room = Room(1);
        if (!room.IsEmpty)
        {
            room[0] = value;
            length++;
        }
    }

    public void WriteBool(bool value) => WriteByte(value ? (byte)1 : (byte)0);

    public void WriteInt16(short value)
    {
        var room = Room(2);
        if (!room.IsEmpty)
        {
            BinaryPrimitives.WriteInt16LittleEndian(room, value);
            length += 2;
        }
    }

    public void WriteInt32(int value)
    {
        var room = Room(4);
        if (!room.IsEmpty)
        {
            BinaryPrimitives.WriteInt32LittleEndian(room, value);
            length += 4;
        }
    }

    public void WriteInt64(long value)
    {
        var room = Room(8);
        if (!room.IsEmpty)
        {
            BinaryPrimitives.WriteInt64LittleEndian(room, value);
            length += 8;
        }
    }

    public void WriteFloat(float value)
    {
        var room = Room(4);
        if (!room.IsEmpty)
        {
            BinaryPrimitives.WriteSingleLittleEndian(room, value);
            length += 4;
        }
    }

    public void WriteDouble(double value)
    {
        var room = Room(8);
        if (!room.IsEmpty)
        {
            BinaryPrimitives.WriteDoubleLittleEndian(room, value);
            length += 8;
        }
    }

    /// <summary>
    /// An int32 count (UTF-8 bytes plus one), the UTF-8 bytes and a 0 byte, all or nothing.
    /// A text whose UTF-8 form is over <see cref="MAX_WRITE_BYTES"/> writes nothing at all.
    /// </summary>
    public void WriteString(string? text)
    {
        text ??= "";
        int count = Encoding.UTF8.GetByteCount(text);
        if (count > MAX_WRITE_BYTES || !CheckSize(4 + count + 1))
        {
            return;
        }
        BinaryPrimitives.WriteInt32LittleEndian(_buffer.AsSpan(length), count + 1);
        Encoding.UTF8.GetBytes(text, _buffer.AsSpan(length + 4, count));
        _buffer![length + 4 + count] = 0;
        length += 4 + count + 1;
    }

    public void WriteBytes(byte[] data) => WriteBytes(data, data?.Length ?? 0);

    /// <summary>Appends the first <paramref name="size"/> bytes of <paramref name="data"/>; nothing above <see cref="MAX_WRITE_BYTES"/>.</summary>
    public void WriteBytes(byte[] data, int size)
    {
        if (!AcceptsBlock(data, size) || !CheckSize(size))
        {
            return;
        }
        Buffer.BlockCopy(data, 0, _buffer!, length, size);
        length += size;
    }

    public void WriteBytesWithHead(byte[] data) => WriteBytesWithHead(data, data?.Length ?? 0);

    /// <summary>An int32 <paramref name="size"/>, then the bytes, all or nothing.</summary>
    public void WriteBytesWithHead(byte[] data, int size)
    {
        if (!AcceptsBlock(data, size) || !CheckSize(4 + size))
        {
            return;
        }
        BinaryPrimitives.WriteInt32LittleEndian(_buffer.AsSpan(length), size);
        Buffer.BlockCopy(data, 0, _buffer!, length + 4, size);
        length += 4 + size;
    }

    /// <summary>Whether <paramref name="size"/> more bytes lie before the read limit.</summary>
    public bool Readable(int size) => _buffer != null && size >= 0 && (long)read_pos + size <= ReadLimit;

    public byte ReadByte() => Readable(1) ? _buffer![read_pos++] : (byte)0;

    /// <summary>True only for the byte 1.</summary>
    public bool ReadBool() => ReadByte() == 1;

    public short ReadInt16()
    {
        if (!Readable(2))
        {
            return 0;
        }
        short value = BinaryPrimitives.ReadInt16LittleEndian(_buffer.AsSpan(read_pos));
        read_pos += 2;
        return value;
    }

    public int ReadInt32()
    {
        if (!Readable(4))
        {
            return 0;
        }
        int value = BinaryPrimitives.ReadInt32LittleEndian(_buffer.AsSpan(read_pos));
        read_pos += 4;
        return value;
    }

    public long ReadInt64()
    {
        if (!Readable(8))
        {
            return 0;
        }
        long value = BinaryPrimitives.ReadInt64LittleEndian(_buffer.AsSpan(read_pos));
        read_pos += 8;
        return value;
    }

    public float ReadFloat()
    {
        if (!Readable(4))
        {
            return 0f;
        }
        float value = BinaryPrimitives.ReadSingleLittleEndian(_buffer.AsSpan(read_pos));
        read_pos += 4;
        return value;
    }

    public double ReadDouble()
    {
        if (!Readable(8))
        {
            return 0.0;
        }
        double value = BinaryPrimitives.ReadDoubleLittleEndian(_buffer.AsSpan(read_pos));
        read_pos += 8;
        return value;
    }

    /// <summary>
    /// An int32 count n, then n UTF-8 bytes. The writer's terminating 0 is not part of the text,
    /// so a written text reads back unchanged. A refused count gives the empty text (the count
    /// stays consumed).
    /// </summary>
    public string ReadString()
    {
        if (!Readable(4))
        {
            return "";
        }
        int n = ReadInt32();
        if (!AcceptsRead(n))
        {
            return "";
        }
        int textBytes = n > 0 && _buffer![read_pos + n - 1] == 0 ? n - 1 : n;
        string text = Encoding.UTF8.GetString(_buffer!, read_pos, textBytes);
        read_pos += n;
        return text;
    }

    /// <summary>A copy of the next <paramref name="size"/> bytes, or none when they are not all there.</summary>
    public byte[]? ReadBytes(int size)
    {
        if (!AcceptsRead(size))
        {
            return null;
        }
        var bytes = new byte[size];
        Buffer.BlockCopy(_buffer!, read_pos, bytes, 0, size);
        read_pos += size;
        return bytes;
    }

    /// <summary>An int32 count, then that many bytes; none when refused (the count stays consumed).</summary>
    public byte[]? ReadBytes()
    {
        if (!Readable(4))
        {
            return null;
        }
        return ReadBytes(ReadInt32());
    }

    public void Skip(int size)
    {
        if (Readable(size))
        {
            read_pos += size;
        }
    }

    public void SkipString() => SkipBytes();

    public void SkipBytes()
    {
        if (Readable(4))
        {
            Skip(ReadInt32());
        }
    }

    public void ResetReader() => read_pos = offset;

    /// <summary>Hands a default-size buffer back to the pool and drops the buffer; a second call does nothing.</summary>
    public void Dispose()
    {
        ReturnDefaultBuffer();
        _buffer = null;
    }

    private void ReturnDefaultBuffer()
    {
        if (_buffer is { Length: DefaultBufferSize })
        {
            var pooled = _buffer;
            MemoryPool.Recycle(ref pooled);
        }
    }

    private bool AcceptsRead(int size) => size >= 0 && size < MAX_READ_BYTES && Readable(size);

    private static bool AcceptsBlock(byte[]? data, int size)
    {
        if (data == null || size < 0 || size > MAX_WRITE_BYTES)
        {
            return false;
        }
        if (size > data.Length)
        {
            Log.Error("MMStream.WriteBytes size error size=" + size + "  data=" + data.Length);
            return false;
        }
        return true;
    }
}
