using System.Collections;

namespace Platform;

/// <summary>
/// A component with a lifecycle: woken when created (or first activated), enabled, started before
/// its first frame step, stepped every frame and physics step, disabled and destroyed.
/// The host calls only the per-frame methods a type overrides.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;

    internal bool Woken;
    internal bool Started;
    internal bool StartQueued;

    /// <summary>Where this behaviour sits in the frame, physics, after-updates and GUI step lists; -1 outside.</summary>
    internal int FrameSlot = -1, PhysicsSlot = -1, LateSlot = -1, GuiSlot = -1;

    /// <summary>Whether OnEnabled has been delivered and OnDisabled not yet.</summary>
    internal bool EnabledState;

    internal readonly BehaviourTypeInfo TypeInfo;

    /// <summary>This behaviour's delayed calls not yet run or cancelled; null until it schedules one.</summary>
    internal List<DelayedCalls.Call>? PendingCalls;

    /// <summary>This behaviour's running routines, linked through the routines themselves so that starting one allocates no list.</summary>
    internal Routine? FirstRoutine;

    /// <summary>How many of this behaviour's routines are running.</summary>
    internal int RunningRoutines;

    internal void AddRoutine(Routine routine)
    {
        routine.PreviousOfOwner = null;
        routine.NextOfOwner = FirstRoutine;
        if (FirstRoutine != null) FirstRoutine.PreviousOfOwner = routine;
        FirstRoutine = routine;
        RunningRoutines++;
    }

    internal void RemoveRoutine(Routine routine)
    {
        if (routine.PreviousOfOwner != null) routine.PreviousOfOwner.NextOfOwner = routine.NextOfOwner;
        else FirstRoutine = routine.NextOfOwner;
        if (routine.NextOfOwner != null) routine.NextOfOwner.PreviousOfOwner = routine.PreviousOfOwner;
        routine.PreviousOfOwner = routine.NextOfOwner = null;
        RunningRoutines--;
    }

    protected Behaviour()
    {
        TypeInfo = BehaviourTypeInfo.Get(GetType());
    }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (!IsDestroyed) Owner.Host.Lifecycle.EnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => EnabledState && !IsDestroyed;

    protected virtual void OnWake()
    {
    }

    protected virtual void OnEnabled()
    {
    }

    protected virtual void OnStart()
    {
    }

    protected virtual void OnFrame()
    {
    }

    protected virtual void OnPhysicsStep()
    {
    }

    protected virtual void OnLateFrame()
    {
    }

    protected virtual void OnGui()
    {
    }

    protected virtual void OnDisabled()
    {
    }

    protected virtual void OnDestroyed()
    {
    }

    internal void SetEnabledSilently(bool value) => enabled = value;

    // The host calls the lifecycle through these, so overrides everywhere are plain protected.
    internal void RunWake() => OnWake();

    internal void RunEnabled() => OnEnabled();

    internal void RunStart() => OnStart();

    internal void RunFrame() => OnFrame();

    internal void RunPhysicsStep() => OnPhysicsStep();

    internal void RunLateFrame() => OnLateFrame();

    internal void RunGui() => OnGui();

    internal void RunDisabled() => OnDisabled();

    internal void RunDestroyed() => OnDestroyed();


    // Routines -------------------------------------------------------------------------------

    public Routine? StartRoutine(IEnumerator routine) => Owner.Host.Routines.Start(this, routine, null);

    /// <summary>
    /// Starts a routine exactly as <see cref="StartRoutine(IEnumerator)"/> does but keeps no handle,
    /// so the engine can reuse its record: for the many short routines started every frame. It is
    /// stopped with the others of this behaviour.
    /// </summary>
    public void StartUntrackedRoutine(IEnumerator routine) => Owner.Host.Routines.StartUntracked(this, routine);

    /// <summary>Starts the routine method of that name (no parameters, returning an iterator).</summary>
    public Routine? StartRoutine(string methodName)
    {
        var method = MethodLookup.Find(GetType(), methodName, 0);
        if (method == null || !typeof(IEnumerator).IsAssignableFrom(method.ReturnType))
        {
            Log.Error($"Routine '{methodName}' not found on {GetType().Name}.");
            return null;
        }
        IEnumerator body;
        try
        {
            body = (IEnumerator)method.Invoke(this, null)!;
        }
        catch (System.Reflection.TargetInvocationException e)
        {
            Log.Exception(e.InnerException ?? e);
            return null;
        }
        return Owner.Host.Routines.Start(this, body, methodName);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.Owner == this) routine.Stop();
    }

    /// <summary>Stops every routine of this behaviour started by that method name.</summary>
    public void StopRoutine(string methodName) => Owner.Host.Routines.StopByName(this, methodName);

    public void StopAllRoutines() => Owner.Host.Routines.StopAll(this);

    // Delayed calls by method name --------------------------------------------------------------

    public void CallLater(string methodName, float delay) => Owner.Host.Calls.Schedule(this, methodName, delay, -1f);

    public void CallRepeating(string methodName, float delay, float rate) =>
        Owner.Host.Calls.Schedule(this, methodName, delay, rate);

    public void CancelCall(string methodName) => Owner.Host.Calls.Cancel(this, methodName);

    public void CancelAllCalls() => Owner.Host.Calls.Cancel(this, null);

    public bool IsCallPending(string methodName) => Owner.Host.Calls.IsPending(this, methodName);

    public bool IsAnyCallPending() => Owner.Host.Calls.IsPending(this, null);
}
