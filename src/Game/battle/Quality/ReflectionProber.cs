using System.Collections;

namespace Game.Battle;

/// <summary>
/// Switches between the normal reflection probe and the night-vision one by resizing them: a probe
/// sized to nothing covers nothing.
/// </summary>
public sealed class ReflectionProber : Behaviour
{
    public static ReflectionProber? instance;

    public ReflectionProbe? normalProbe;
    public ReflectionProbe? nightVisionProbe;
    public Vector3 enabledBounds = new(9999999f, 9999999f, 9999999f);
    public Vector3 disabledBounds = Vector3.Zero;

    static ReflectionProber() => Host.ProcessReset += () => instance = null;

    protected override void OnWake() => instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void SwitchToNightVision()
    {
        if (normalProbe.Exists()) normalProbe.Size = disabledBounds;
        if (nightVisionProbe.Exists()) nightVisionProbe.Size = enabledBounds;
    }

    public void Reset()
    {
        if (normalProbe.Exists()) normalProbe.Size = enabledBounds;
        if (nightVisionProbe.Exists()) nightVisionProbe.Size = disabledBounds;
    }

    /// <summary>Captures both probes: the normal look, then the night-vision look one frame later.</summary>
    public Routine? SetupProbes() => StartRoutine(CaptureProbes());

    private IEnumerator CaptureProbes()
    {
        if (normalProbe.Exists()) normalProbe.RenderProbe();
        yield return WaitEndOfFrame.Instance;
        if (TimeOfDay.instance.Exists()) TimeOfDay.instance.ApplyNightvision();
        if (nightVisionProbe.Exists()) nightVisionProbe.RenderProbe();
        yield return WaitEndOfFrame.Instance;
        if (TimeOfDay.instance.Exists()) TimeOfDay.instance.ResetAtmosphere();
    }
}
