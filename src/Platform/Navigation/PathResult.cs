using System.Numerics;

namespace Platform.Navigation;

/// <summary>
/// One path request and, once searched, its outcome. <see cref="VectorPath"/> is a fresh list that
/// belongs to whoever receives the result: the package never touches it after delivery.
/// The node path is kept as node indices; its list of nodes is made when first read.
/// </summary>
public sealed class PathResult
{
    private readonly uint[] tagPenalties = new uint[PathCosts.TagCount];

    internal PathResult(Vector3 start, Vector3 end)
    {
        StartPoint = start;
        EndPoint = end;
    }

    /// <summary>The requested start.</summary>
    public Vector3 StartPoint { get; }

    /// <summary>The requested end.</summary>
    public Vector3 EndPoint { get; }

    /// <summary>Graphs the search may use: bit i admits graph i.</summary>
    public int GraphMask { get; internal set; } = -1;

    public PathEndPoint EndPointMode { get; internal set; }

    /// <summary>Tags the path may enter: bit t admits tag t.</summary>
    public int TraversableTags { get; internal set; } = -1;

    /// <summary>Distance kept from corners by the radius modifier; 0 when it was off.</summary>
    public float Radius { get; internal set; }

    public PathState State { get; internal set; } = PathState.Pending;

    public bool IsDone => State != PathState.Pending;

    public bool Error { get; internal set; }

    /// <summary>Why the path failed; empty on success.</summary>
    public string ErrorLog { get; internal set; } = "";

    private List<Vector3>? vectorPath;
    private List<NavNode>? nodePath;
    private int[] nodeIndices = [];
    private NavGraph? nodeGraph;

    /// <summary>Waypoints from start to end.</summary>
    public List<Vector3> VectorPath => vectorPath ??= new();

    /// <summary>The nodes passed, from the start node to the end node.</summary>
    public List<NavNode> NodePath
    {
        get
        {
            if (nodePath == null)
            {
                nodePath = new List<NavNode>(nodeIndices.Length);
                AddNodes(nodePath);
            }
            return nodePath;
        }
    }

    /// <summary>Search cost of the node path (1000 per metre between node positions plus penalties).</summary>
    public ulong TotalCost { get; internal set; }

    /// <summary>Index of the graph searched; -1 when no graph was found.</summary>
    public int GraphIndex { get; internal set; } = -1;

    /// <summary>Penalty paid per tag, as requested (a copy: later changes to the requester do not affect it).</summary>
    public ReadOnlySpan<uint> TagPenalties => tagPenalties;

    /// <summary>The requester that asked for the path; null for a request made on the world directly.</summary>
    public PathRequester? Requester { get; internal set; }

    internal uint[] TagPenaltyTable => tagPenalties;

    internal Action<PathResult>? Callback { get; set; }

    internal AlternativePathModifier? Alternative { get; set; }

    /// <summary>Indices of the nodes passed, in <see cref="NodeGraph"/>.</summary>
    internal ReadOnlySpan<int> NodeIndices => nodeIndices;

    /// <summary>The graph of the node path; null while there is none.</summary>
    internal NavGraph? NodeGraph => nodeGraph;

    /// <summary>Sets the outcome; the lists are copied at their exact size, so a result holds no spare room.</summary>
    internal void SetPath(List<Vector3> points, NavGraph graph, List<int> nodes)
    {
        if (vectorPath == null)
        {
            vectorPath = new List<Vector3>(points);
        }
        else
        {
            vectorPath.Clear();
            vectorPath.AddRange(points);
        }
        nodeIndices = nodes.ToArray();
        nodeGraph = graph;
        if (nodePath != null)
        {
            nodePath.Clear();
            AddNodes(nodePath);
        }
    }

    internal void Fail(string message)
    {
        Error = true;
        ErrorLog = message;
        vectorPath?.Clear();
        nodePath?.Clear();
        nodeIndices = [];
        nodeGraph = null;
    }

    private void AddNodes(List<NavNode> list)
    {
        if (nodeGraph == null)
        {
            return;
        }
        foreach (int i in nodeIndices)
        {
            list.Add(nodeGraph.GetNode(i));
        }
    }
}
