using Google.Protobuf;

namespace rpc;

/// <summary>
/// The payload of a call or reply: JSON text (<see cref="type"/> 1) or an encoded contract
/// (<see cref="type"/> 2), with the server's clock. Defaults (0, the empty text, no bytes) are not written.
/// </summary>
public sealed class Protocol
{
    private const uint TypeTag = 8;       // field 1, varint
    private const uint JsonTag = 18;      // field 2, length-delimited
    private const uint PbTag = 26;        // field 3, length-delimited
    private const uint TimestampTag = 32; // field 4, varint

    public int type;
    public string json = "";

    /// <summary>The encoded contract, or null when absent.</summary>
    public byte[]? pb;

    /// <summary>Server time in seconds since 1970-01-01 UTC; 0 when absent.</summary>
    public int timestamp;

    public int CalculateSize()
    {
        int size = 0;
        if (type != 0) size += 1 + CodedOutputStream.ComputeInt32Size(type);
        if (json.Length != 0) size += 1 + CodedOutputStream.ComputeStringSize(json);
        if (pb is { Length: > 0 }) size += 1 + CodedOutputStream.ComputeLengthSize(pb.Length) + pb.Length;
        if (timestamp != 0) size += 1 + CodedOutputStream.ComputeInt32Size(timestamp);
        return size;
    }

    public void WriteTo(CodedOutputStream output)
    {
        if (type != 0)
        {
            output.WriteTag(TypeTag);
            output.WriteInt32(type);
        }
        if (json.Length != 0)
        {
            output.WriteTag(JsonTag);
            output.WriteString(json);
        }
        if (pb is { Length: > 0 })
        {
            output.WriteTag(PbTag);
            output.WriteBytes(UnsafeByteOperations.UnsafeWrap(pb));
        }
        if (timestamp != 0)
        {
            output.WriteTag(TimestampTag);
            output.WriteInt32(timestamp);
        }
    }

    public byte[] ToByteArray() => EnvelopeCodec.Encode(CalculateSize(), WriteTo);

    /// <summary>Decodes a whole array; throws on malformed input.</summary>
    public static Protocol Parse(byte[] data) => Parse(data, 0, data.Length);

    public static Protocol Parse(byte[] data, int offset, int length)
    {
        var input = new CodedInputStream(data, offset, length);
        var message = new Protocol();
        uint tag;
        while ((tag = input.ReadTag()) != 0)
        {
            switch (tag)
            {
                case TypeTag: message.type = input.ReadInt32(); break;
                case JsonTag: message.json = input.ReadString(); break;
                case PbTag: message.pb = EnvelopeCodec.ReadBytes(input); break;
                case TimestampTag: message.timestamp = input.ReadInt32(); break;
                default: input.SkipLastField(); break;
            }
        }
        return message;
    }

    public override string ToString() => $"Protocol(type {type}, json {json.Length} chars, pb {pb?.Length ?? 0} bytes, timestamp {timestamp})";
}
