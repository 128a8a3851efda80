/*
 * Wraps each pool call in a guard on one lock per T, released when the method returns or throws.
 * The ctor and dtor hooks run with the lock held, so they must stay short and not call back in for
 * the same T.
 */
namespace Base;

/// <summary>The pool of <see cref="ObjectPool{T}"/>, each operation serialised by a spin lock.</summary>
public static class ObjectPoolThreadSafe<T> where T : class, IObjectRecycleable, new()
{
    private static readonly SpinLock _lock = new();

    public static int Reserve
    {
        get
        {
            using var guard = new SpinLockGuard(_lock);
            return ObjectPool<T>.Reserve;
        }
    }

    public static T Alloc()
    {
        using var guard = new SpinLockGuard(_lock);
        return ObjectPool<T>.Alloc();
    }

    public static void Recycle(ref T? t)
    {
        if (t == null)
        {
            return;
        }
        using var guard = new SpinLockGuard(_lock);
        ObjectPool<T>.Recycle(ref t);
    }
}
