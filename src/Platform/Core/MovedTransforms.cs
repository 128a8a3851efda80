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

    /// <summary>Moves the waiting transforms into a list and empties the feed.</summary>
    public void DrainInto(List<Transform> into)
    {
        foreach (var t in items)
        {
            t.InMovedFeed = false;
            into.Add(t);
        }
        items.Clear();
    }
}

/// <summary>Something that watches transforms through a feed.</summary>
internal interface IMovedWatcher
{
    MovedTransforms MovedFeed { get; }
}
