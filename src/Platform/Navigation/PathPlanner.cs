using System.Numerics;

namespace Platform.Navigation;

/// <summary>
/// Runs one request against a graph list: snaps start and end to nodes, searches, smooths and
/// applies the end-point mode and the radius modifier. Reuses its buffers; main thread only.
/// </summary>
internal sealed class PathPlanner
{
    private readonly List<int> nodeBuffer = new();
    private readonly List<Vector3> points = new();
    private readonly Funnel funnel = new();
    private readonly Shortcuts shortcuts = new();

    public void Plan(IReadOnlyList<NavGraph?> graphs, PathResult result)
    {
        var start = result.StartPoint;
        var end = result.EndPoint;
        if (!IsFinite(start) || !IsFinite(end))
        {
            result.Fail($"Path request rejected: start {start} or end {end} is not a finite point.");
            return;
        }

        // Start on the nearest walkable node of any admitted graph; the lower graph index wins ties.
        var startConstraint = new NearestNodeConstraint { GraphMask = result.GraphMask, TagMask = result.TraversableTags };
        var startHit = NearestNodeHit.Nothing;
        int startGraph = -1;
        bool anyGraph = false;
        for (int g = 0; g < graphs.Count && g < 32; g++)
        {
            var graph = graphs[g];
            if (graph == null || (result.GraphMask & (1 << g)) == 0)
            {
                continue;
            }
            anyGraph = true;
            var hit = graph.FindNearest(start, startConstraint, -1);
            if (hit.Found && hit.Distance < startHit.Distance)
            {
                startHit = hit;
                startGraph = g;
            }
        }
        if (!anyGraph)
        {
            result.Fail($"No navigation graph matches graph mask {result.GraphMask}.");
            return;
        }
        if (!startHit.Found)
        {
            result.Fail($"No walkable node found near the start {start}.");
            return;
        }
        var mesh = startHit.Node!.Graph;
        result.GraphIndex = startGraph;
        int startNode = startHit.Node.Index;
        int area = mesh.AreaOf(startNode);

        // The end is snapped to the nearest node the start can reach, so a goal in an unreachable spot
        // still gives a path to the closest reachable place.
        var endHit = mesh.FindNearest(end, startConstraint, area);
        if (!endHit.Found)
        {
            result.Fail($"No reachable node found near the end {end}.");
            return;
        }
        int endNode = endHit.Node!.Index;

        nodeBuffer.Clear();
        if (startNode == endNode)
        {
            nodeBuffer.Add(startNode);
        }
        else
        {
            var costs = new SearchCosts(result.TagPenaltyTable, result.TraversableTags);
            if (!mesh.Search.Run(startNode, endNode, costs, nodeBuffer, out ulong total))
            {
                result.Fail($"No path from {start} to {end}: the end node cannot be reached with the allowed tags.");
                return;
            }
            result.TotalCost = total;
        }

        Vector3 startPoint = startHit.Point;
        Vector3 endPoint = result.EndPointMode == PathEndPoint.NodePosition ? endHit.Node.Position : endHit.Point;
        points.Clear();
        if (mesh is NavMeshGraph navMesh)
        {
            funnel.Pull(navMesh, nodeBuffer, startPoint, endPoint, points);
            shortcuts.Apply(navMesh, points, new SearchCosts(result.TagPenaltyTable, result.TraversableTags));
        }
        else
        {
            AddNodeCorners(mesh, startPoint, endPoint, points);
        }

        if (result.EndPointMode == PathEndPoint.Exact && EndIsReachable(mesh, end, area))
        {
            var last = points[^1];
            if (MathF.Abs(last.X - end.X) < 1e-3f && MathF.Abs(last.Z - end.Z) < 1e-3f)
            {
                points[^1] = end;
            }
            else
            {
                points.Add(end);
            }
        }

        CornerOffset.Apply(points, result.Radius);

        result.SetPath(points, mesh, nodeBuffer);
    }

    private static bool EndIsReachable(NavGraph graph, Vector3 end, int area)
    {
        var own = graph.FindNearest(end, NearestNodeConstraint.Walkable, -1);
        return own.Found && graph.AreaOf(own.Node!.Index) == area;
    }

    // Grid paths: node centres, with straight runs of equal steps merged into one segment.
    private void AddNodeCorners(NavGraph graph, Vector3 startPoint, Vector3 endPoint, List<Vector3> points)
    {
        points.Add(startPoint);
        for (int i = 1; i + 1 < nodeBuffer.Count; i++)
        {
            var a = graph.positions[nodeBuffer[i - 1]];
            var b = graph.positions[nodeBuffer[i]];
            var c = graph.positions[nodeBuffer[i + 1]];
            var d1 = new Vector2(b.X - a.X, b.Z - a.Z);
            var d2 = new Vector2(c.X - b.X, c.Z - b.Z);
            if (Vector2.DistanceSquared(d1, d2) > 1e-6f)
            {
                points.Add(b);
            }
        }
        points.Add(endPoint);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
