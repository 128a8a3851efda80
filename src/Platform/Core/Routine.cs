using System.Collections;

namespace Platform;

/// <summary>A running routine: an iterator owned by a behaviour, resumed by the host at its waits.</summary>
public sealed class Routine : IWait
{
    /// <summary>The iterator being run; the ones it was nested in wait in <see cref="outer"/>, made on the first nesting.</summary>
    private IEnumerator? top;
    private Stack<IEnumerator>? outer;
    private List<Routine>? waiters;

    /// <summary>The runner that places the routine at each wait.</summary>
    private readonly RoutineRunner runner;

    internal Routine(Behaviour owner, IEnumerator body, string? methodName, long order, RoutineRunner runner, bool untracked = false)
    {
        this.runner = runner;
        Begin(owner, body, methodName, order, untracked);
    }

    /// <summary>Sets the routine going; a recycled untracked routine starts afresh here.</summary>
    internal void Begin(Behaviour owner, IEnumerator body, string? methodName, long order, bool untracked)
    {
        Owner = owner;
        MethodName = methodName;
        Order = order;
        Untracked = untracked;
        WaitedOnRoutine = false;
        top = body;
        outer?.Clear();
        IsRunning = true;
        Kind = WaitKind.NextFrame;
        Waiting = null;
        Due = 0;
        WaitFrame = 0;
        WaitPass = 0;
        Place = RoutinePlace.None;
        // Entries left from the record's last use must not pass for this one's.
        Listing++;
        owner.AddRoutine(this);
    }

    public Behaviour Owner { get; private set; } = null!;

    internal string? MethodName { get; private set; }

    internal long Order { get; private set; }

    public bool IsRunning { get; private set; }

    /// <summary>Started without handing the routine to the caller, so nobody else can hold or wait on it.</summary>
    internal bool Untracked { get; private set; }

    /// <summary>Whether it ever sat in another routine's waiters, where a stale entry could still point at it.</summary>
    internal bool WaitedOnRoutine { get; private set; }

    /// <summary>An ended untracked routine may carry the next one: no reference to it is left outside the runner.</summary>
    internal bool Reusable => !IsRunning && Untracked && !WaitedOnRoutine && (waiters == null || waiters.Count == 0);

    /// <summary>Lets go of the body and the owner while the routine waits for reuse.</summary>
    internal void Release()
    {
        top = null;
        outer?.Clear();
        Waiting = null;
        Owner = null!;
    }

    public bool KeepWaiting => IsRunning;

    internal WaitKind Kind { get; private set; }

    internal object? Waiting { get; private set; }

    internal double Due { get; private set; }

    internal int WaitFrame { get; private set; }

    /// <summary>The resume pass in which the current wait was yielded; a wait is never over in its own pass.</summary>
    internal long WaitPass { get; private set; }

    /// <summary>Where the runner keeps the current entry of this routine.</summary>
    internal RoutinePlace Place;

    /// <summary>Counts the routine's placements, so entries left behind by earlier ones are known stale; never reset, even on reuse.</summary>
    internal int Listing;

    /// <summary>Neighbours among the owner's running routines.</summary>
    internal Routine? PreviousOfOwner, NextOfOwner;

    /// <summary>Routines waiting for this one, resumed as soon as it ends.</summary>
    internal List<Routine>? Waiters => waiters;

    private void AddWaiter(Routine waiter)
    {
        waiters ??= new List<Routine>(1);
        int at = waiters.Count;
        while (at > 0 && waiters[at - 1].Order > waiter.Order) at--;
        waiters.Insert(at, waiter);
    }

    internal void Stop()
    {
        End();
        top = null;
        outer?.Clear();
    }

    private void End()
    {
        if (IsRunning)
        {
            IsRunning = false;
            Owner.RemoveRoutine(this);
            runner.Ended(this);
        }
        Waiting = null;
    }

    /// <summary>Runs the routine up to its next wait; false once it has ended.</summary>
    internal bool Advance(long pass)
    {
        while (IsRunning && top != null)
        {
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e);
                Stop();
                return false;
            }
            if (!IsRunning) return false;
            if (!moved)
            {
                top = outer != null && outer.Count > 0 ? outer.Pop() : null;
                continue;
            }
            var current = top.Current;
            if (current is IEnumerator nested && current is not IWait)
            {
                (outer ??= new Stack<IEnumerator>(2)).Push(top);
                top = nested;
                continue;
            }
            SetWait(current, pass);
            return true;
        }
        End();
        return false;
    }

    private void SetWait(object? current, long pass)
    {
        Waiting = current;
        WaitFrame = Clock.FrameCount;
        WaitPass = pass;
        switch (current)
        {
            case WaitSeconds s:
                Kind = WaitKind.GameTime;
                Due = Clock.TimeAsDouble + s.Seconds;
                break;
            case WaitRealSeconds r:
                Kind = WaitKind.RealTime;
                Due = Clock.RealTimeAsDouble + r.Seconds;
                break;
            case WaitPhysicsStep:
                Kind = WaitKind.PhysicsStep;
                break;
            case WaitEndOfFrame:
                Kind = WaitKind.EndOfFrame;
                break;
            case Routine other when other.IsRunning && other != this:
                Kind = WaitKind.Routine;
                WaitedOnRoutine = true;
                other.AddWaiter(this);
                break;
            case IWait:
                Kind = WaitKind.Poll;
                break;
            default:
                Kind = WaitKind.NextFrame;
                break;
        }
        runner.Place(this);
    }

    /// <summary>Whether a frame-phase wait (next frame, time, poll) is over.</summary>
    internal bool FrameWaitOver()
    {
        if (Clock.FrameCount <= WaitFrame) return false;
        return Kind switch
        {
            WaitKind.NextFrame => true,
            WaitKind.GameTime => Clock.TimeAsDouble >= Due - 1e-6,
            WaitKind.RealTime => Clock.RealTimeAsDouble >= Due - 1e-6,
            WaitKind.Poll => !((IWait)Waiting!).KeepWaiting,
            // Normally resumed when the other routine ends; this catches one that was stopped.
            WaitKind.Routine => !((Routine)Waiting!).IsRunning,
            _ => false,
        };
    }
}

internal enum WaitKind : byte
{
    NextFrame,
    GameTime,
    RealTime,
    Poll,
    Routine,
    PhysicsStep,
    EndOfFrame,
}
