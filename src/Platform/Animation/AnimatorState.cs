namespace Platform;

/// <summary>A state of a controller layer: the clip it plays, at what speed, and where it may go next.</summary>
public sealed class AnimatorState
{
    private readonly AnimatorController controller;
    private readonly List<AnimatorTransition> transitions = new();
    private float speed;
    private string tag = "";

    internal AnimatorState(AnimatorController controller, AnimatorControllerLayer layer, string name, AnimationClip? clip, float speed)
    {
        this.controller = controller;
        Layer = layer;
        Name = name;
        Clip = clip;
        this.speed = speed;
    }

    public AnimatorControllerLayer Layer { get; }

    public string Name { get; }

    /// <summary>The clip played; a state without one counts as finished at once.</summary>
    public AnimationClip? Clip { get; }

    /// <summary>Playback speed of this state, multiplied with the animator's.</summary>
    public float Speed
    {
        get => speed;
        set
        {
            speed = float.IsFinite(value) ? value : 1f;
            controller.Changed();
        }
    }

    public string Tag
    {
        get => tag;
        set
        {
            tag = value ?? "";
            controller.Changed();
        }
    }

    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    /// <summary>Adds a transition to another state of the same layer, tried in the order added.</summary>
    public AnimatorTransition AddTransition(AnimatorState destination)
    {
        if (destination.Layer != Layer)
            throw new ArgumentException($"State '{destination.Name}' belongs to another layer than '{Name}'.", nameof(destination));
        var t = new AnimatorTransition(controller, destination);
        transitions.Add(t);
        controller.Changed();
        return t;
    }

    public override string ToString() => Name;
}
