using Google.Protobuf;

namespace rpc;

/// <summary>One RPC package: a request (a call or a server push) or a response.</summary>
public sealed class RpcPackage
{
    private const uint RequestTag = 10;
    private const uint ResponseTag = 18;

    public RpcRequest? request;
    public RpcResponse? response;

    public int CalculateSize()
    {
        int size = 0;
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
        // Nested messages are read in place: the stream restarts after each one.
        int end = offset + length;
        uint tag;
        while ((tag = input.ReadTag()) != 0)
        {
            switch (tag)
            {
                case RequestTag:
                case ResponseTag:
                    int size = input.ReadLength();
                    // Over an array the stream's position is the index in it.
                    int at = (int)input.Position;
                    if (size < 0 || size > end - at) throw new InvalidDataException("A nested message runs past the package.");
                    if (tag == RequestTag) message.request = RpcRequest.Parse(data, at, size);
                    else message.response = RpcResponse.Parse(data, at, size);
                    input = new CodedInputStream(data, at + size, end - at - size);
                    break;
                default: input.SkipLastField(); break;
            }
        }
        return message;
    }
}
