using Google.Protobuf;

namespace rpc;

/// <summary>Writes one hand-written envelope message into an array of its exact size.</summary>
internal static class EnvelopeCodec
{
    public static byte[] Encode(int size, Action<CodedOutputStream> write)
    {
        var bytes = new byte[size];
        var output = new CodedOutputStream(bytes);
        write(output);
        output.CheckNoSpaceLeft();
        return bytes;
    }
}
