using System.Numerics;
using Platform.Navigation;

namespace Platform.Tests.Navigation;

/// <summary>
/// A repeatable mix of path requests on a level's graphs, like the ones bots make: mostly on foot
/// (graph 0), some by vehicle (graph 2, with a radius, the exact end and a dear tag 0), short hops
/// and walks across the level, with some nodes made dear as deaths make them. Shared by the
/// navigation tests and the path benchmark, so both look at the same searches.
/// </summary>
internal sealed class SeededPathRequest
{
    private readonly Vector3 start, end;
    private readonly int graphMask;
    private readonly PathEndPoint endPoint;
    private readonly float radius;
    private readonly uint tag0Penalty;

    private SeededPathRequest(Vector3 start, Vector3 end, int graphMask, PathEndPoint endPoint, float radius, uint tag0Penalty, bool isLong)
    {
        this.start = start;
        this.end = end;
        this.graphMask = graphMask;
        this.endPoint = endPoint;
        this.radius = radius;
        this.tag0Penalty = tag0Penalty;
        IsLong = isLong;
    }

    /// <summary>True for a walk across a good part of the level.</summary>
    public bool IsLong { get; }

    /// <summary>
    /// Makes <paramref name="count"/> requests and lays death-like penalties on some nodes of graph 0
    /// (so the graphs are changed: load fresh ones for each use).
    /// </summary>
    public static List<SeededPathRequest> Make(IReadOnlyList<NavGraph?> graphs, int count, int seed)
    {
        ulong state = (ulong)(uint)seed * 0x9E3779B97F4A7C15ul + 1;
        var foot = graphs[0] ?? throw new ArgumentException("The level has no graph 0.", nameof(graphs));
        var vehicle = graphs.Count > 2 ? graphs[2] : null;
        for (int i = 0; i < foot.NodeCount / 200; i++)
        {
            foot.GetNode(Below(ref state, foot.NodeCount)).Penalty += 200000;
        }

        float span = System.Math.Max(foot.Bounds.Size.X, foot.Bounds.Size.Z);
        var requests = new List<SeededPathRequest>(count);
        for (int i = 0; i < count; i++)
        {
            bool byVehicle = vehicle != null && i % 5 == 4;
            bool isLong = i % 3 == 0;
            var graph = byVehicle ? vehicle! : foot;
            var from = Jitter(ref state, graph.GetNode(Below(ref state, graph.NodeCount)).Position);
            Vector3 to;
            int tries = 0;
            do
            {
                to = Jitter(ref state, graph.GetNode(Below(ref state, graph.NodeCount)).Position);
                float d = Vector2.Distance(new Vector2(from.X, from.Z), new Vector2(to.X, to.Z));
                if (isLong ? d > span * 0.5f : d < span * 0.1f)
                {
                    break;
                }
            }
            while (++tries < 200);
            var mode = byVehicle ? PathEndPoint.Exact : (PathEndPoint)(i % 7 == 1 ? 2 : 0);
            requests.Add(new SeededPathRequest(from, to, byVehicle ? 1 << 2 : 1, mode,
                byVehicle ? 2.5f : 0f, byVehicle ? 5000u : 0u, isLong));
        }
        return requests;
    }

    /// <summary>Plans the request at once, as the navigation tick would.</summary>
    public PathResult Plan(PathPlanner planner, IReadOnlyList<NavGraph?> graphs)
    {
        var result = new PathResult(start, end)
        {
            GraphMask = graphMask,
            EndPointMode = endPoint,
            Radius = radius,
        };
        result.TagPenaltyTable[0] = tag0Penalty;
        planner.Plan(graphs, result);
        return result;
    }

    /// <summary>Queues the request on the navigation world, as a requester would; the callback gets it at delivery.</summary>
    public PathResult Queue(NavWorld world, Action<PathResult> callback)
    {
        var result = new PathResult(start, end)
        {
            GraphMask = graphMask,
            EndPointMode = endPoint,
            Radius = radius,
            Callback = callback,
        };
        result.TagPenaltyTable[0] = tag0Penalty;
        world.Enqueue(result);
        return result;
    }

    /// <summary>Folds everything a request's outcome holds (nodes, cost, waypoint bits) into a running FNV-1a digest.</summary>
    public static ulong Digest(ulong digest, PathResult result)
    {
        digest = Fold(digest, result.Error ? 1u : 0u);
        digest = Fold(digest, (uint)result.GraphIndex);
        digest = Fold(digest, (uint)result.TotalCost);
        digest = Fold(digest, (uint)(result.TotalCost >> 32));
        foreach (int node in result.NodeIndices)
        {
            digest = Fold(digest, (uint)node);
        }
        foreach (var p in result.VectorPath)
        {
            digest = Fold(digest, BitConverter.SingleToUInt32Bits(p.X));
            digest = Fold(digest, BitConverter.SingleToUInt32Bits(p.Y));
            digest = Fold(digest, BitConverter.SingleToUInt32Bits(p.Z));
        }
        return digest;
    }

    private static ulong Fold(ulong digest, uint value)
    {
        for (int b = 0; b < 4; b++)
        {
            digest = (digest ^ ((value >> (8 * b)) & 0xFF)) * 1099511628211ul;
        }
        return digest;
    }

    private static Vector3 Jitter(ref ulong state, Vector3 p) =>
        new(p.X + (Below(ref state, 2001) - 1000) * 0.001f, p.Y, p.Z + (Below(ref state, 2001) - 1000) * 0.001f);

    private static int Below(ref ulong state, int bound)
    {
        ulong z = state += 0x9E3779B97F4A7C15ul;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9ul;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBul;
        return (int)((z ^ (z >> 31)) % (ulong)bound);
    }
}
