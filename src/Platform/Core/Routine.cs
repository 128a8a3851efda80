using System.Collections;

namespace Platform;

/// <summary>A running routine: an iterator owned by a behaviour, resumed by the host at its waits.</summary>
public sealed class Routine : IWait
{
    private readonly Stack<IEnumerator> stack = new(2);

    internal Routine(Behaviour owner, IEnumerator body, string? methodName, long order)
    {
        Owner = owner;
        MethodName = methodName;
        Order = order;
        stack.Push(body);
    }

    public Behaviour Owner { get; }

    internal string? MethodName { get; }

    internal long Order { get; }

    public bool IsRunning { get; private set; } = true;

    public bool KeepWaiting => IsRunning;

    internal WaitKind Kind { get; private set; }

    internal object? Waiting { get; private set; }

    internal double Due { get; private set; }

    internal int WaitFrame { get; private set; }

    internal void Stop()
    {
        IsRunning = false;
        Waiting = null;
        stack.Clear();
    }

    /// <summary>Runs the routine up to its next wait; false once it has ended.</summary>
    internal bool Advance()
    {
        while (IsRunning && stack.Count > 0)
        {
            var top = stack.Peek();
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
                stack.Pop();
                continue;
            }
            var current = top.Current;
            if (current is IEnumerator nested && current is not IWait)
            {
                stack.Push(nested);
                continue;
            }
            SetWait(current);
            return true;
        }
        IsRunning = false;
        return false;
    }

    private void SetWait(object? current)
    {
        Waiting = current;
        WaitFrame = Clock.FrameCount;
        switch (current)
        {
            case WaitSeconds s:
                Kind = WaitKind.GameTime;
                Due = Clock.TimeAsDouble + s.Seconds;
                break;
            case WaitRealSeconds r:
                Kind = WaitKind.RealTime;
                Due = Clock.RealTime + r.Seconds;
                break;
            case WaitPhysicsStep:
                Kind = WaitKind.PhysicsStep;
                break;
            case WaitEndOfFrame:
                Kind = WaitKind.EndOfFrame;
                break;
            case IWait:
                Kind = WaitKind.Poll;
                break;
            default:
                Kind = WaitKind.NextFrame;
                break;
        }
    }

    /// <summary>Whether a frame-phase wait (next frame, time, poll) is over.</summary>
    internal bool FrameWaitOver()
    {
        if (Clock.FrameCount <= WaitFrame) return false;
        return Kind switch
        {
            WaitKind.NextFrame => true,
            WaitKind.GameTime => Clock.TimeAsDouble >= Due - 1e-6,
            WaitKind.RealTime => Clock.RealTime >= Due - 1e-6,
            WaitKind.Poll => !((IWait)Waiting!).KeepWaiting,
            _ => false,
        };
    }
}

internal enum WaitKind
{
    NextFrame,
    GameTime,
    RealTime,
    Poll,
    PhysicsStep,
    EndOfFrame,
}
