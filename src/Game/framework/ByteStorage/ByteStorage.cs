using Quorvex.Framework;

namespace Quorvex.Service.ByteStorage;

/// <summary>
/// Keeps fixed-size byte blocks and hands out spans of them; a new block is added when none has room,
/// up to <see cref="MAX_BLOCKS"/>. In the overlay every block is a picture, green where free, red where referenced.
/// </summary>
public sealed class ByteStorage : IByteStorage, IServiceGraph
{
    public const string ID = "com.pelmo.service.bytestorage";
    public const int DEFAULT_BYTEARRAY_SIZE = 32;

    /// <summary>Most blocks kept, so that a leak shows as refusals instead of unbounded memory.</summary>
    public const int MAX_BLOCKS = 16;

    /// <summary>The smallest span in bytes, for blocks made from now on.</summary>
    public static int MinByteArraySize = DEFAULT_BYTEARRAY_SIZE;

    static ByteStorage() => Host.ProcessReset += () => MinByteArraySize = DEFAULT_BYTEARRAY_SIZE;

    private List<ByteBlock>? blocks = new();

    public string Id => ID;

    public IReadOnlyList<ByteBlock> Blocks => (IReadOnlyList<ByteBlock>?)blocks ?? Array.Empty<ByteBlock>();

    public int FreeBytes => Sum(b => b.FreeBytes);

    public int UsedBytes => Sum(b => b.UsedBytes);

    public void Run(IServiceRunner runner)
    {
        blocks?.Add(new ByteBlock());
        runner.Ready();
    }

    public void Pulse(float delta)
    {
    }

    public void Terminate()
    {
        if (blocks == null) return;
        foreach (var block in blocks) block.Dispose();
        blocks = null;
    }

    public ByteArray? Alloc(int size)
    {
        if (blocks == null) return null;
        if (size < 1 || size > ByteBlock.BufferSize)
        {
            Log.Warning($"ByteStorage: a span of {size} bytes cannot be had; spans are 1 to {ByteBlock.BufferSize} bytes.");
            return null;
        }
        foreach (var block in blocks)
        {
            if (block.Size < size) continue;
            var span = block.Alloc(size);
            if (span != null) return span;
        }
        if (blocks.Count >= MAX_BLOCKS) return null;
        var added = new ByteBlock();
        blocks.Add(added);
        return added.Alloc(size);
    }

    public float Width => blocks is { Count: > 0 } ? blocks[0].graphWidth + 2 : 0f;

    public float Height => blocks is { Count: > 0 } ? blocks.Count * (blocks[0].graphHeight + 2) : 0f;

    public void Draw()
    {
        if (blocks == null) return;
        for (int a = 0; a < blocks.Count; a++)
        {
            blocks[a].StartGraph();
            blocks[a].DrawGraph(0f, a * (blocks[0].graphHeight + 2) + 1);
        }
    }

    private int Sum(Func<ByteBlock, int> of)
    {
        int total = 0;
        if (blocks != null) foreach (var block in blocks) total += of(block);
        return total;
    }
}
