using Quorvex.Framework;

namespace Quorvex.Service.ByteStorage;

/// <summary>
/// One fixed-size byte block whose space is a chain of spans, each free or referenced. Spans are
/// taken first-fit in steps of the smallest span and merge with free neighbours when given back.
/// </summary>
public sealed class ByteBlock : C0
{
    public const int DEFAULT_BUFFER_SIZE = 65536;

    /// <summary>Block size in bytes for blocks made from now on.</summary>
    public static int BufferSize = DEFAULT_BUFFER_SIZE;

    static ByteBlock() => Host.ProcessReset += () => BufferSize = DEFAULT_BUFFER_SIZE;

    internal byte[]? buffer;
    internal ByteArray? header;
    internal int graphWidth;
    internal int graphHeight;
    internal Texture2D? graphTexture;
    internal bool isGraphStarted;

    private readonly int blockSize;
    private readonly int minSpan;
    private readonly int maxSpans;
    private readonly Stack<ByteArray> spare = new();
    private int freeBytes;
    private int spanCount;

    public ByteBlock()
    {
        blockSize = BufferSize;
        minSpan = ByteStorage.MinByteArraySize;
        // The settings are public fields: a block made from settings the installer would refuse uses the defaults.
        if (blockSize < 1 || blockSize > ByteStorageInstaller.MAX_BUFFER_SIZE * 1024
            || minSpan < 1 || !int.IsPow2(minSpan) || minSpan > blockSize || blockSize % minSpan != 0)
        {
            Log.Error($"ByteBlock: a block of {blockSize} bytes in spans of {minSpan} cannot be made; using {DEFAULT_BUFFER_SIZE} and {ByteStorage.DEFAULT_BYTEARRAY_SIZE}.");
            blockSize = DEFAULT_BUFFER_SIZE;
            minSpan = ByteStorage.DEFAULT_BYTEARRAY_SIZE;
        }
        maxSpans = blockSize / minSpan;
        buffer = new byte[blockSize];
        header = new ByteArray(this, 0, blockSize);
        freeBytes = blockSize;
        spanCount = 1;
    }

    public int Size => blockSize;

    public int MinSpan => minSpan;

    public int FreeBytes => freeBytes;

    public int UsedBytes => blockSize - freeBytes;

    /// <summary>Spans in the chain, free and referenced.</summary>
    public int SpanCount => spanCount;

    public ByteArray? Header => header;

    public int GraphWidth => graphWidth;

    public int GraphHeight => graphHeight;

    public Texture2D? GraphTexture => graphTexture;

    public bool IsDisposed => buffer == null;

    /// <summary>A referenced span of at least <paramref name="size"/> bytes, or null when no free span is large enough.</summary>
    public ByteArray? Alloc(int size)
    {
        if (buffer == null || size < 1 || size > blockSize) return null;
        int wanted = RoundUp(size);
        if (wanted > freeBytes) return null;
        var span = header;
        for (int walked = 0; span != null; walked++, span = span.next)
        {
            if (walked >= maxSpans)
            {
                ChainBroken();
                return null;
            }
            if (!span.IsFree || span.total < wanted) continue;
            if (span.total > wanted) Split(span, wanted);
            span.Take();
            freeBytes -= span.total;
            return span;
        }
        return null;
    }

    /// <summary>The span's last holder let go: it becomes free and joins its free neighbours.</summary>
    internal void Return(ByteArray span)
    {
        if (buffer == null || span.block != this) return;
        freeBytes += span.total;
        span._Reset();
        var after = span.next;
        if (after != null && after.IsFree) Absorb(span, after);
        var before = span.prev;
        if (before != null && before.IsFree) Absorb(before, span);
    }

    /// <summary>Visits the chain from the header, at most as many spans as the block can hold.</summary>
    public void ForEachSpan(System.Action<ByteArray> visit)
    {
        int walked = 0;
        for (var span = header; span != null; span = span.next)
        {
            if (walked++ >= maxSpans)
            {
                ChainBroken();
                return;
            }
            visit(span);
        }
    }

    public override void Dispose()
    {
        buffer = null;
        header = null;
        spare.Clear();
    }

    /// <summary>Sizes the picture once: one pixel per smallest span.</summary>
    public void StartGraph()
    {
        if (isGraphStarted) return;
        (graphWidth, graphHeight) = PictureSize(blockSize / minSpan);
        graphTexture = new Texture2D(graphWidth, graphHeight, "ByteBlock" + runtimeId);
        isGraphStarted = true;
    }

    /// <summary>
    /// Width and height for that many pixels: the width the smallest power of two whose square holds
    /// them, the height what the width needs. 2048 pixels (64 KiB in 32-byte spans) give 64 x 32.
    /// </summary>
    public static (int Width, int Height) PictureSize(int pixels)
    {
        pixels = Math.Max(pixels, 1);
        int width = 1;
        while ((long)width * width < pixels) width <<= 1;
        int height = (pixels + width - 1) / width;
        return (width, height);
    }

    /// <summary>Paints free spans green and referenced ones red, then draws the picture there.</summary>
    public void DrawGraph(float xOffset, float yOffset)
    {
        var texture = graphTexture;
        if (texture == null || buffer == null) return;
        int walked = 0;
        for (var span = header; span != null; span = span.next)
        {
            if (walked++ >= maxSpans)
            {
                ChainBroken();
                break;
            }
            var colour = span.IsFree ? GraphStyle.green : GraphStyle.red;
            int first = span.offset / minSpan;
            int count = span.total / minSpan;
            for (int i = 0; i < count; i++)
            {
                int e = first + i;
                texture.SetPixel(e % graphWidth, e / graphWidth, colour);
            }
        }
        texture.Apply();
        Gui.DrawTexture(new Rect(xOffset, yOffset, graphWidth, graphHeight), texture);
    }

    // The smallest span is a power of two, so rounding up is a mask.
    private int RoundUp(int size) => (size + minSpan - 1) & ~(minSpan - 1);

    /// <summary>Cuts the span to <paramref name="length"/>; the rest becomes a free span after it.</summary>
    private void Split(ByteArray span, int length)
    {
        var rest = spare.Count > 0 ? spare.Pop() : new ByteArray(this, 0, 0);
        rest.block = this;
        rest.offset = span.offset + length;
        rest.total = span.total - length;
        rest.prev = span;
        rest.next = span.next;
        if (span.next != null) span.next.prev = rest;
        span.next = rest;
        span.total = length;
        spanCount++;
    }

    /// <summary>Joins <paramref name="later"/> into the span just before it and keeps its object for reuse.</summary>
    private void Absorb(ByteArray earlier, ByteArray later)
    {
        earlier.total += later.total;
        earlier.next = later.next;
        if (later.next != null) later.next.prev = earlier;
        later.Recycle();
        spare.Push(later);
        spanCount--;
    }

    private void ChainBroken() =>
        Log.Error($"ByteBlock {runtimeId}: the span chain is longer than the block can hold; the walk stopped.");
}
