namespace Base;

/// <summary>Holds a <see cref="SpinLock"/> for the scope of a using statement; a value type, so taking it allocates nothing.</summary>
public struct SpinLockGuard : IDisposable
{
    private SpinLock? locker;

    public SpinLockGuard(SpinLock locker)
    {
        this.locker = locker;
        locker.Lock();
    }

    public void Dispose()
    {
        locker?.Release();
        locker = null;
    }
}
