namespace Platform.Navigation;

/// <summary>
/// Asks the navigation world for paths on behalf of one agent. A request is searched and delivered at
/// the next navigation tick (the start of the next frame), never inside <see cref="StartPath(Vector3, Vector3, Action{PathResult}?)"/>.
/// One request is in flight at a time: a new request replaces the one in flight, and a replaced or
/// cancelled request is never delivered (its state reads <see cref="PathState.Replaced"/> or
/// <see cref="PathState.Cancelled"/>). Failed searches are delivered with <see cref="PathResult.Error"/> set.
/// Settings are taken when the request is made; later changes affect the next request.
/// The radius and alternative-path modifiers are separate components on the same object.
/// </summary>
public sealed class PathRequester : Behaviour
{
    /// <summary>Extra cost of entering a node, per node tag (32 entries).</summary>
    public uint[] TagPenalties = new uint[PathCosts.TagCount];

    /// <summary>Bit t allows paths through nodes of tag t.</summary>
    public int TraversableTags = -1;

    /// <summary>Graphs searched by requests that do not give a mask: bit i admits graph i.</summary>
    public int GraphMask = -1;

    public PathEndPoint EndPoint = PathEndPoint.ClosestOnNode;

    private PathResult? current;

    /// <summary>The path-completion callback: every delivered result, after the request's own callback.</summary>
    public event Action<PathResult>? PathCompleted;

    /// <summary>The request in flight, if any.</summary>
    public PathResult? CurrentRequest => current;

    /// <summary>The last result delivered (successful or not).</summary>
    public PathResult? LastResult { get; private set; }

    /// <summary>True when no request is in flight.</summary>
    public bool IsDone => current == null;

    public PathResult StartPath(Vector3 start, Vector3 end, Action<PathResult>? callback = null) =>
        StartPath(start, end, callback, GraphMask);

    /// <summary>
    /// Requests a path. The returned result is the one that will be delivered; its <see cref="PathResult.Error"/>
    /// is already set when the request is rejected outright (a point that is not finite), and it is still delivered.
    /// </summary>
    public PathResult StartPath(Vector3 start, Vector3 end, Action<PathResult>? callback, int graphMask)
    {
        var result = new PathResult(start, end)
        {
            GraphMask = graphMask,
            TraversableTags = TraversableTags,
            EndPointMode = EndPoint,
            Requester = this,
            Callback = callback,
        };
        var table = TagPenalties ?? Array.Empty<uint>();
        Array.Copy(table, result.TagPenaltyTable, Math.Min(table.Length, PathCosts.TagCount));

        if (IsDestroyed)
        {
            result.Fail("Path request rejected: the requester has been destroyed.");
            result.State = PathState.Cancelled;
            return result;
        }
        if (TryGetComponent<RadiusModifier>(out var radius) && radius.Enabled && radius.Radius > 0f)
        {
            result.Radius = radius.Radius;
        }
        if (TryGetComponent<AlternativePathModifier>(out var alternative) && alternative.Enabled)
        {
            result.Alternative = alternative;
        }
        if (!IsFinite(start) || !IsFinite(end))
        {
            result.Fail($"Path request rejected: start {start} or end {end} is not a finite point.");
        }

        if (current != null)
        {
            current.State = PathState.Replaced;
        }
        current = result;
        Owner.Host.Module<NavWorld>().Enqueue(result);
        return result;
    }

    /// <summary>Cancels the request in flight; it will not be delivered. False when there was none.</summary>
    public bool CancelCurrentRequest()
    {
        if (current == null)
        {
            return false;
        }
        current.State = PathState.Cancelled;
        current = null;
        return true;
    }

    internal void Deliver(PathResult result)
    {
        if (current == result)
        {
            current = null;
        }
        LastResult = result;
        if (!result.Error && result.Alternative.Exists() && result.Alternative.Enabled)
        {
            result.Alternative.Mark(result);
        }
        try
        {
            result.Callback?.Invoke(result);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        PathCompleted?.Invoke(result);
    }

    protected override void OnDestroyed() => CancelCurrentRequest();

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
