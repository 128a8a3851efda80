using Quorvex.Framework;

namespace Quorvex.Service.ByteStorage;

/// <summary>Installs the byte storage; its settings become the storage's process-wide settings.</summary>
public sealed class ByteStorageInstaller : ServiceInstaller<IByteStorage>
{
    public const int DEFAULT_BUFFER_SIZE = 64;
    public const int DEFAULT_BYTEARRAY_SIZE = 32;

    /// <summary>Largest block in KiB: keeps the block's byte count well inside an int.</summary>
    public const int MAX_BUFFER_SIZE = 4096;

    public bool BigEndian = true;

    /// <summary>Block size in KiB.</summary>
    public int BufferSize = DEFAULT_BUFFER_SIZE;

    /// <summary>The smallest span in bytes: a power of two no larger than a block.</summary>
    public int MinByteArraySize = DEFAULT_BYTEARRAY_SIZE;

    public override IService? Create()
    {
        int bufferSize = BufferSize;
        if (bufferSize < 1 || bufferSize > MAX_BUFFER_SIZE)
        {
            Log.Warning($"ByteStorageInstaller: BufferSize {bufferSize} KiB is outside 1 to {MAX_BUFFER_SIZE}; using {DEFAULT_BUFFER_SIZE}.");
            bufferSize = DEFAULT_BUFFER_SIZE;
        }
        int blockBytes = bufferSize * 1024;
        int minSpan = MinByteArraySize;
        // Spans split and the picture shrinks by halving, which only ends for a power of two.
        if (minSpan < 1 || !int.IsPow2(minSpan) || minSpan > blockBytes || blockBytes % minSpan != 0)
        {
            Log.Warning($"ByteStorageInstaller: MinByteArraySize {minSpan} does not divide a block of {blockBytes} bytes as a power of two; using {DEFAULT_BYTEARRAY_SIZE}.");
            minSpan = DEFAULT_BYTEARRAY_SIZE;
        }
        ByteArray.BigEndian = BigEndian;
        ByteBlock.BufferSize = blockBytes;
        ByteStorage.MinByteArraySize = minSpan;
        return new ByteStorage();
    }
}
