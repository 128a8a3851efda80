namespace Platform;

/// <summary>
/// A description of an animation graph written by content code: parameters, layers, states
/// with clips, and transitions by trigger, bool, number or exit time. One controller is shared
/// by every animator that uses it; each animator keeps its own parameter values and states.
/// </summary>
/// <example>
/// <code>
/// var c = new AnimatorController("Rifle");
/// c.AddTrigger("fire");
/// var idle = c.BaseLayer.AddState("Idle", idleClip);
/// var fire = c.BaseLayer.AddState("Fire", fireClip);
/// idle.AddTransition(fire).When("fire");
/// fire.AddTransition(idle).AfterExitTime();
/// </code>
/// </example>
public sealed class AnimatorController
{
    public const string BaseLayerName = "Base Layer";

    private readonly List<AnimatorParameter> parameters = new();
    private readonly List<AnimatorControllerLayer> layers = new();
    private CompiledAnimatorController? compiled;

    public AnimatorController(string name)
    {
        Name = name;
        layers.Add(new AnimatorControllerLayer(this, BaseLayerName, 1f));
    }

    public string Name { get; }

    public IReadOnlyList<AnimatorParameter> Parameters => parameters;

    public IReadOnlyList<AnimatorControllerLayer> Layers => layers;

    public AnimatorControllerLayer BaseLayer => layers[0];

    /// <summary>Changes with every edit; animators using the controller rebuild their state when it moves.</summary>
    public int Version { get; private set; }

    public AnimatorController AddFloat(string name, float defaultValue = 0f) =>
        AddParameter(name, AnimatorParameterType.Float, defaultValue, 0, false);

    public AnimatorController AddInt(string name, int defaultValue = 0) =>
        AddParameter(name, AnimatorParameterType.Int, 0f, defaultValue, false);

    public AnimatorController AddBool(string name, bool defaultValue = false) =>
        AddParameter(name, AnimatorParameterType.Bool, 0f, 0, defaultValue);

    public AnimatorController AddTrigger(string name) =>
        AddParameter(name, AnimatorParameterType.Trigger, 0f, 0, false);

    /// <summary>Adds a layer above the others; layers after the base one start at their default weight.</summary>
    public AnimatorControllerLayer AddLayer(string name, float defaultWeight = 1f)
    {
        var layer = new AnimatorControllerLayer(this, name, float.IsFinite(defaultWeight) ? Math.Clamp(defaultWeight, 0f, 1f) : 1f);
        layers.Add(layer);
        Changed();
        return layer;
    }

    public AnimatorParameter? FindParameter(string name)
    {
        foreach (var p in parameters)
        {
            if (p.Name == name) return p;
        }
        return null;
    }

    internal void Changed()
    {
        Version++;
        compiled = null;
    }

    /// <summary>The lookup tables animators use, rebuilt after an edit.</summary>
    internal CompiledAnimatorController Compile() => compiled ??= new CompiledAnimatorController(this);

    private AnimatorController AddParameter(string name, AnimatorParameterType type, float f, int i, bool b)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A parameter needs a name.", nameof(name));
        if (FindParameter(name) != null) throw new ArgumentException($"Controller '{Name}' already has a parameter '{name}'.", nameof(name));
        parameters.Add(new AnimatorParameter(name, type, f, i, b));
        Changed();
        return this;
    }

    public override string ToString() => Name;
}
