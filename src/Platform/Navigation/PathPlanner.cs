using System.Numerics;

namespace Platform.Navigation;

/// <summary>
/// Runs one request against a graph list: snaps start and end to nodes, searches, smooths and
/// applies the end-point mode and the radius modifier. The snapping reads the graphs' shared
/// lookup state and runs on the main thread; the search and what follows it use only the job's own
/// search and this planner's buffers, so one planner per worker can run jobs side by side.
/// </summary>
internal sealed class PathPlanner
{
    private readonly List<int> nodeBuffer = new();
    private readonly List<Vector3> points = new();
    private readonly Funnel funnel = new();
    private readonly Shortcuts shortcuts = new();
    private readonly PathJob inline = new();

    /// <summary>Plans the request to the end at once, on the graphs' own search.</summary>
    public void Plan(IReadOnlyList<NavGraph?> graphs, PathResult result)
    {
        var job = inline;
        job.Clear();
        job.Result = result;
        if (Prepare(graphs, job))
        {
            job.Search = job.Mesh.Search;
            Step(job, int.MaxValue);
        }
        job.Clear();
    }

    /// <summary>
    /// Main thread: checks the request and snaps it to its nodes. False when the result is already
    /// settled (failed, or start and end on one node and finished).
    /// </summary>
    public bool Prepare(IReadOnlyList<NavGraph?> graphs, PathJob job)
    {
        var result = job.Result;
        var start = result.StartPoint;
        var end = result.EndPoint;
        if (!IsFinite(start) || !IsFinite(end))
        {
            result.Fail($"Path request rejected: start {start} or end {end} is not a finite point.");
            return false;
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
            return false;
        }
        if (!startHit.Found)
        {
            result.Fail($"No walkable node found near the start {start}.");
            return false;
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
            return false;
        }
        job.Mesh = mesh;
        job.StartNode = startNode;
        job.EndNode = endHit.Node!.Index;
        job.StartPoint = startHit.Point;
        job.EndPoint = result.EndPointMode == PathEndPoint.NodePosition ? endHit.Node.Position : endHit.Point;
        job.ExactEndReachable = result.EndPointMode == PathEndPoint.Exact && EndIsReachable(mesh, end, area);
        return true;
    }

    /// <summary>
    /// Any thread: carries the job's search on by up to <paramref name="budget"/> nodes and, once it
    /// ends, settles the result. True when the job is done.
    /// </summary>
    public bool Step(PathJob job, int budget)
    {
        var result = job.Result;
        var search = job.Search!;
        nodeBuffer.Clear();
        ulong total = 0;
        if (job.StartNode == job.EndNode)
        {
            nodeBuffer.Add(job.StartNode);
        }
        else
        {
            if (!job.Begun)
            {
                search.Begin(job.StartNode, job.EndNode, job.Costs);
                job.Begun = true;
            }
            var progress = search.Continue(budget, nodeBuffer, out total);
            if (progress == SearchProgress.Running)
            {
                return false;
            }
            if (progress == SearchProgress.NoPath)
            {
                result.Fail($"No path from {result.StartPoint} to {result.EndPoint}: the end node cannot be reached with the allowed tags.");
                return true;
            }
            result.TotalCost = total;
        }
        Finish(job);
        return true;
    }

    private void Finish(PathJob job)
    {
        var result = job.Result;
        var mesh = job.Mesh;
        var end = result.EndPoint;
        points.Clear();
        if (mesh is NavMeshGraph navMesh)
        {
            funnel.Pull(navMesh, nodeBuffer, job.StartPoint, job.EndPoint, points);
            shortcuts.Apply(navMesh, points, job.Costs);
        }
        else
        {
            AddNodeCorners(mesh, job.StartPoint, job.EndPoint, points);
        }

        if (job.ExactEndReachable)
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
