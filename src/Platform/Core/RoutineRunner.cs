using System.Collections;

namespace Platform;

/// <summary>Keeps every running routine in start order and resumes them at their waits.</summary>
internal sealed class RoutineRunner
{
    private readonly List<Routine> routines = new();
    private long nextOrder;

    public int Count => routines.Count;

    public Routine? Start(Behaviour owner, IEnumerator body, string? methodName)
    {
        if (owner.IsDestroyed || !owner.Owner.ActiveInHierarchy || owner.Owner.IsTemplate)
        {
            Log.Error($"Routine couldn't be started because the object '{owner.Name}' is inactive.");
            return null;
        }
        var routine = new Routine(owner, body, methodName, nextOrder++);
        routines.Add(routine);
        routine.Advance();
        return routine;
    }

    public void StopByName(Behaviour owner, string methodName)
    {
        foreach (var r in routines)
        {
            if (r.Owner == owner && r.MethodName == methodName) r.Stop();
        }
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var r in routines)
        {
            if (r.Owner == owner) r.Stop();
        }
    }

    public void StopAllOn(SceneObject obj)
    {
        foreach (var r in routines)
        {
            if (r.Owner.Owner == obj) r.Stop();
        }
    }

    /// <summary>Resumes the routines whose wait of that kind is over, in start order.</summary>
    public void Resume(WaitKind phase)
    {
        int count = routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = routines[i];
            if (!r.IsRunning) continue;
            bool due = phase switch
            {
                WaitKind.PhysicsStep => r.Kind == WaitKind.PhysicsStep,
                WaitKind.EndOfFrame => r.Kind == WaitKind.EndOfFrame,
                _ => r.Kind is not (WaitKind.PhysicsStep or WaitKind.EndOfFrame) && r.FrameWaitOver(),
            };
            if (due) r.Advance();
        }
    }

    public void Compact() => routines.RemoveAll(r => !r.IsRunning);
}
