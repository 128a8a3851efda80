namespace Base;

/// <summary>
/// A first-in first-out pool of plain objects per class. Not synchronised: use it from one
/// thread, or go through <see cref="ObjectPoolThreadSafe{T}"/> for every call on the same T.
/// </summary>
public static class ObjectPool<T> where T : class, IObjectRecycleable, new()
{
    private static Queue<T>? _objs;

    /// <summary>Number of objects waiting.</summary>
    public static int Reserve => _objs?.Count ?? 0;

    public static T Alloc()
    {
        var t = _objs is { Count: > 0 } ? _objs.Dequeue() : new T();
        t.ctor();
        t.HasAlloced = true;
        return t;
    }

    /// <summary>
    /// Takes back a handed-out object; it waits for reuse unless the pool is full. The caller's
    /// reference is left as it is. Objects not marked handed out are ignored.
    /// </summary>
    public static void Recycle(ref T? t)
    {
        if (t == null || !t.HasAlloced)
        {
            return;
        }
        int waiting = Reserve;
        t.dtor();
        if (waiting <= t.MaxPoolNum)
        {
            t.HasAlloced = false;
            (_objs ??= new Queue<T>()).Enqueue(t);
        }
    }
}
