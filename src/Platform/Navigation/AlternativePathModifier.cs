namespace Platform.Navigation;

/// <summary>
/// Spreads paths: the nodes of this agent's last path carry an extra cost of <see cref="Penalty"/> plus a
/// random part up to <see cref="Spread"/> for every search (its own next request and other agents'),
/// until its next path arrives or the modifier is disabled. The random part is drawn from the modifier's
/// own generator seeded by <see cref="Seed"/>, so runs repeat exactly.
/// </summary>
public sealed class AlternativePathModifier : Behaviour
{
    public uint Penalty = 1000;

    public uint Spread = 1000;

    public int Seed;

    private readonly List<int> markedNodes = new();
    private readonly List<uint> markedCosts = new();
    private NavGraph? markedGraph;
    private ulong state;
    private bool seeded;

    internal void Mark(PathResult result)
    {
        Release();
        var nodes = result.NodeIndices;
        if (nodes.Length == 0 || result.NodeGraph == null)
        {
            return;
        }
        if (!seeded)
        {
            state = (ulong)(uint)Seed * 0x9E3779B97F4A7C15ul + 0x632BE59BD9B4E019ul;
            seeded = true;
        }
        markedGraph = result.NodeGraph;
        var extra = markedGraph.transientPenalty;
        foreach (int node in nodes)
        {
            uint add = unchecked(Penalty + (Spread == 0 ? 0u : (uint)(NextRandom() % ((ulong)Spread + 1))));
            extra[node] = unchecked(extra[node] + add);
            markedNodes.Add(node);
            markedCosts.Add(add);
        }
    }

    /// <summary>Takes this modifier's extra cost off the nodes it marked.</summary>
    internal void Release()
    {
        if (markedGraph != null)
        {
            var extra = markedGraph.transientPenalty;
            for (int i = 0; i < markedNodes.Count; i++)
            {
                extra[markedNodes[i]] = unchecked(extra[markedNodes[i]] - markedCosts[i]);
            }
        }
        markedGraph = null;
        markedNodes.Clear();
        markedCosts.Clear();
    }

    protected override void OnDisabled() => Release();

    protected override void OnDestroyed() => Release();

    // SplitMix64: small, fast and the same on every platform.
    private ulong NextRandom()
    {
        ulong z = state += 0x9E3779B97F4A7C15ul;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9ul;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBul;
        return z ^ (z >> 31);
    }
}
