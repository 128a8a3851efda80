/*
 * Reads and writes the request part of an RpcPackage by hand in Protocol Buffers wire format. When
 * encoding, RpcPackage writes CalculateSize as the length prefix and then calls WriteTo; when
 * decoding, it gives Parse the nested message's range. Fields at their default are not written,
 * and Parse leaves the default where a field is absent.
 */
using Google.Protobuf;

namespace rpc;

/// <summary>A call from the client, or a push from the server: an id, a service and method, and one encoded <see cref="Protocol"/>.</summary>
public sealed class RpcRequest
{
    /// <summary>
    /// A tag is the field number times 8 plus the wire type: 34 is 4 * 8 + 2, length-delimited.
    /// </summary>
    private const uint IdTag = 8;
    private const uint ServiceTag = 18;
    private const uint MethodTag = 26;
    private const uint ContentTag = 34;

    public uint id;
    public string service = "";
    public string method = "";

    /// <summary>One encoded <see cref="Protocol"/>, or null when absent.</summary>
    public byte[]? content;

    /// <summary>
    /// Must count exactly what WriteTo writes, under the same conditions, or the length prefix is
    /// wrong. An id of 300 takes 3 bytes: one for the tag, two for the varint.
    /// </summary>
    public int CalculateSize()
    {
        int size = 0;
        if (id != 0) size += 1 + CodedOutputStream.ComputeUInt32Size(id);
        if (service.Length != 0) size += 1 + CodedOutputStream.ComputeStringSize(service);
        if (method.Length != 0) size += 1 + CodedOutputStream.ComputeStringSize(method);
        if (content is { Length: > 0 }) size += 1 + CodedOutputStream.ComputeLengthSize(content.Length) + content.Length;
        return size;
    }

    public void WriteTo(CodedOutputStream output)
    {
        if (id != 0)
        {
            output.WriteTag(IdTag);
            output.WriteUInt32(id);
        }
        if (service.Length != 0)
        {
            output.WriteTag(ServiceTag);
            output.WriteString(service);
        }
        if (method.Length != 0)
        {
            output.WriteTag(MethodTag);
            output.WriteString(method);
        }
        if (content is { Length: > 0 })
        {
            output.WriteTag(ContentTag);
            output.WriteBytes(UnsafeByteOperations.UnsafeWrap(content));
        }
    }

    public static RpcRequest Parse(byte[] data) => Parse(data, 0, data.Length);

    public static RpcRequest Parse(byte[] data, int offset, int length)
    {
        var input = new CodedInputStream(data, offset, length);
        var message = new RpcRequest();
        uint tag;
        // ReadTag returns 0 at the end of the range; a repeated field overwrites the earlier
        // value.
        while ((tag = input.ReadTag()) != 0)
        {
            switch (tag)
            {
                case IdTag: message.id = input.ReadUInt32(); break;
                case ServiceTag: message.service = input.ReadString(); break;
                case MethodTag: message.method = input.ReadString(); break;
                case ContentTag: message.content = EnvelopeCodec.ReadBytes(input); break;
                default: input.SkipLastField(); break;
            }
        }
        return message;
    }
}
