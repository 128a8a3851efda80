/*
 * Converts a package to and from protobuf wire bytes by hand. Writing runs CalculateSize, then
 * WriteTo into an array of exactly that size, so the two must agree on each field. Reading loops
 * over tags and hands each nested body to the parser of its own type. Either field may be null,
 * and a null one is neither counted nor written.
 */
using Google.Protobuf;

namespace rpc;

/// <summary>One RPC package: a request (a call or a server push) or a response.</summary>
public sealed class RpcPackage
{
    /// <summary>
    /// A tag is field number times 8 plus wire type; type 2 means length-delimited, so field 1
    /// gives 10 and field 2 gives 18.
    /// </summary>
    private const uint RequestTag = 10;
    private const uint ResponseTag = 18;

    public RpcRequest? request;
    public RpcResponse? response;

    public int CalculateSize()
    {
        int size = 0;
        // One tag byte, the length prefix, then the body: a 200-byte request takes 1 + 2 + 200 =
        // 203 bytes.
        if (request != null) size += 1 + CodedOutputStream.ComputeLengthSize(request.CalculateSize()) + request.CalculateSize();
        if (response != null) size += 1 + CodedOutputStream.ComputeLengthSize(response.CalculateSize()) + response.CalculateSize();
        return size;
    }

    public void WriteTo(CodedOutputStream output)
    {
        if (request != null)
        {
            output.WriteTag(RequestTag);
            output.WriteLength(request.CalculateSize());
            request.WriteTo(output);
        }
        if (response != null)
        {
            output.WriteTag(ResponseTag);
            output.WriteLength(response.CalculateSize());
            response.WriteTo(output);
        }
    }

    public byte[] ToByteArray() => EnvelopeCodec.Encode(CalculateSize(), WriteTo);

    public static RpcPackage Parse(byte[] data) => Parse(data, 0, data.Length);

    /// <summary>Decodes a package; unknown fields are skipped, malformed input throws.</summary>
    public static RpcPackage Parse(byte[] data, int offset, int length)
    {
        var input = new CodedInputStream(data, offset, length);
        var message = new RpcPackage();
        uint tag;
        // ReadTag returns 0 at the end of the input, which ends the loop.
        while ((tag = input.ReadTag()) != 0)
        {
            switch (tag)
            {
                case RequestTag:
                    // If the field occurs twice, the later one replaces the earlier.
                    message.request = ParseNested(input, RpcRequest.Parse);
                    break;
                case ResponseTag:
                    message.response = ParseNested(input, RpcResponse.Parse);
                    break;
                default: input.SkipLastField(); break;
            }
        }
        return message;
    }

    private static T ParseNested<T>(CodedInputStream input, Func<byte[], int, int, T> parse)
    {
        var bytes = input.ReadBytes();
        // Read in place where the bytes sit in an array; copy only when they do not.
        if (System.Runtime.InteropServices.MemoryMarshal.TryGetArray(bytes.Memory, out var segment) && segment.Array != null)
            return parse(segment.Array, segment.Offset, segment.Count);
        var array = bytes.ToByteArray();
        return parse(array, 0, array.Length);
    }
}
