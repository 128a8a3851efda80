namespace Game.Net;

/// <summary>The untyped form of <see cref="ThreadSafeQueue{T}"/>; each operation holds the queue's own lock only.</summary>
public sealed class ThreadSafeQueue
{
    private readonly Queue<object?> items = new();
    private readonly object gate = new();

    public void Enqueue(object? item)
    {
        lock (gate) items.Enqueue(item);
    }

    /// <summary>The oldest item, or none when the queue is empty.</summary>
    public object? Dequeue()
    {
        lock (gate) return items.TryDequeue(out var item) ? item : null;
    }

    public int Count()
    {
        lock (gate) return items.Count;
    }

    public bool Empty()
    {
        lock (gate) return items.Count == 0;
    }

    public void Clear()
    {
        lock (gate) items.Clear();
    }
}
