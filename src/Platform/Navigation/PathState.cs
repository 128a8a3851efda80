namespace Platform.Navigation;

public enum PathState
{
    /// <summary>Queued; the search runs at the next navigation tick.</summary>
    Pending,

    /// <summary>Searched and delivered (successfully or with <see cref="PathResult.Error"/> set).</summary>
    Completed,

    /// <summary>Cancelled by its requester; never delivered.</summary>
    Cancelled,

    /// <summary>Replaced by a newer request of the same requester; never delivered.</summary>
    Replaced,
}
