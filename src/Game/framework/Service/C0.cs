namespace Quorvex.Framework;

/// <summary>The framework's base object: every instance gets a process-wide id, the first being 1.</summary>
public class C0 : IDisposable
{
    private static int lastRuntimeId;

    static C0() => Host.ProcessReset += () => Interlocked.Exchange(ref lastRuntimeId, 0);

    public C0()
    {
        // Tasks may be made on the worker thread too.
        runtimeId = Interlocked.Increment(ref lastRuntimeId);
    }

    public readonly int runtimeId;

    public virtual void Dispose()
    {
    }
}
