/*
 * Turns RPC packages into encrypted frames and frame bodies back into packages, without keeping
 * any state. Encode compresses large input, enciphers it with WireXxtea and puts the four-byte
 * header in front. DecodeBody undoes those steps in reverse order, decrypting before it
 * decompresses, and takes the flag from a caller that has already read the header. The remaining
 * helpers build the protocols and packages that go into frames.
 */
using System.Buffers.Binary;
using Google.Protobuf;
using K4os.Compression.LZ4;
using Peers.Rpc.Wire;

namespace Peers.Rpc;

/// <summary>The double's framing: header (L &lt;&lt; 8 | F) big-endian, XXTEA body, LZ4 block above 1024 bytes.</summary>
public static class WireFrame
{
    public const int CompressAbove = 1024;
    public const int MaxBodyLength = 524284;
    public const int MaxDecompressed = 1048576;

    public static byte[] Encode(RpcPackage package, byte[] key) => Encode(package.ToByteArray(), key);

    /// <summary>Frames encoded package bytes; <paramref name="flag"/> forces the flag byte (the body is compressed only for flag 1).</summary>
    public static byte[] Encode(byte[] plain, byte[] key, int? flag = null)
    {
        // The limit itself stays uncompressed: 1024 bytes give flag 0, 1025 give flag 1.
        int f = flag ?? (plain.Length > CompressAbove ? 1 : 0);
        byte[] body = f == 1 ? Compress(plain) : plain;
        return WithHeader(WireXxtea.Encrypt(body, key), f);
    }

    public static byte[] Compress(byte[] plain)
    {
        // Sized for the worst case, since incompressible input can grow; only the n bytes written
        // are returned.
        var target = new byte[LZ4Codec.MaximumOutputSize(plain.Length)];
        int n = LZ4Codec.Encode(plain, 0, plain.Length, target, 0, target.Length);
        return target.AsSpan(0, n).ToArray();
    }

    public static byte[] WithHeader(byte[] body, int flag) => WithHeader(body, body.Length, flag);

    /// <summary>A header announcing <paramref name="announcedLength"/> before the body as given (for faulty frames).</summary>
    public static byte[] WithHeader(byte[] body, int announcedLength, int flag)
    {
        var frame = new byte[4 + body.Length];
        // Length 12 with flag 1 is written as 00 00 0C 01. The announced length is not compared
        // with the body, so the two may differ on purpose.
        BinaryPrimitives.WriteUInt32BigEndian(frame, ((uint)announcedLength << 8) | (uint)(flag & 0xFF));
        body.CopyTo(frame, 4);
        return frame;
    }

    /// <summary>Decodes a frame's body into a package; null when it is not one.</summary>
    public static RpcPackage? DecodeBody(byte[] body, int flag, byte[] key)
    {
        var plain = WireXxtea.Decrypt(body, key);
        if (plain == null) return null;
        if (flag == 1)
        {
            // The buffer size also caps the output: a block that would expand beyond it, or is
            // malformed, makes Decode return a negative number and the result is null.
            var target = new byte[MaxDecompressed];
            int n = LZ4Codec.Decode(plain, 0, plain.Length, target, 0, target.Length);
            if (n < 0) return null;
            plain = target.AsSpan(0, n).ToArray();
        }
        try
        {
            return RpcPackage.Parser.ParseFrom(plain);
        }
        catch (InvalidProtocolBufferException)
        {
            return null;
        }
    }

    public static Protocol JsonProtocol(string json, int timestamp = 0)
    {
        // Type 1 goes with Json here as type 2 goes with Pb below. An empty text or a zero
        // timestamp is not assigned, so that field keeps its default.
        var p = new Protocol { Type = 1 };
        if (json.Length > 0) p.Json = json;
        if (timestamp != 0) p.Timestamp = timestamp;
        return p;
    }

    public static Protocol PbProtocol(IMessage message)
    {
        var bytes = message.ToByteArray();
        var p = new Protocol { Type = 2 };
        if (bytes.Length > 0) p.Pb = ByteString.CopyFrom(bytes);
        return p;
    }

    public static RpcPackage Response(uint id, Protocol protocol) =>
        new() { Response = new RpcResponse { Id = id, Content = protocol.ToByteString() } };

    /// <summary>
    /// A push is a request with id 0. RpcWireClient recognises it by the Request field and does not
    /// look at the id.
    /// </summary>
    public static RpcPackage Push(string service, string method, Protocol protocol) =>
        new() { Request = new RpcRequest { Id = 0, Service = service, Method = method, Content = protocol.ToByteString() } };

    public static RpcPackage Request(uint id, string service, string method, Protocol protocol) =>
        new() { Request = new RpcRequest { Id = id, Service = service, Method = method, Content = protocol.ToByteString() } };
}
