using K4os.Compression.LZ4;
using rpc;

namespace Game.Net;

/// <summary>
/// Turns the received byte stream of one connection back into packages. It owns its buffers, so
/// a late completion of an old connection never sees the bytes of a new one. Not thread-safe:
/// one receive completion feeds it at a time.
/// </summary>
public sealed class RpcFrameReader
{
    /// <summary>Why the stream cannot go on; the connection is closed on any of them.</summary>
    public enum Fault
    {
        None,
        BadHeader,
        BadBodyLength,
        BadCipher,
        BadCompressedBlock,
        BadPackage,
        EmptyPackage,
    }

    private readonly byte[] buffer = new byte[RpcFrame.MAX_RPC_PACKAGE_LEN];
    private readonly byte[] key;
    private byte[]? decompressed;
    private int held;
    private int bodyLength = -1;
    private byte flag;

    public RpcFrameReader(byte[] key)
    {
        this.key = key;
    }

    /// <summary>Bytes held that belong to no complete frame yet.</summary>
    public int Held => held;

    /// <summary>Where the next receive writes.</summary>
    public Memory<byte> FreeSpace => buffer.AsMemory(held);

    public void Reset()
    {
        held = 0;
        bodyLength = -1;
        flag = 0;
    }

    /// <summary>Copies bytes in and delivers every complete package; for callers without a socket.</summary>
    public Fault Feed(ReadOnlySpan<byte> bytes, Action<RpcPackage> deliver)
    {
        while (bytes.Length > 0)
        {
            int room = buffer.Length - held;
            if (room == 0) return Fault.BadBodyLength;
            int n = Math.Min(room, bytes.Length);
            bytes[..n].CopyTo(buffer.AsSpan(held));
            bytes = bytes[n..];
            var fault = Commit(n, deliver);
            if (fault != Fault.None) return fault;
        }
        return Fault.None;
    }

    /// <summary>Takes <paramref name="count"/> bytes written at <see cref="FreeSpace"/> and delivers every complete package in order.</summary>
    public Fault Commit(int count, Action<RpcPackage> deliver)
    {
        held += count;
        int start = 0;
        Fault fault = Fault.None;
        while (held - start > RpcFrame.HeaderLength)
        {
            if (bodyLength < 0)
            {
                int value = (int)System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(buffer.AsSpan(start));
                // An empty body, or the top bit set.
                if (value <= 255)
                {
                    fault = Fault.BadHeader;
                    break;
                }
                bodyLength = value >> 8;
                flag = (byte)value;
            }
            if (bodyLength < 1 || bodyLength >= RpcFrame.MaxBodyLength)
            {
                fault = Fault.BadBodyLength;
                break;
            }
            if (bodyLength > held - start - RpcFrame.HeaderLength) break;
            fault = Decode(start + RpcFrame.HeaderLength, bodyLength, deliver);
            if (fault != Fault.None) break;
            start += RpcFrame.HeaderLength + bodyLength;
            bodyLength = -1;
            flag = 0;
        }
        if (fault != Fault.None)
        {
            Reset();
            return fault;
        }
        if (start > 0)
        {
            held -= start;
            if (held > 0) Buffer.BlockCopy(buffer, start, buffer, 0, held);
        }
        return Fault.None;
    }

    private Fault Decode(int offset, int bodyBytes, Action<RpcPackage> deliver)
    {
        int plainLength = Xxtea.DecryptInPlace(buffer.AsSpan(offset, bodyBytes), key);
        if (plainLength < 0) return Fault.BadCipher;
        byte[] source = buffer;
        int length = plainLength;
        if (flag == RpcFrame.FlagLz4)
        {
            decompressed ??= new byte[RpcFrame.MaxDecompressedLength];
            int decoded = LZ4Codec.Decode(buffer, offset, plainLength, decompressed, 0, decompressed.Length);
            if (decoded < 0) return Fault.BadCompressedBlock;
            source = decompressed;
            offset = 0;
            length = decoded;
        }
        RpcPackage package;
        try
        {
            package = RpcPackage.Parse(source, offset, length);
        }
        catch (Exception e) when (e is Google.Protobuf.InvalidProtocolBufferException or InvalidDataException)
        {
            return Fault.BadPackage;
        }
        if (package.request == null && package.response == null) return Fault.EmptyPackage;
        try
        {
            deliver(package);
        }
        catch (Exception e) when (e is Google.Protobuf.InvalidProtocolBufferException or InvalidDataException)
        {
            // A response whose content is no protocol.
            return Fault.BadPackage;
        }
        return Fault.None;
    }
}
