namespace Platform;

/// <summary>Calls by method name after a delay of game time, once or repeating; FIFO at equal due times.</summary>
internal sealed class DelayedCalls
{
    private sealed class Call
    {
        public required Behaviour Target;
        public required string Method;
        public double Due;
        public float Rate;
        public long Order;
        public bool Cancelled;
    }

    private readonly PriorityQueue<Call, (double, long)> queue = new();
    private readonly List<Call> live = new();
    private long nextOrder;

    public void Schedule(Behaviour target, string method, float delay, float rate)
    {
        if (target.IsDestroyed) return;
        var call = new Call
        {
            Target = target,
            Method = method,
            Due = Clock.TimeAsDouble + Math.Max(0f, delay),
            Rate = rate,
            Order = nextOrder++,
        };
        queue.Enqueue(call, (call.Due, call.Order));
        live.Add(call);
    }

    public void Cancel(Behaviour target, string? method)
    {
        foreach (var c in live)
        {
            if (c.Target == target && (method == null || c.Method == method)) c.Cancelled = true;
        }
        live.RemoveAll(c => c.Cancelled);
    }

    public void CancelAllOn(Behaviour target) => Cancel(target, null);

    public bool IsPending(Behaviour target, string? method)
    {
        foreach (var c in live)
        {
            if (!c.Cancelled && c.Target == target && (method == null || c.Method == method)) return true;
        }
        return false;
    }

    /// <summary>Runs every call due by now that was scheduled before this pass began.</summary>
    public void RunDue()
    {
        long limit = nextOrder;
        double now = Clock.TimeAsDouble + 1e-6;
        var reschedule = new List<Call>();
        while (queue.TryPeek(out var call, out var key) && key.Item1 <= now)
        {
            if (call.Order >= limit)
            {
                break;
            }
            queue.Dequeue();
            if (call.Cancelled || call.Target.IsDestroyed)
            {
                live.Remove(call);
                continue;
            }
            if (call.Rate > 0f) reschedule.Add(call);
            else live.Remove(call);
            Invoke(call.Target, call.Method);
        }
        foreach (var c in reschedule)
        {
            if (c.Cancelled || c.Target.IsDestroyed)
            {
                live.Remove(c);
                continue;
            }
            c.Due += c.Rate;
            if (c.Due < now - c.Rate) c.Due = now; // a long pause does not fire a burst of catch-up calls
            c.Order = nextOrder++;
            queue.Enqueue(c, (c.Due, c.Order));
        }
    }

    private static void Invoke(Behaviour target, string method)
    {
        var m = MethodLookup.Find(target.GetType(), method, 0);
        if (m == null)
        {
            Log.Error($"Trying to call method {target.GetType().Name}.{method} by name, but it does not exist.");
            return;
        }
        try
        {
            m.Invoke(target, null);
        }
        catch (System.Reflection.TargetInvocationException e)
        {
            Log.Exception(e.InnerException ?? e);
        }
    }
}
