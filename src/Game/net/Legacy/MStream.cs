using System.Text;

namespace Game.Net;

/// <summary>
/// The older message buffer over a growable in-memory stream; the live traffic does not use it.
/// It writes no header marker, only the type byte, and its texts carry a 7-bit-group length.
/// </summary>
public sealed class MStream : IDisposable
{
    public const bool OptimNetSize = false;

    private const int InitialCapacity = 1000;
    private const int MaxArrayBytes = 4000;

    public MemoryStream? stream;
    public BinaryWriter? writer;
    public BinaryReader? reader;
    public byte[]? bytess;
    public bool hasRelease;

    public MStream(MsgType type)
    {
        Type = type;
        stream = new MemoryStream(InitialCapacity);
        writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        writer.Write((byte)type);
        if (type == MsgType.CUSTOM_CMD)
        {
            Log.Error(" can not************************ ");
        }
    }

    public MStream(byte[] bytes)
    {
        bytess = bytes ?? Array.Empty<byte>();
        stream = new MemoryStream(bytess, writable: false);
        reader = new BinaryReader(stream, Encoding.UTF8, leaveOpen: true);
        if (stream.Length >= 2)
        {
            reader.ReadByte();
            Type = (MsgType)reader.ReadByte();
        }
    }

    public MsgType Type { get; }

    public MStream Write(float value) { writer?.Write(value); return this; }

    public MStream Write(int value) { writer?.Write(value); return this; }

    public MStream Write(long value) { writer?.Write(value); return this; }

    public MStream Write(byte value) { writer?.Write(value); return this; }

    public MStream Write(bool value) { writer?.Write(value); return this; }

    public MStream Write(Quaternion value)
    {
        writer?.Write(value.X);
        writer?.Write(value.Y);
        writer?.Write(value.Z);
        writer?.Write(value.W);
        return this;
    }

    public MStream Write(Vector3 value)
    {
        writer?.Write(value.Y);
        writer?.Write(value.Z);
        return this;
    }

    public MStream Write(string? text)
    {
        writer?.Write(text ?? "");
        return this;
    }

    /// <summary>An <c>int32</c> with the stream's length, then its first length bytes.</summary>
    public MStream Write(MMStream? body)
    {
        if (writer == null)
        {
            return this;
        }
        int length = body?.buffer == null ? 0 : body.Length;
        writer.Write(length);
        if (length > 0)
        {
            writer.Write(body!.buffer!, 0, length);
        }
        return this;
    }

    // A short or finished buffer reads as zeros, like the current message stream.
    public byte Byte() => Read(r => r.ReadByte());

    public float Float() => Read(r => r.ReadSingle());

    public int Int() => Read(r => r.ReadInt32());

    public long Long() => Read(r => r.ReadInt64());

    public bool Bool() => Read(r => r.ReadByte() != 0);

    public string String() => Read(r => r.ReadString()) ?? "";

    public Vector3 Vector3() => Read(r => new Vector3(0, r.ReadSingle(), r.ReadSingle()));

    public Quaternion Quaternion() => Read(r => new Quaternion(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle()));

    public bool Readable() => reader != null && stream != null && stream.Position < stream.Length;

    /// <summary>A copy of everything written.</summary>
    public byte[] GetBytes() => stream?.ToArray() ?? Array.Empty<byte>();

    /// <summary>Everything written, when it is shorter than 4000 bytes; otherwise none with an error line.</summary>
    public byte[]? ToArray()
    {
        var bytes = GetBytes();
        if (bytes.Length >= MaxArrayBytes)
        {
            Log.Error("MStream.ToArray " + bytes.Length + " bytes: invalid buffer length");
            return null;
        }
        return bytes;
    }

    public void Release()
    {
        if (hasRelease)
        {
            return;
        }
        hasRelease = true;
        writer?.Dispose();
        reader?.Dispose();
        stream?.Dispose();
        writer = null;
        reader = null;
        stream = null;
    }

    public void Dispose() => Release();

    private T? Read<T>(Func<BinaryReader, T> read)
    {
        if (reader == null || stream == null)
        {
            return default;
        }
        var start = stream.Position;
        try
        {
            return read(reader);
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or FormatException or ArgumentException)
        {
            // A field that is not all there consumes nothing.
            stream.Position = start;
            return default;
        }
    }
}
