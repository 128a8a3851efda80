/*
 * Runs random sequences of allocations and releases against one ByteBlock and checks its
 * bookkeeping after each operation other than a refused allocation. The test keeps its own list of
 * held spans, each filled with a mark byte, and Check compares the block's chain of spans with
 * that list. Overlapping spans would show as a foreign mark, and lost bytes as a wrong offset or
 * free total. The block settings are static, so they are set before the first block is made.
 */
using CsCheck;
using Quorvex.Service.ByteStorage;
using Storage = Quorvex.Service.ByteStorage.ByteStorage;

namespace Framework.Tests.ByteStorage;

public sealed class ByteBlockRandomTests
{
    private const int BlockBytes = 1024;
    private const int MinSpan = 32;

    /// <summary>Take a span of that size, or give back the held span picked by the number.</summary>
    private readonly record struct Op(bool Take, int Size, int Pick);

    /// <summary>
    /// The second generator favours the edges of rounding and capacity, such as 31, 32, 33 and
    /// 1024, which an even spread would seldom hit. Sizes above 1024 are there to be refused.
    /// </summary>
    private static readonly Gen<int> Sizes = Gen.OneOf<int>(
        Gen.Int[1, BlockBytes + 8],
        Gen.OneOf(1, MinSpan - 1, MinSpan, MinSpan + 1, BlockBytes / 2, BlockBytes - 1, BlockBytes, BlockBytes + 1));

    /// <summary>
    /// 55 of the 100 possible draws take a span, so long sequences tend to fill the block and reach
    /// refusals.
    /// </summary>
    private static readonly Gen<Op> Ops = Gen.Select(Gen.Int[0, 99], Sizes, Gen.Int[0, 1000], (p, s, k) => new Op(p < 55, s, k));

    [Fact]
    public void SpansTakenAndGivenBackInAnyOrderNeverOverlapNorLoseBytes()
    {
        using var host = new Host();
        ByteBlock.BufferSize = BlockBytes;
        Storage.MinByteArraySize = MinSpan;

        Ops.List[1, 300].Sample(ops =>
        {
            var block = new ByteBlock();
            var held = new List<(ByteArray Span, int Size, byte Mark)>();
            byte nextMark = 1;
            foreach (var op in ops)
            {
                if (op.Take)
                {
                    int largestFree = LargestFree(block);
                    var span = block.Alloc(op.Size);
                    // Rounds up to whole 32-byte steps: 33 gives (33 + 31) / 32 * 32 = 64, while
                    // 32 stays 32.
                    int wanted = (op.Size + MinSpan - 1) / MinSpan * MinSpan;
                    if (span == null)
                    {
                        // A refusal is right only if no single free span was large enough before
                        // the call; the free total may be larger when it is split up.
                        Assert.True(op.Size > BlockBytes || largestFree < wanted, $"refused {op.Size} with {largestFree} free in one piece");
                        continue;
                    }
                    Assert.Equal(wanted, span.Total);
                    byte mark = nextMark++;
                    // The byte wraps from 255 to 0, and 0 is skipped so that a mark cannot be
                    // mistaken for zeroed memory.
                    if (nextMark == 0) nextMark = 1;
                    span.AsSpan().Fill(mark);
                    held.Add((span, op.Size, mark));
                }
                else if (held.Count > 0)
                {
                    // The modulo turns any pick into a valid index, whatever number of spans is
                    // held at that moment.
                    int at = op.Pick % held.Count;
                    held[at].Span.Release();
                    held.RemoveAt(at);
                }
                Check(block, held);
            }
            foreach (var h in held) h.Span.Release();
            Assert.Equal(1, block.SpanCount);
            Assert.Equal(BlockBytes, block.FreeBytes);
        }, iter: 300, threads: 1);
    }

    private static int LargestFree(ByteBlock block)
    {
        int largest = 0;
        block.ForEachSpan(s =>
        {
            if (s.IsFree) largest = Math.Max(largest, s.Total);
        });
        return largest;
    }

    private static void Check(ByteBlock block, List<(ByteArray Span, int Size, byte Mark)> held)
    {
        var chain = new List<ByteArray>();
        block.ForEachSpan(chain.Add);
        int offset = 0;
        ByteArray? previous = null;
        foreach (var span in chain)
        {
            Assert.Equal(offset, span.Offset);
            Assert.True(span.Total > 0 && span.Total % MinSpan == 0);
            Assert.Same(previous, span.Prev);
            Assert.False(previous != null && previous.IsFree && span.IsFree, "two free neighbours were not merged");
            offset += span.Total;
            previous = span;
        }
        Assert.Equal(BlockBytes, offset);
        Assert.Equal(chain.Count, block.SpanCount);

        // If one span had been handed out twice, the set would hold fewer entries than the list.
        var referenced = chain.Where(s => !s.IsFree).ToHashSet();
        Assert.Equal(held.Count, referenced.Count);
        foreach (var (span, _, mark) in held)
        {
            Assert.Contains(span, referenced);
            foreach (var b in span.AsSpan()) Assert.Equal(mark, b);
        }
        Assert.Equal(BlockBytes - held.Sum(h => h.Span.Total), block.FreeBytes);
    }
}
