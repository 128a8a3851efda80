using System.Collections;

namespace Platform;

/// <summary>
/// Resumes running routines at their waits, in start order within each pass. Routines waiting on
/// a clock sit in queues by due time and are not looked at before then; the others sit in a list
/// per pass (frame, physics step, end of frame).
/// </summary>
internal sealed class RoutineRunner
{
    private readonly StartOrderedRoutines framePass = new();
    private readonly StartOrderedRoutines physicsPass = new();
    private readonly StartOrderedRoutines endOfFramePass = new();
    private readonly DueRoutineWheel gameTime = new();
    private readonly DueRoutineWheel realTime = new();

    // Clock waits taken out for the current frame pass, with their start orders for sorting, and
    // those due but yielded this frame.
    private readonly List<RoutineEntry> taken = new();
    private readonly List<RoutineEntry> due = new();
    private long[] dueOrders = new long[64];
    private readonly List<RoutineEntry> notThisFrame = new();

    private readonly Stack<Routine> spare = new();
    private readonly List<Routine> endedUntracked = new();
    private long nextOrder;
    private long pass;

    public Routine? Start(Behaviour owner, IEnumerator body, string? methodName)
    {
        if (owner.IsDestroyed || !owner.Owner.ActiveInHierarchy || owner.Owner.IsTemplate)
        {
            Log.Error($"Routine couldn't be started because the object '{owner.Name}' is inactive.");
            return null;
        }
        var routine = new Routine(owner, body, methodName, nextOrder++, this);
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
            routine = new Routine(owner, body, null, nextOrder++, this, untracked: true);
        }
        if (!routine.Advance(pass)) ResumeWaiters(routine);
    }

    public void StopByName(Behaviour owner, string methodName)
    {
        // Stopping runs no game code and unlinks only the stopped routine, so the next link holds.
        for (var r = owner.FirstRoutine; r != null;)
        {
            var next = r.NextOfOwner;
            if (r.MethodName == methodName) r.Stop();
            r = next;
        }
    }

    public void StopAll(Behaviour owner)
    {
        while (owner.FirstRoutine != null) owner.FirstRoutine.Stop();
    }

    public void StopAllOn(SceneObject obj)
    {
        for (int i = 0; i < obj.ComponentCount; i++)
        {
            if (obj.ComponentAt(i) is Behaviour b) StopAll(b);
        }
    }

    /// <summary>Puts a routine that has just yielded a wait where the pass for that wait will find it.</summary>
    internal void Place(Routine routine)
    {
        var place = routine.Kind switch
        {
            WaitKind.PhysicsStep => RoutinePlace.PhysicsStep,
            WaitKind.EndOfFrame => RoutinePlace.EndOfFrame,
            WaitKind.GameTime => RoutinePlace.GameTime,
            WaitKind.RealTime => RoutinePlace.RealTime,
            _ => RoutinePlace.Frame,
        };
        // Still listed for that pass, at its place in start order.
        if (place == routine.Place && place is (RoutinePlace.Frame or RoutinePlace.PhysicsStep or RoutinePlace.EndOfFrame)) return;
        routine.Listing++;
        routine.Place = place;
        switch (place)
        {
            case RoutinePlace.PhysicsStep: physicsPass.Add(routine); break;
            case RoutinePlace.EndOfFrame: endOfFramePass.Add(routine); break;
            case RoutinePlace.GameTime: gameTime.Push(new RoutineEntry(routine, routine.Due)); break;
            case RoutinePlace.RealTime: realTime.Push(new RoutineEntry(routine, routine.Due)); break;
            default: framePass.Add(routine); break;
        }
    }

    /// <summary>A routine ended: its entry goes stale where it is.</summary>
    internal void Ended(Routine routine)
    {
        if (routine.Place == RoutinePlace.GameTime) gameTime.NoteEnded(routine.Due);
        else if (routine.Place == RoutinePlace.RealTime) realTime.NoteEnded(routine.Due);
        routine.Place = RoutinePlace.None;
        if (routine.Untracked) endedUntracked.Add(routine);
    }

    /// <summary>Resumes the routines whose wait of that kind is over, in start order.</summary>
    public void Resume(WaitKind phase)
    {
        long current = ++pass;
        switch (phase)
        {
            case WaitKind.PhysicsStep: ResumeListed(physicsPass, WaitKind.PhysicsStep, current); break;
            case WaitKind.EndOfFrame: ResumeListed(endOfFramePass, WaitKind.EndOfFrame, current); break;
            default: ResumeFrame(current); break;
        }
    }

    private void ResumeListed(StartOrderedRoutines routines, WaitKind kind, long current)
    {
        if (routines.IsEmpty) return;
        var list = routines.BeginPass();
        int n = list.Count, i = 0, kept = 0;
        try
        {
            while (i < n)
            {
                var e = list[i];
                if (e.IsCurrent)
                {
                    var r = e.Routine;
                    if (r.WaitPass < current && r.Kind == kind && !r.Advance(current)) ResumeWaiters(r);
                    if (e.IsCurrent) list[kept++] = e;
                }
                i++;
            }
        }
        finally
        {
            while (i < n) list[kept++] = list[i++];
            routines.EndPass(kept);
        }
    }

    /// <summary>
    /// The frame pass: the listed routines and the clock waits that are due, merged in start order.
    /// Nothing placed during the pass is resumed in it: it was yielded in this pass.
    /// </summary>
    private void ResumeFrame(long current)
    {
        TakeDue(gameTime, Clock.TimeAsDouble);
        TakeDue(realTime, Clock.RealTimeAsDouble);
        SortDueByStartOrder();

        var list = framePass.BeginPass();
        int n = list.Count, i = 0, j = 0, kept = 0;
        try
        {
            while (i < n || j < due.Count)
            {
                if (j >= due.Count || (i < n && list[i].Order < due[j].Order))
                {
                    var e = list[i];
                    if (e.IsCurrent)
                    {
                        var r = e.Routine;
                        // A polled wait may run game code that throws; the entry stays then.
                        if (r.WaitPass < current && r.FrameWaitOver() && !r.Advance(current)) ResumeWaiters(r);
                        if (e.IsCurrent) list[kept++] = e;
                    }
                    i++;
                }
                else
                {
                    var e = due[j++];
                    var r = e.Routine;
                    if (e.IsCurrent && r.WaitPass < current && r.FrameWaitOver() && !r.Advance(current)) ResumeWaiters(r);
                }
            }
        }
        finally
        {
            while (i < n) list[kept++] = list[i++];
            framePass.EndPass(kept);
            for (; j < due.Count; j++) Requeue(due[j]);
            due.Clear();
            foreach (var e in notThisFrame) Requeue(e);
            notThisFrame.Clear();
        }
    }

    /// <summary>Moves the clock waits due by now out of their queue; those yielded this frame wait for the next.</summary>
    private void TakeDue(DueRoutineWheel wheel, double now)
    {
        int frame = Clock.FrameCount;
        wheel.TakeDue(now, taken);
        foreach (var e in taken)
        {
            // Out of the wheel now: ending before it is resumed or requeued leaves nothing stale there.
            e.Routine.Place = RoutinePlace.None;
            if (frame <= e.Routine.WaitFrame) notThisFrame.Add(e);
            else due.Add(e);
        }
        taken.Clear();
    }

    private void SortDueByStartOrder()
    {
        int n = due.Count;
        if (n < 2) return;
        if (dueOrders.Length < n) dueOrders = new long[Math.Max(n, dueOrders.Length * 2)];
        var items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(due);
        var keys = dueOrders.AsSpan(0, n);
        for (int i = 0; i < n; i++) keys[i] = items[i].Order;
        // Start orders are distinct, so an unstable sort gives the one order.
        keys.Sort(items);
    }

    private void Requeue(RoutineEntry e)
    {
        var r = e.Routine;
        if (!e.IsCurrent) return;
        r.Place = r.Kind == WaitKind.RealTime ? RoutinePlace.RealTime : RoutinePlace.GameTime;
        (r.Place == RoutinePlace.RealTime ? realTime : gameTime).Push(e);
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

    /// <summary>Ended untracked routines wait for reuse, once no pass can meet them any more this frame.</summary>
    public void Compact()
    {
        if (endedUntracked.Count == 0) return;
        foreach (var r in endedUntracked)
        {
            if (!r.Reusable) continue;
            r.Release();
            spare.Push(r);
        }
        endedUntracked.Clear();
    }
}
