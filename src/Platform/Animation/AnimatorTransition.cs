namespace Platform;

/// <summary>
/// A change of state taken when all its conditions hold and, with an exit time, once the
/// current state has played that far (normalized: 1 is the end of its clip). Triggers among
/// its conditions are used up when it is taken. A transition with neither conditions nor an
/// exit time waits for the end of the clip.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly AnimatorController controller;
    private readonly List<AnimatorCondition> conditions = new();
    private float? exitTime;
    private bool canTransitionToSelf;

    internal AnimatorTransition(AnimatorController controller, AnimatorState destination)
    {
        this.controller = controller;
        Destination = destination;
    }

    public AnimatorState Destination { get; }

    public IReadOnlyList<AnimatorCondition> Conditions => conditions;

    /// <summary>Normalized time of the current state from which the transition may be taken; null for none.</summary>
    public float? ExitTime => exitTime;

    /// <summary>For transitions from any state: whether it may restart the state it leads to.</summary>
    public bool CanTransitionToSelf => canTransitionToSelf;

    /// <summary>Needs the bool to be true or the trigger to be set.</summary>
    public AnimatorTransition When(string parameter) => Add(new AnimatorCondition(parameter, AnimatorConditionMode.If));

    public AnimatorTransition WhenNot(string parameter) => Add(new AnimatorCondition(parameter, AnimatorConditionMode.IfNot));

    public AnimatorTransition WhenGreater(string parameter, float threshold) =>
        Add(new AnimatorCondition(parameter, AnimatorConditionMode.Greater, threshold));

    public AnimatorTransition WhenLess(string parameter, float threshold) =>
        Add(new AnimatorCondition(parameter, AnimatorConditionMode.Less, threshold));

    public AnimatorTransition WhenEquals(string parameter, int value) =>
        Add(new AnimatorCondition(parameter, AnimatorConditionMode.Equals, value));

    public AnimatorTransition WhenNotEqual(string parameter, int value) =>
        Add(new AnimatorCondition(parameter, AnimatorConditionMode.NotEqual, value));

    /// <summary>Waits until the current state has played to that normalized time (1 = its end).</summary>
    public AnimatorTransition AfterExitTime(float normalizedTime = 1f)
    {
        exitTime = float.IsFinite(normalizedTime) ? MathF.Max(0f, normalizedTime) : 1f;
        controller.Changed();
        return this;
    }

    public AnimatorTransition AllowTransitionToSelf(bool allow = true)
    {
        canTransitionToSelf = allow;
        controller.Changed();
        return this;
    }

    public AnimatorTransition Add(AnimatorCondition condition)
    {
        conditions.Add(condition);
        controller.Changed();
        return this;
    }
}
