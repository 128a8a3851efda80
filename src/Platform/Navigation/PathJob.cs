using System.Numerics;

namespace Platform.Navigation;

/// <summary>
/// One request on its way through the navigation tick: snapped to its nodes on the main thread,
/// searched a bounded number of nodes per tick on any worker, delivered on the main thread.
/// </summary>
internal sealed class PathJob
{
    public PathResult Result = null!;
    public NavGraph Mesh = null!;
    public int StartNode, EndNode;
    public Vector3 StartPoint, EndPoint;

    /// <summary>The exact end is reachable from the start's area (only asked for with that end-point mode).</summary>
    public bool ExactEndReachable;

    /// <summary>The job's own search while it runs; handed back to the graph when the job ends.</summary>
    public PathSearch? Search;

    /// <summary>The search has been started on <see cref="Search"/>.</summary>
    public bool Begun;

    /// <summary>Searched to the end (found, failed or rejected): ready to deliver.</summary>
    public bool Done;

    /// <summary>What went wrong on a worker, logged on the main thread.</summary>
    public Exception? Failure;

    public SearchCosts Costs => new(Result.TagPenaltyTable, Result.TraversableTags);

    public void Clear()
    {
        Result = null!;
        Mesh = null!;
        Search = null;
        Begun = false;
        Done = false;
        Failure = null;
        ExactEndReachable = false;
    }
}
