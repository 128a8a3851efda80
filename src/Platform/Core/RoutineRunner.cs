using System.Collections;

namespace Platform;

/// <summary>Keeps every running routine in start order and resumes them at their waits.</summary>
internal sealed class RoutineRunner
{
    private readonly List<Routine> routines = new();
    private readonly Stack<Routine> spare = new();
    private readonly WaitCounts counts = new();
    private long nextOrder;
    private long pass;

    public int Count => routines.Count;

    public Routine? Start(Behaviour owner, IEnumerator body, string? methodName)
    {
        if (owner.IsDestroyed || !owner.Owner.ActiveInHierarchy || owner.Owner.IsTemplate)
        {
            Log.Error($"Routine couldn't be started because the object '{owner.Name}' is inactive.");
            return null;
        }
        var routine = new Routine(owner, body, methodName, nextOrder++, counts);
        routines.Add(routine);
        if (!routine.Advance(pass)) ResumeWaiters(routine);
        return routine;
    }

    /// <summary>
    /// Starts a routine whose handle the caller does not want, in the same order as any other;
    /// once it has ended, its record carries a later untracked routine instead of being collected.
    /// </summary>
    public void StartUntracked(Behaviour owner, IEnumerator body)
    {
        if (owner.IsDestroyed || !owner.Owner.ActiveInHierarchy || owner.Owner.IsTemplate)
        {
            Log.Error($"Routine couldn't be started because the object '{owner.Name}' is inactive.");
            return;
        }
        Routine routine;
        if (spare.Count > 0)
        {
            routine = spare.Pop();
            routine.Begin(owner, body, null, nextOrder++, untracked: true);
        }
        else
        {
            routine = new Routine(owner, body, null, nextOrder++, counts, untracked: true);
        }
        routines.Add(routine);
        if (!routine.Advance(pass)) ResumeWaiters(routine);
    }

    public void StopByName(Behaviour owner, string methodName)
    {
        if (owner.RunningRoutines == 0) return;
        foreach (var r in routines)
        {
            if (r.Owner == owner && r.MethodName == methodName) r.Stop();
        }
    }

    public void StopAll(Behaviour owner)
    {
        if (owner.RunningRoutines == 0) return;
        foreach (var r in routines)
        {
            if (r.Owner != owner) continue;
            r.Stop();
            if (owner.RunningRoutines == 0) return;
        }
    }

    public void StopAllOn(SceneObject obj)
    {
        for (int i = 0; i < obj.ComponentCount; i++)
        {
            if (obj.ComponentAt(i) is Behaviour b) StopAll(b);
        }
    }

    /// <summary>Resumes the routines whose wait of that kind is over, in start order.</summary>
    public void Resume(WaitKind phase)
    {
        long current = ++pass;
        // Most frames nothing waits for these two; a pass over every routine would find nothing.
        if (phase == WaitKind.PhysicsStep && counts.PhysicsStep == 0) return;
        if (phase == WaitKind.EndOfFrame && counts.EndOfFrame == 0) return;
        // Routines started during the pass are appended and wait for a later one.
        int count = routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = routines[i];
            if (!r.IsRunning || r.WaitPass >= current) continue;
            bool due = phase switch
            {
                WaitKind.PhysicsStep => r.Kind == WaitKind.PhysicsStep,
                WaitKind.EndOfFrame => r.Kind == WaitKind.EndOfFrame,
                _ => r.Kind is not (WaitKind.PhysicsStep or WaitKind.EndOfFrame) && r.FrameWaitOver(),
            };
            if (due && !r.Advance(current)) ResumeWaiters(r);
        }
    }

    /// <summary>A routine that ended lets the routines waiting for it go on at once, in start order.</summary>
    private void ResumeWaiters(Routine ended)
    {
        var waiters = ended.Waiters;
        if (waiters == null) return;
        for (int i = 0; i < waiters.Count; i++)
        {
            var w = waiters[i];
            if (w.IsRunning && w.Kind == WaitKind.Routine && w.Waiting == ended && !w.Advance(pass)) ResumeWaiters(w);
        }
        waiters.Clear();
    }

    /// <summary>Drops ended routines, keeping the order of the others; ended untracked ones wait for reuse.</summary>
    public void Compact()
    {
        int kept = 0;
        for (int i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (r.IsRunning)
            {
                routines[kept++] = r;
                continue;
            }
            if (r.Reusable)
            {
                r.Release();
                spare.Push(r);
            }
        }
        routines.RemoveRange(kept, routines.Count - kept);
    }
}
