namespace Platform;

/// <summary>
/// A controller turned into index tables, so animators look parameters and states up without
/// allocating. Faults in the description (unknown parameters, wrong tests for a type) are
/// reported once here; such a condition never holds.
/// </summary>
internal sealed class CompiledAnimatorController
{
    public CompiledAnimatorController(AnimatorController source)
    {
        Source = source;
        Version = source.Version;
        Parameters = source.Parameters.ToArray();
        ParameterTypes = Parameters.Select(p => p.Type).ToArray();
        for (int i = 0; i < Parameters.Length; i++)
        {
            var p = Parameters[i];
            ParameterByName[p.Name] = i;
            if (!ParameterById.TryAdd(p.Id, i))
                Log.Error($"Controller '{source.Name}': parameters '{Parameters[ParameterById[p.Id]].Name}' and '{p.Name}' share an id; use the name of '{p.Name}'.");
        }
        ParameterNames = new string?[Parameters.Length];
        foreach (var (name, index) in ParameterByName) ParameterNames[index] = name;
        Layers = source.Layers.Select(CompileLayer).ToArray();
    }

    /// <summary>
    /// Each parameter's name string at its index (null where a later parameter of the same name
    /// wins), so a caller passing the very string the controller was built with skips hashing.
    /// </summary>
    public string?[] ParameterNames { get; }

    public AnimatorController Source { get; }

    public int Version { get; }

    public AnimatorParameter[] Parameters { get; }

    /// <summary>Each parameter's type at its index, read on every set and test without visiting the parameter.</summary>
    public AnimatorParameterType[] ParameterTypes { get; }

    public Dictionary<string, int> ParameterByName { get; } = new(StringComparer.Ordinal);

    public Dictionary<int, int> ParameterById { get; } = new();

    public CompiledLayer[] Layers { get; }

    private CompiledLayer CompileLayer(AnimatorControllerLayer layer)
    {
        var states = layer.States.ToArray();
        var byName = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < states.Length; i++) byName[states[i].Name] = i;
        int Index(AnimatorState s) => Array.IndexOf(states, s);
        var byState = states.Select(s => s.Transitions.Select(t => CompileTransition(layer, s.Name, t, Index(t.Destination))).ToArray()).ToArray();
        var any = layer.AnyStateTransitions.Select(t => CompileTransition(layer, "any state", t, Index(t.Destination))).ToArray();
        int defaultState = layer.DefaultState is { } d ? Index(d) : -1;
        return new CompiledLayer(layer.Name, layer.DefaultWeight, states, byName, defaultState, byState, any);
    }

    private CompiledTransition CompileTransition(AnimatorControllerLayer layer, string from, AnimatorTransition t, int destination)
    {
        var conditions = new CompiledCondition[t.Conditions.Count];
        var triggers = new List<int>();
        for (int i = 0; i < conditions.Length; i++)
        {
            var c = t.Conditions[i];
            int index = ParameterByName.TryGetValue(c.Parameter, out var found) ? found : -1;
            string where = $"Controller '{Source.Name}', layer '{layer.Name}', transition {from} -> {t.Destination.Name}";
            if (index < 0)
            {
                Log.Error($"{where}: unknown parameter '{c.Parameter}'; the transition is never taken.");
            }
            else if (!Fits(Parameters[index].Type, c.Mode))
            {
                Log.Error($"{where}: a {Parameters[index].Type} parameter '{c.Parameter}' cannot be tested with {c.Mode}; the transition is never taken.");
                index = -1;
            }
            else if (Parameters[index].Type == AnimatorParameterType.Trigger && c.Mode == AnimatorConditionMode.If)
            {
                triggers.Add(index);
            }
            conditions[i] = new CompiledCondition(index, c.Mode, c.Threshold);
        }
        // Without conditions the transition would fire every frame; it waits for the clip's end instead.
        float exit = t.ExitTime ?? (conditions.Length == 0 ? 1f : float.NaN);
        return new CompiledTransition(destination, conditions, triggers.ToArray(), exit, t.CanTransitionToSelf);
    }

    private static bool Fits(AnimatorParameterType type, AnimatorConditionMode mode) => type switch
    {
        AnimatorParameterType.Bool or AnimatorParameterType.Trigger => mode is AnimatorConditionMode.If or AnimatorConditionMode.IfNot,
        _ => mode is not (AnimatorConditionMode.If or AnimatorConditionMode.IfNot),
    };
}

internal sealed record CompiledLayer(
    string Name,
    float DefaultWeight,
    AnimatorState[] States,
    Dictionary<string, int> StateByName,
    int DefaultState,
    CompiledTransition[][] ByState,
    CompiledTransition[] AnyState);

internal readonly record struct CompiledCondition(int Parameter, AnimatorConditionMode Mode, float Threshold);

internal sealed record CompiledTransition(int Destination, CompiledCondition[] Conditions, int[] Triggers, float ExitTime, bool ToSelf);
