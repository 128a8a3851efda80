using K4os.Compression.LZ4;
using rpc;

namespace Game.Net;

/// <summary>
/// The RPC frame, both directions: a big-endian header <c>(L &lt;&lt; 8) | F</c>, then L bytes of
/// XXTEA ciphertext of the package (LZ4 block first when F is 1).
/// </summary>
public static class RpcFrame
{
    public const int HeaderLength = 4;

    /// <summary>A package this long or longer is never sent.</summary>
    public const int MAX_RPC_PACKAGE_LEN = 524288;

    /// <summary>Receivers accept body lengths from 1 up to, not including, this.</summary>
    public const int MaxBodyLength = 524284;

    /// <summary>The most a compressed body may decode to.</summary>
    public const int MaxDecompressedLength = 1048576;

    public const byte FlagPlain = 0;
    public const byte FlagLz4 = 1;

    /// <summary>Why a package could not be framed.</summary>
    public enum BuildResult
    {
        Ok,
        PackageTooLong,
        BodyTooLong,
    }

    /// <summary>Frames an encoded package: compresses above the threshold, enciphers and prefixes the header.</summary>
    public static BuildResult Build(byte[] encoded, ReadOnlySpan<byte> key, out byte[] frame)
    {
        frame = Array.Empty<byte>();
        if (encoded.Length >= MAX_RPC_PACKAGE_LEN) return BuildResult.PackageTooLong;
        if (encoded.Length <= DevConfig.RpcTcpSocketCompressBufferLen) return Seal(encoded, FlagPlain, key, out frame);
        var compressed = System.Buffers.ArrayPool<byte>.Shared.Rent(LZ4Codec.MaximumOutputSize(encoded.Length));
        try
        {
            int written = LZ4Codec.Encode(encoded, compressed);
            return Seal(compressed.AsSpan(0, written), FlagLz4, key, out frame);
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(compressed);
        }
    }

    private static BuildResult Seal(ReadOnlySpan<byte> plain, byte flag, ReadOnlySpan<byte> key, out byte[] frame)
    {
        frame = Array.Empty<byte>();
        int bodyLength = Xxtea.CipherLength(plain.Length);
        // The peer refuses bodies of this length, so such a frame would only break the link.
        if (bodyLength >= MaxBodyLength) return BuildResult.BodyTooLong;
        frame = new byte[HeaderLength + bodyLength];
        Xxtea.Encrypt(plain, key, frame.AsSpan(HeaderLength));
        WriteHeader(frame, bodyLength, flag);
        return BuildResult.Ok;
    }

    public static BuildResult Build(RpcPackage package, ReadOnlySpan<byte> key, out byte[] frame) =>
        Build(package.ToByteArray(), key, out frame);

    public static void WriteHeader(Span<byte> header, int bodyLength, byte flag)
    {
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(header, ((uint)bodyLength << 8) | flag);
    }
}
