namespace Platform;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: parameters by name (or id), states
/// per layer with layer weights, transitions, animation events fired by method name on the
/// object's behaviours, a humanoid bone map and the look-at pass. It advances once per frame
/// in the animation phase while enabled; no pose is computed. A copy made by instantiate starts
/// from the controller's defaults.
/// </summary>
public sealed partial class Animator : Behaviour
{
    [Persist] private AnimatorController? controller;
    [Persist] private float speed = 1f;
    [Persist] private AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;
    [Persist] private AnimatorCullingMode cullingMode = AnimatorCullingMode.SkipPoseWhenUnseen;

    private CompiledAnimatorController? compiled;
    private ParameterValue[] values = Array.Empty<ParameterValue>();
    private LayerPlayback[] layers = Array.Empty<LayerPlayback>();
    private AnimationSystem? system;
    private HashSet<string>? reported;

    /// <summary>The controller played; setting one starts every layer at its default state with default parameters.</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            compiled = null;
            EnsureRuntime();
        }
    }

    public bool HasController => controller != null;

    /// <summary>Playback speed of all layers; 0 holds the animation still.</summary>
    public float Speed
    {
        get => speed;
        set => speed = float.IsFinite(value) ? value : speed;
    }

    public AnimatorUpdateMode UpdateMode
    {
        get => updateMode;
        set => updateMode = value;
    }

    public AnimatorCullingMode CullingMode
    {
        get => cullingMode;
        set => cullingMode = value;
    }

    /// <summary>A number for a parameter name (FNV-1a of its characters), for callers that cache ids.</summary>
    public static int ParameterId(string name)
    {
        unchecked
        {
            uint hash = 2166136261;
            foreach (char c in name)
            {
                hash ^= c;
                hash *= 16777619;
            }
            return (int)hash;
        }
    }

    protected override void OnEnabled()
    {
        system = Owner.Host.Module<AnimationSystem>();
        system.Add(this);
    }

    protected override void OnDisabled() => system?.Remove(this);

    /// <summary>Builds (or rebuilds after a controller edit) the parameter values and layer states.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private bool EnsureRuntime() =>
        (controller is { } c && compiled is { } k && ReferenceEquals(k.Source, c) && k.Version == c.Version) || Rebuild();

    private bool Rebuild()
    {
        if (controller == null)
        {
            if (compiled != null)
            {
                compiled = null;
                values = Array.Empty<ParameterValue>();
                layers = Array.Empty<LayerPlayback>();
            }
            return false;
        }
        if (compiled != null && compiled.Source == controller && compiled.Version == controller.Version) return true;
        compiled = controller.Compile();
        values = new ParameterValue[compiled.Parameters.Length];
        for (int i = 0; i < values.Length; i++)
        {
            var p = compiled.Parameters[i];
            values[i] = new ParameterValue { F = p.DefaultFloat, I = p.DefaultInt, B = p.DefaultBool };
        }
        layers = new LayerPlayback[compiled.Layers.Length];
        for (int i = 0; i < layers.Length; i++)
        {
            var l = compiled.Layers[i];
            layers[i] = new LayerPlayback { State = l.DefaultState, Entered = true, Weight = i == 0 ? 1f : l.DefaultWeight };
        }
        return true;
    }

    /// <summary>One frame: transitions, playback with events, then the look-at pass.</summary>
    internal void Evaluate()
    {
        float dt = updateMode == AnimatorUpdateMode.UnscaledTime ? Clock.UnscaledDeltaTime : Clock.DeltaTime;
        if (EnsureRuntime())
        {
            for (int li = 0; li < layers.Length; li++)
            {
                if (layers[li].State < 0) continue;
                TryTransition(li);
                Advance(li, dt);
                if (!IsActiveAndEnabled || !EnsureRuntime()) return;
            }
        }
        RunLookAtPass();
    }

    private void ReportOnce(string key, string message)
    {
        reported ??= new HashSet<string>(StringComparer.Ordinal);
        if (reported.Add(key)) Log.Warning(message);
    }

    private struct ParameterValue
    {
        public float F;
        public int I;
        public bool B;
    }

    private struct LayerPlayback
    {
        public int State;
        public double Time;
        public bool Entered;
        public float Weight;
        public int Serial;
    }
}
