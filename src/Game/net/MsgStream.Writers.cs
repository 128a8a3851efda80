/*
 * Appends fields to the message's stream, each method returning the same message so that calls can
 * be chained. The Write overloads choose the encoding from the argument's compile-time type, and
 * nothing in the bytes records that choice, so the receiver must read the same widths in the same
 * order. Methods with several components ask CheckSize for their total first, so a refused vector
 * or quaternion adds none of its parts.
 */
namespace Game.Net;

public sealed partial class MsgStream
{
    public MsgStream WriteByte(byte value)
    {
        stream.WriteByte(value);
        return this;
    }

    public MsgStream Write(byte value) => WriteByte(value);

    public MsgStream WriteBool(bool value)
    {
        stream.WriteBool(value);
        return this;
    }

    public MsgStream Write(bool value) => WriteBool(value);

    public MsgStream WriteInt16(short value)
    {
        stream.WriteInt16(value);
        return this;
    }

    public MsgStream Write(short value) => WriteInt16(value);

    public MsgStream WriteInt32(int value)
    {
        stream.WriteInt32(value);
        return this;
    }

    /// <summary>
    /// Integer literals and sums of shorts or bytes are ints and land here, taking four bytes; cast
    /// them for a narrower field.
    /// </summary>
    public MsgStream Write(int value) => WriteInt32(value);

    public MsgStream WriteInt64(long value)
    {
        stream.WriteInt64(value);
        return this;
    }

    public MsgStream Write(long value) => WriteInt64(value);

    public MsgStream WriteFloat(float value)
    {
        stream.WriteFloat(value);
        return this;
    }

    public MsgStream Write(float value) => WriteFloat(value);

    public MsgStream WriteDouble(double value)
    {
        stream.WriteDouble(value);
        return this;
    }

    public MsgStream Write(double value) => WriteDouble(value);

    /// <summary>The value × 100, truncated towards zero, as an int16 (values beyond ±327.67 wrap).</summary>
    public MsgStream WriteShortFloat(float value)
    {
        stream.WriteInt16(ToShortFloat(value));
        return this;
    }

    public MsgStream Write(string? text)
    {
        stream.WriteString(text);
        return this;
    }

    /// <summary>The vector's y and z as floats; x is not carried.</summary>
    public MsgStream Write(Vector3 vector) => WriteVector3(vector.X, vector.Y, vector.Z);

    /// <summary>
    /// Two floats make the 8 bytes checked; x is dropped, and the Vector3 reader returns 0 for it.
    /// </summary>
    public MsgStream WriteVector3(float x, float y, float z)
    {
        if (stream.CheckSize(8))
        {
            stream.WriteFloat(y);
            stream.WriteFloat(z);
        }
        return this;
    }

    /// <summary>The vector's y and z as short floats; x is not carried.</summary>
    public MsgStream WriteShortVector3(Vector3 vector)
    {
        if (stream.CheckSize(4))
        {
            stream.WriteInt16(ToShortFloat(vector.Y));
            stream.WriteInt16(ToShortFloat(vector.Z));
        }
        return this;
    }

    public MsgStream Write(Quaternion quaternion) => WriteQuaternion(quaternion.X, quaternion.Y, quaternion.Z, quaternion.W);

    public MsgStream WriteQuaternion(float x, float y, float z, float w)
    {
        if (stream.CheckSize(16))
        {
            stream.WriteFloat(x);
            stream.WriteFloat(y);
            stream.WriteFloat(z);
            stream.WriteFloat(w);
        }
        return this;
    }

    /// <summary>
    /// Four int16 values, 8 bytes instead of 16, keep two decimals of each component: 0.7071 is
    /// stored as 70.
    /// </summary>
    public MsgStream WriteShortQuaternion(Quaternion quaternion)
    {
        if (stream.CheckSize(8))
        {
            stream.WriteInt16(ToShortFloat(quaternion.X));
            stream.WriteInt16(ToShortFloat(quaternion.Y));
            stream.WriteInt16(ToShortFloat(quaternion.Z));
            stream.WriteInt16(ToShortFloat(quaternion.W));
        }
        return this;
    }

    /// <summary>Values of any other kind have no encoding.</summary>
    public MsgStream Write(object value)
    {
        // An enum or decimal argument compiles to this overload and fails only when run.
        throw new NotSupportedException("you can not write data whic was none-suprot");
    }

    /// <summary>
    /// Multiplies as double, so 0.29f, which lies slightly below 0.29, gives 28. The cast through
    /// long keeps the low 16 bits: 400 becomes 40000, stored as -25536 and read back as -255.36.
    /// </summary>
    internal static short ToShortFloat(float value) => unchecked((short)(long)((double)value * 100.0));
}
