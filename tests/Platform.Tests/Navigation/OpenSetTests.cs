/*
 * Compares the open set with a plain dictionary model under seeded random operations. Each step
 * pushes or improves a node in both, or pops from both and compares; the model sorts all its
 * entries to find the next one, which is slow but simple. After the random steps the remaining
 * nodes are drained in order.
 */
using Platform.Navigation;

namespace Platform.Tests.Navigation;

public sealed class OpenSetTests
{
    // Narrow cost ranges make estimates and costs tie often, so the tie-break order is exercised.
    [Theory]
    [InlineData(1, 8, 4)]
    [InlineData(2, 200, 50)]
    [InlineData(3, 3000, 1000)]
    public void NodesComeOffInTheOrderOfEstimateThenCostThenIndex(int seed, int nodes, int costRange)
    {
        var random = new Random(seed);
        var open = new OpenSet();
        // What the set should hold: node -> (estimate, cost), or absent.
        var queued = new Dictionary<int, (ulong F, ulong G)>();
        var closed = new HashSet<int>();
        open.Reset(nodes);
        for (int step = 0; step < nodes * 6; step++)
        {
            int node = random.Next(nodes);
            int action = random.Next(3);
            // Two draws in three try to add or improve an entry. A draw on a closed node falls
            // through to the pop branch, so a popped node is never pushed again.
            if (action < 2 && !closed.Contains(node))
            {
                ulong g = (ulong)random.Next(costRange);
                ulong f = g + (ulong)random.Next(costRange);
                if (!queued.TryGetValue(node, out var old))
                {
                    open.Push(f, g, node);
                    queued[node] = (f, g);
                }
                else if (f < old.F || (f == old.F && g > old.G))
                {
                    // The search lowers a queued node's entry only when a cheaper way was found.
                    open.Decrease(f, g, node);
                    queued[node] = (f, g);
                }
            }
            else if (queued.Count > 0)
            {
                // Lowest estimate first, then highest cost, then lowest index: of (10, 4) and (10,
                // 6), the entry with cost 6 comes off first.
                var expected = queued.OrderBy(e => e.Value.F).ThenByDescending(e => e.Value.G).ThenBy(e => e.Key).First().Key;
                Assert.Equal(expected, open.Pop());
                queued.Remove(expected);
                closed.Add(expected);
            }
            Assert.Equal(queued.Count, open.Count);
        }
        while (queued.Count > 0)
        {
            var expected = queued.OrderBy(e => e.Value.F).ThenByDescending(e => e.Value.G).ThenBy(e => e.Key).First().Key;
            Assert.Equal(expected, open.Pop());
            queued.Remove(expected);
        }
        Assert.Equal(0, open.Count);
    }
}
