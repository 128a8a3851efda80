using Google.Protobuf;

namespace rpc;

/// <summary>The answer to the request with the same <see cref="id"/>; the id is required on the wire.</summary>
public sealed class RpcResponse
{
    private const uint IdTag = 8;
    private const uint ContentTag = 18;

    public uint id;

    /// <summary>One encoded <see cref="Protocol"/>, or null when absent.</summary>
    public byte[]? content;

    public int CalculateSize()
    {
        // A required field is written even when it is 0.
        int size = 1 + CodedOutputStream.ComputeUInt32Size(id);
        if (content is { Length: > 0 }) size += 1 + CodedOutputStream.ComputeLengthSize(content.Length) + content.Length;
        return size;
    }

    public void WriteTo(CodedOutputStream output)
    {
        output.WriteTag(IdTag);
        output.WriteUInt32(id);
        if (content is { Length: > 0 })
        {
            output.WriteTag(ContentTag);
            output.WriteBytes(UnsafeByteOperations.UnsafeWrap(content));
        }
    }

    public static RpcResponse Parse(byte[] data) => Parse(data, 0, data.Length);

    public static RpcResponse Parse(byte[] data, int offset, int length)
    {
        var input = new CodedInputStream(data, offset, length);
        var message = new RpcResponse();
        bool hasId = false;
        uint tag;
        while ((tag = input.ReadTag()) != 0)
        {
            switch (tag)
            {
                case IdTag:
                    message.id = input.ReadUInt32();
                    hasId = true;
                    break;
                case ContentTag: message.content = EnvelopeCodec.ReadBytes(input); break;
                default: input.SkipLastField(); break;
            }
        }
        if (!hasId) throw new InvalidDataException("RpcResponse is missing its required id.");
        return message;
    }
}
