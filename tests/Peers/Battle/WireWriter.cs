using System.Text;

namespace Peers.Battle;

/// <summary>Builds one message body field by field, little-endian, as the double sends it.</summary>
public sealed class WireWriter
{
    private readonly List<byte> bytes = new();

    /// <summary>A body starting with the marker, the custom-command type and <paramref name="code"/>.</summary>
    public static WireWriter Custom(byte code) => new WireWriter().Byte(WireCodes.Marker).Byte(WireCodes.CustomCmd).Byte(code);

    public WireWriter Byte(byte value)
    {
        bytes.Add(value);
        return this;
    }

    public WireWriter Bool(bool value) => Byte(value ? (byte)1 : (byte)0);

    public WireWriter Int16(short value) => Byte((byte)value).Byte((byte)(value >> 8));

    public WireWriter Int32(int value)
    {
        for (int shift = 0; shift < 32; shift += 8)
        {
            bytes.Add((byte)(value >> shift));
        }
        return this;
    }

    public WireWriter Int64(long value)
    {
        for (int shift = 0; shift < 64; shift += 8)
        {
            bytes.Add((byte)(value >> shift));
        }
        return this;
    }

    public WireWriter Float(float value) => Int32(BitConverter.SingleToInt32Bits(value));

    /// <summary>A value times 100, truncated, as an int16.</summary>
    public WireWriter ShortFloat(float value) => Int16((short)(int)(value * 100f));

    public WireWriter Vector(System.Numerics.Vector3 v) => Float(v.X).Float(v.Y).Float(v.Z);

    public WireWriter Rotation(System.Numerics.Quaternion q) => Float(q.X).Float(q.Y).Float(q.Z).Float(q.W);

    /// <summary>A text: its UTF-8 byte count plus one, the bytes, a 0.</summary>
    public WireWriter Text(string text)
    {
        var utf8 = Encoding.UTF8.GetBytes(text);
        Int32(utf8.Length + 1);
        bytes.AddRange(utf8);
        return Byte(0);
    }

    public WireWriter Raw(ReadOnlySpan<byte> raw)
    {
        foreach (var b in raw)
        {
            bytes.Add(b);
        }
        return this;
    }

    public byte[] ToArray() => bytes.ToArray();
}
