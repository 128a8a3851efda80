/*
 * Walks a received byte array with a forward-only cursor, decoding little-endian fields. Each
 * primitive read asks Need for its bytes before touching the array and then moves Position, so a
 * read that comes up short throws and leaves the cursor where it was. Composite reads are chains
 * of primitives and may stop partway.
 */
using System.Text;

namespace Peers.Battle;

/// <summary>Reads fields of a body the double received; a field that is not all there throws.</summary>
public sealed class WireReader
{
    private readonly byte[] body;

    public WireReader(byte[] body, int position = 0)
    {
        this.body = body;
        Position = position;
    }

    public int Position { get; private set; }

    public int Left => body.Length - Position;

    public byte Byte()
    {
        Need(1);
        return body[Position++];
    }

    public short Int16()
    {
        Need(2);
        var value = (short)(body[Position] | (body[Position + 1] << 8));
        Position += 2;
        return value;
    }

    public int Int32()
    {
        Need(4);
        int value = 0;
        // Goes from the highest byte down, so the first byte ends lowest: 2C 01 00 00 gives 300.
        for (int i = 3; i >= 0; i--)
        {
            value = (value << 8) | body[Position + i];
        }
        Position += 4;
        return value;
    }

    public long Int64()
    {
        Need(8);
        long value = 0;
        for (int i = 7; i >= 0; i--)
        {
            value = (value << 8) | body[Position + i];
        }
        Position += 8;
        return value;
    }

    public float Float() => BitConverter.Int32BitsToSingle(Int32());

    /// <summary>
    /// Hundredths held in a signed 16-bit value: 250 reads as 2.5.
    /// </summary>
    public float ShortFloat() => Int16() / 100f;

    public System.Numerics.Vector3 Vector() => new(Float(), Float(), Float());

    public System.Numerics.Quaternion Rotation() => new(Float(), Float(), Float(), Float());

    /// <summary>A text as the game writes it; the terminating 0 is dropped.</summary>
    public string Text()
    {
        int n = Int32();
        // Checked first, because Need would let a negative count through.
        if (n < 0) throw new FormatException("negative text length " + n);
        Need(n);
        var text = Encoding.UTF8.GetString(body, Position, n).TrimEnd('\0');
        Position += n;
        return text;
    }

    /// <summary>A copy of <paramref name="count"/> bytes from <paramref name="start"/>.</summary>
    public byte[] Slice(int start, int count) => body.AsSpan(start, count).ToArray();

    private void Need(int n)
    {
        if (Left < n) throw new FormatException($"{n} bytes wanted at {Position}, {Left} left");
    }
}
