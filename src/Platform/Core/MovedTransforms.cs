namespace Platform;

/// <summary>
/// The watched transforms whose pose version moved since the feed was last drained, each once, in
/// the order they first moved. A watcher that tracks a few moving transforms among many reads this
/// instead of scanning them all.
/// </summary>
internal sealed class MovedTransforms
{
    private readonly List<Transform> items = new();

    public int Count => items.Count;

    internal void Add(Transform t)
    {
        t.InMovedFeed = true;
        items.Add(t);
    }

    /// <summary>
    /// The waiting transforms, for a reader that goes through them in place and then calls
    /// <see cref="Release"/>; no transform may move in between.
    /// </summary>
    internal ReadOnlySpan<Transform> Waiting => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(items);

    /// <summary>Empties the feed after a read of <see cref="Waiting"/>: each transform can be fed again.</summary>
    internal void Release()
    {
        foreach (var t in Waiting) t.InMovedFeed = false;
        items.Clear();
    }
}

/// <summary>Something that watches transforms through a feed.</summary>
internal interface IMovedWatcher
{
    MovedTransforms MovedFeed { get; }
}
