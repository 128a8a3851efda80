namespace Game.Net;

// Each reader consumes one field; a field that is not all there reads as zero and consumes nothing.
public sealed partial class MsgStream
{
    public byte Byte() => stream.ReadByte();

    /// <summary>True only for the byte 1.</summary>
    public bool Bool() => stream.ReadBool();

    public short Short() => stream.ReadInt16();

    public int Int() => stream.ReadInt32();

    public long Long() => stream.ReadInt64();

    public float Float() => stream.ReadFloat();

    public double Double() => stream.ReadDouble();

    public float ShortFloat() => stream.ReadInt16() / 100f;

    public string String() => stream.ReadString();

    /// <summary>The vector (0, y, z).</summary>
    public Vector3 Vector3()
    {
        if (!stream.Readable(8))
        {
            return default;
        }
        float y = stream.ReadFloat();
        float z = stream.ReadFloat();
        return new Vector3(0f, y, z);
    }

    public Vector3 Position() => Vector3();

    /// <summary>The vector (0, y, z) from two short floats.</summary>
    public Vector3 ShortVector3()
    {
        if (!stream.Readable(4))
        {
            return default;
        }
        float y = ShortFloat();
        float z = ShortFloat();
        return new Vector3(0f, y, z);
    }

    public Quaternion Quaternion()
    {
        if (!stream.Readable(16))
        {
            return default;
        }
        float x = stream.ReadFloat();
        float y = stream.ReadFloat();
        float z = stream.ReadFloat();
        float w = stream.ReadFloat();
        return new Quaternion(x, y, z, w);
    }

    public Quaternion Rotation() => Quaternion();
}
