namespace Platform;

/// <summary>A layer of a controller: its states (the first added is the default), transitions from any state, and a default weight.</summary>
public sealed class AnimatorControllerLayer
{
    private readonly AnimatorController controller;
    private readonly List<AnimatorState> states = new();
    private readonly List<AnimatorTransition> anyStateTransitions = new();
    private AnimatorState? defaultState;

    internal AnimatorControllerLayer(AnimatorController controller, string name, float defaultWeight)
    {
        this.controller = controller;
        Name = name;
        DefaultWeight = defaultWeight;
    }

    public string Name { get; }

    public float DefaultWeight { get; }

    public IReadOnlyList<AnimatorState> States => states;

    /// <summary>Transitions tried before the current state's own, from whatever state plays.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => anyStateTransitions;

    /// <summary>The state the layer starts in: the first added unless set.</summary>
    public AnimatorState? DefaultState
    {
        get => defaultState ?? (states.Count > 0 ? states[0] : null);
        set
        {
            if (value != null && value.Layer != this)
                throw new ArgumentException($"State '{value.Name}' belongs to another layer.", nameof(value));
            defaultState = value;
            controller.Changed();
        }
    }

    /// <summary>Adds a state; names are unique within the layer.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip = null, float speed = 1f)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A state needs a name.", nameof(name));
        if (FindState(name) != null) throw new ArgumentException($"Layer '{Name}' already has a state '{name}'.", nameof(name));
        var s = new AnimatorState(controller, this, name, clip, float.IsFinite(speed) ? speed : 1f);
        states.Add(s);
        controller.Changed();
        return s;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in states)
        {
            if (s.Name == name) return s;
        }
        return null;
    }

    /// <summary>Adds a transition between two states of this layer, by name.</summary>
    public AnimatorTransition AddTransition(string from, string to) => Require(from).AddTransition(Require(to));

    /// <summary>Adds a transition taken from whatever state plays.</summary>
    public AnimatorTransition AddAnyStateTransition(string to)
    {
        var t = new AnimatorTransition(controller, Require(to));
        anyStateTransitions.Add(t);
        controller.Changed();
        return t;
    }

    private AnimatorState Require(string name) =>
        FindState(name) ?? throw new ArgumentException($"Layer '{Name}' has no state '{name}'.", nameof(name));

    public override string ToString() => Name;
}
