namespace Platform.Tests.Core;

/// <summary>
/// Writes its lifecycle calls to the journal as "who:event", who being the label or else the
/// object's name (so that a wake inside AddComponent is already named). The flags misbehave on purpose.
/// </summary>
public class Probe : Behaviour
{
    public string Label = "";
    public bool DestroyComponentInWake;
    public bool DestroyObjectInWake;
    public bool DestroyImmediatelyInWake;

    protected override void OnWake()
    {
        Journal.Add(Who + ":wake");
        Journal.Remember(Who, this);
        if (DestroyComponentInWake) Destroy(this);
        if (DestroyObjectInWake) Destroy(Owner);
    }

    private void Destroy(EngineObject target)
    {
        if (DestroyImmediatelyInWake) World.DestroyImmediate(target);
        else World.Destroy(target);
    }

    protected string Who => Label.Length > 0 ? Label : Owner.Name;

    protected override void OnEnabled() => Journal.Add(Who + ":enable");

    protected override void OnStart() => Journal.Add(Who + ":start");

    protected override void OnFrame() => Journal.Add(Who + ":frame");

    protected override void OnDisabled() => Journal.Add(Who + ":disable");

    protected override void OnDestroyed() => Journal.Add(Who + ":destroy");
}

/// <summary>A probe that also records the physics-step, after-updates and GUI calls.</summary>
public sealed class StepProbe : Probe
{
    protected override void OnPhysicsStep() => Journal.Add(Who + ":physics");

    protected override void OnLateFrame() => Journal.Add(Who + ":late");

    protected override void OnGui() => Journal.Add(Who + ":gui");
}
