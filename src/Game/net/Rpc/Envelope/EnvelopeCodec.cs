using Google.Protobuf;

namespace rpc;

/// <summary>Writes one hand-written envelope message into an array of its exact size.</summary>
internal static class EnvelopeCodec
{
    /// <summary>A length-delimited field as an array of its own, copied once.</summary>
    public static byte[] ReadBytes(CodedInputStream input)
    {
        var bytes = input.ReadBytes();
        // The stream gives each field a fresh array; take it rather than copy it again.
        if (System.Runtime.InteropServices.MemoryMarshal.TryGetArray(bytes.Memory, out var segment)
            && segment.Array != null && segment.Offset == 0 && segment.Count == segment.Array.Length)
            return segment.Array;
        return bytes.ToByteArray();
    }

    public static byte[] Encode(int size, Action<CodedOutputStream> write)
    {
        var bytes = new byte[size];
        var output = new CodedOutputStream(bytes);
        write(output);
        output.CheckNoSpaceLeft();
        return bytes;
    }
}
