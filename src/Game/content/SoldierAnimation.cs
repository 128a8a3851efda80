/*
 * Builds the one animator controller that the soldiers share, on first use, and drops it when the
 * process is reset. The base layer moves between standing, moving, seated and dead by the
 * parameters declared here, and three further layers hold one state each. SoldierTemplate gives
 * the controller to every animated body.
 */
namespace Game.Content;

/// <summary>The soldiers' animation graph: the parameters the soldier writes and its four layers.</summary>
public static class SoldierAnimation
{
    public const string AIM_LAYER = "Aim";
    public const string CROUCH_LAYER = "Crouch";
    public const string RAGDOLL_LAYER = "Ragdoll";

    private static AnimatorController? controller;

    /// <summary>
    /// Clears the cached controller on a reset, so the next read of Controller builds a new one.
    /// </summary>
    static SoldierAnimation() => Host.ProcessReset += () => controller = null;

    public static AnimatorController Controller => controller ??= Build();

    private static AnimatorController Build()
    {
        var c = new AnimatorController("Soldier");
        // Parameters are matched by their text, so a name changed here must change wherever it is
        // set or tested.
        foreach (var trigger in new[] { "reset", "hurt", "hail", "regroup", "move", "halt" }) c.AddTrigger(trigger);
        foreach (var flag in new[] { "dead", "seated", "moving", "sprinting", "crouched", "ragdolled", "falling", "onBack", "swim", "swim forward" })
            c.AddBool(flag);
        foreach (var value in new[] { "movement x", "movement y", "lean", "hurt x" }) c.AddFloat(value);
        c.AddInt("seated type");

        var baseLayer = c.BaseLayer;
        baseLayer.AddState("Stand");
        baseLayer.AddState("Move");
        baseLayer.AddState("Seated");
        baseLayer.AddState("Dead");
        baseLayer.AddTransition("Stand", "Move").When("moving");
        baseLayer.AddTransition("Move", "Stand").WhenNot("moving");
        baseLayer.AddAnyStateTransition("Seated").When("seated");
        baseLayer.AddTransition("Seated", "Stand").WhenNot("seated");
        // Death can interrupt any state, but only the reset trigger leads out of it. Clearing the
        // flag alone does not make the soldier stand up, and the flag must be off by then or this
        // transition applies again.
        baseLayer.AddAnyStateTransition("Dead").When("dead");
        baseLayer.AddTransition("Dead", "Stand").When("reset");

        c.AddLayer(AIM_LAYER, 1f).AddState("Aim");
        // Starts at weight 0, as does the ragdoll layer, so neither affects the pose until its
        // weight is raised; the aim layer has full weight from the start.
        c.AddLayer(CROUCH_LAYER, 0f).AddState("Crouch");
        c.AddLayer(RAGDOLL_LAYER, 0f).AddState("Lying");
        return c;
    }
}
