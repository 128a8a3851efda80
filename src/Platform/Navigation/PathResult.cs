using System.Numerics;

namespace Platform.Navigation;

/// <summary>
/// One path request and, once searched, its outcome. <see cref="VectorPath"/> is a fresh list that
/// belongs to whoever receives the result: the package never touches it after delivery.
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

    /// <summary>Waypoints from start to end.</summary>
    public List<Vector3> VectorPath { get; } = new();

    /// <summary>The nodes passed, from the start node to the end node.</summary>
    public List<NavNode> NodePath { get; } = new();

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

    internal void Fail(string message)
    {
        Error = true;
        ErrorLog = message;
        VectorPath.Clear();
        NodePath.Clear();
    }
}
