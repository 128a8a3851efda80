namespace Platform.Navigation;

/// <summary>Where a path ends relative to the requested end point.</summary>
public enum PathEndPoint
{
    /// <summary>At the point of the end node nearest to the requested end (the end is snapped onto the graph).</summary>
    ClosestOnNode = 0,

    /// <summary>At the requested end itself when it lies in the start's connected area; otherwise as <see cref="ClosestOnNode"/>.</summary>
    Exact = 1,

    /// <summary>At the end node's position (triangle centroid or cell centre).</summary>
    NodePosition = 2,
}
