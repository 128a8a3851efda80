namespace Game.Net;

/// <summary>
/// A first-in first-out store of message objects. Pooled messages carry no buffer: a caller
/// that takes one attaches its own <see cref="MMStream"/>. Not synchronised.
/// </summary>
public sealed class MsgStreamPool
{
    private const int PreAllocCount = 30;

    private readonly Queue<MsgStream> queue = new();

    public int Count => queue.Count;

    public void PreAlloc()
    {
        for (int i = 0; i < PreAllocCount; i++)
        {
            queue.Enqueue(new MsgStream());
        }
    }

    public MsgStream Alloc() => queue.Count > 0 ? queue.Dequeue() : new MsgStream();

    public void DeAlloc(MsgStream msg) => queue.Enqueue(msg);

    /// <summary>Empties the pool, giving back every queued message's buffer.</summary>
    public void Relase()
    {
        while (queue.Count > 0)
        {
            queue.Dequeue().stream.Dispose();
        }
    }
}
