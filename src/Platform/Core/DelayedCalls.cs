namespace Platform;

/// <summary>
/// Calls by method name after a delay of game time, once or repeating; FIFO at equal due times.
/// A frame with nothing due allocates nothing.
/// </summary>
internal sealed class DelayedCalls
{
    internal sealed class Call
    {
        public Behaviour Target = null!;
        public string Method = "";
        public double Due;
        public float Rate;
        public long Order;
        public bool Cancelled;

        /// <summary>The compiled call, resolved when first due and kept for a repeating call.</summary>
        public Action<Behaviour>? Caller;
    }

    private readonly PriorityQueue<Call, (double Due, long Order)> queue = new();
    private readonly List<Call> scheduledDuringPass = new();
    private readonly List<Call> repeating = new();

    // Calls that ran or were cancelled and have left the queue, reused so calls by name do not allocate.
    private readonly Stack<Call> spare = new();
    private const int MaxSpare = 1024;
    private bool running;
    private long nextOrder;

    public void Schedule(Behaviour target, string method, float delay, float rate)
    {
        if (target.IsDestroyed) return;
        var call = spare.Count > 0 ? spare.Pop() : new Call();
        call.Target = target;
        call.Method = method;
        call.Due = Clock.TimeAsDouble + Math.Max(0f, delay);
        call.Rate = rate;
        call.Order = nextOrder++;
        call.Cancelled = false;
        call.Caller = null;
        (target.PendingCalls ??= new List<Call>(2)).Add(call);
        // A call made by a call that is running now waits for the next pass, even when due at once.
        if (running) scheduledDuringPass.Add(call);
        else queue.Enqueue(call, (call.Due, call.Order));
    }

    /// <summary>Cancels the target's calls of that method (all when null); they leave the queue when they fall due, holding nothing.</summary>
    public void Cancel(Behaviour target, string? method)
    {
        var calls = target.PendingCalls;
        if (calls == null) return;
        for (int i = calls.Count - 1; i >= 0; i--)
        {
            if (method != null && calls[i].Method != method) continue;
            calls[i].Cancelled = true;
            // The call waits in the queue until it falls due; it must not keep the target (and a
            // destroyed target's whole scene) alive until then.
            calls[i].Target = null!;
            calls[i].Caller = null;
            calls.RemoveAt(i);
        }
    }

    public void CancelAllOn(Behaviour target)
    {
        Cancel(target, null);
        target.PendingCalls = null;
    }

    public bool IsPending(Behaviour target, string? method)
    {
        var calls = target.PendingCalls;
        if (calls == null) return false;
        foreach (var c in calls)
        {
            if (method == null || c.Method == method) return true;
        }
        return false;
    }

    /// <summary>Runs every call due by now, earliest first and in scheduling order at equal times.</summary>
    public void RunDue()
    {
        if (queue.Count == 0) return;
        double now = Clock.TimeAsDouble + 1e-6;
        running = true;
        try
        {
            while (queue.TryPeek(out var call, out var key) && key.Due <= now)
            {
                queue.Dequeue();
                if (call.Cancelled || call.Target.IsDestroyed)
                {
                    Recycle(call);
                    continue;
                }
                if (call.Rate > 0f)
                {
                    repeating.Add(call);
                    Invoke(call);
                }
                else
                {
                    Forget(call);
                    Invoke(call);
                    Recycle(call);
                }
            }
        }
        finally
        {
            running = false;
        }
        foreach (var c in repeating)
        {
            if (c.Cancelled || c.Target.IsDestroyed)
            {
                Recycle(c);
                continue;
            }
            c.Due += c.Rate;
            if (c.Due < now - c.Rate) c.Due = now; // a long hitch does not fire a burst of catch-up calls
            c.Order = nextOrder++;
            queue.Enqueue(c, (c.Due, c.Order));
        }
        repeating.Clear();
        foreach (var c in scheduledDuringPass)
        {
            if (!c.Cancelled) queue.Enqueue(c, (c.Due, c.Order));
            else Recycle(c);
        }
        scheduledDuringPass.Clear();
    }

    private void Forget(Call call)
    {
        call.Target.PendingCalls?.Remove(call);
    }

    /// <summary>Keeps a call that is in no queue or list any more for a later schedule.</summary>
    private void Recycle(Call call)
    {
        if (!call.Cancelled) Forget(call);
        call.Target = null!;
        call.Caller = null;
        if (spare.Count < MaxSpare) spare.Push(call);
    }

    private static void Invoke(Call call)
    {
        var target = call.Target;
        var caller = call.Caller ??= MethodLookup.FindCaller(target.GetType(), call.Method);
        if (caller == null)
        {
            Log.Error($"Trying to call method {target.GetType().Name}.{call.Method} by name, but it does not exist.");
            return;
        }
        try
        {
            caller(target);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
