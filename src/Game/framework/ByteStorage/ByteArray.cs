using System.Buffers.Binary;
using Quorvex.Framework;

namespace Quorvex.Service.ByteStorage;

/// <summary>
/// One span of a block's chain: free while nobody references it. Spans handed out are counted;
/// the last <see cref="Release"/> gives the space back. A released span must not be used again:
/// its object is reused for later spans.
/// </summary>
public sealed class ByteArray : CRef<ByteArray>
{
    /// <summary>Byte order of the numbers written and read through spans.</summary>
    public static bool BigEndian = true;

    static ByteArray() => Host.ProcessReset += () => BigEndian = true;

    internal ByteBlock? block;
    internal int offset;
    internal int total;
    internal int size;
    internal int position;
    internal bool readOnly;
    internal ByteArray? prev;
    internal ByteArray? next;

    public ByteArray(ByteBlock block, int offset, int total)
    {
        this.block = block;
        this.offset = offset;
        this.total = total;
    }

    public ByteBlock? Block => block;

    public int Offset => offset;

    public int Total => total;

    /// <summary>Bytes in use: the furthest point written since the span was handed out.</summary>
    public int Size => size;

    public int Position
    {
        get => position;
        set => position = Math.Clamp(value, 0, total);
    }

    public bool ReadOnly
    {
        get => readOnly;
        set => readOnly = value;
    }

    public ByteArray? Prev => prev;

    public ByteArray? Next => next;

    public bool IsFree => refCount <= 0;

    public void _Reset()
    {
        readOnly = false;
        size = 0;
        position = 0;
    }

    /// <summary>The span's bytes; empty once its block is gone.</summary>
    public Span<byte> AsSpan() => block?.buffer is { } buffer ? buffer.AsSpan(offset, total) : Span<byte>.Empty;

    /// <summary>One more holder of a referenced span.</summary>
    public void Retain()
    {
        if (IsFree)
        {
            Log.Error("ByteArray: a free span cannot be retained.");
            return;
        }
        refCount++;
    }

    /// <summary>One holder fewer; the last one gives the span back to its block.</summary>
    public void Release()
    {
        if (IsFree)
        {
            Log.Error("ByteArray: released a span that is not referenced.");
            return;
        }
        if (--refCount == 0) block?.Return(this);
    }

    internal void Take()
    {
        _Reset();
        refCount = 1;
    }

    internal void Recycle()
    {
        _Reset();
        refCount = 0;
        prev = null;
        next = null;
    }

    /// <summary>Writes at the position and moves past; false (nothing written) when it does not fit or is read-only.</summary>
    public bool Write(ReadOnlySpan<byte> bytes)
    {
        var target = Writable(bytes.Length);
        if (target.IsEmpty && bytes.Length > 0) return false;
        bytes.CopyTo(target);
        Advance(bytes.Length);
        return true;
    }

    public bool WriteInt32(int value)
    {
        var target = Writable(4);
        if (target.IsEmpty) return false;
        if (BigEndian) BinaryPrimitives.WriteInt32BigEndian(target, value);
        else BinaryPrimitives.WriteInt32LittleEndian(target, value);
        Advance(4);
        return true;
    }

    /// <summary>Reads at the position and moves past; 0 past the bytes in use.</summary>
    public int ReadInt32()
    {
        if (block?.buffer == null || position + 4 > size) return 0;
        var source = block.buffer.AsSpan(offset + position, 4);
        position += 4;
        return BigEndian ? BinaryPrimitives.ReadInt32BigEndian(source) : BinaryPrimitives.ReadInt32LittleEndian(source);
    }

    private Span<byte> Writable(int length)
    {
        if (readOnly || IsFree || block?.buffer == null || length < 0 || position + length > total) return Span<byte>.Empty;
        return block.buffer.AsSpan(offset + position, length);
    }

    private void Advance(int length)
    {
        position += length;
        if (position > size) size = position;
    }
}
