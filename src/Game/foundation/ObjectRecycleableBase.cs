namespace Base;

/// <summary>
/// Base of pooled plain records. Disposal hands the object back once; a later
/// <see cref="Alloc"/> that hands it out again makes it disposable again.
/// </summary>
public abstract class ObjectRecycleableBase<T> : IObjectRecycleable, IDisposable
    where T : ObjectRecycleableBase<T>, new()
{
    /// <summary>Set once the object has been handed back.</summary>
    protected bool has_dispose;

    public bool HasAlloced { get; set; }

    public virtual int MaxPoolNum => 127;

    public virtual void ctor()
    {
    }

    public virtual void dtor()
    {
    }

    public static T Alloc()
    {
        var t = ObjectPool<T>.Alloc();
        t.has_dispose = false;
        return t;
    }

    public static void Recycle(T? t)
    {
        if (t == null || t.has_dispose)
        {
            return;
        }
        t.has_dispose = true;
        ObjectPool<T>.Recycle(ref t);
    }

    public void Dispose()
    {
        Recycle((T)this);
        GC.SuppressFinalize(this);
    }
}
