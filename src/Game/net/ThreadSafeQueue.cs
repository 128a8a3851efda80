namespace Game.Net;

/// <summary>
/// A first-in first-out queue shared by the main thread and the socket threads. Each operation
/// holds the queue's own lock for its duration only, so no lock is ever held while another is taken.
/// </summary>
public class ThreadSafeQueue<T>
{
    private readonly Queue<T> items = new();
    private readonly object gate = new();

    public void Enqueue(T item)
    {
        lock (gate) items.Enqueue(item);
    }

    /// <summary>The oldest item, or the default (none) when the queue is empty.</summary>
    public T? Dequeue()
    {
        lock (gate) return items.TryDequeue(out var item) ? item : default;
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
