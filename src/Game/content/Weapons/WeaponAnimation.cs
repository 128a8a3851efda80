namespace Game.Content;

/// <summary>
/// The first-person animation graphs of the player's weapons. Their clips carry the events the
/// weapons wait for: the release of a throw (<c>SpawnThrowable</c>) and each shell pushed into a
/// shell-loaded gun (<c>NewShell</c>). Layer 1 holds the ready pose and gives way while drawing and
/// reloading. Bots' weapons lose their animator when a bot takes them.
/// </summary>
public static class WeaponAnimation
{
    public const string READY_LAYER = "Ready";

    /// <summary>Where in the throw the item leaves the hand.</summary>
    public const float THROW_RELEASE_TIME = 0.35f;

    public const float THROW_LENGTH = 0.6f;

    /// <summary>One shell pushed in per cycle of the shell clip.</summary>
    public const float SHELL_CYCLE = 0.5f;

    public const float SHELL_INSERT_TIME = 0.4f;

    private static readonly Dictionary<string, AnimatorController> controllers = new();

    static WeaponAnimation() => Host.ProcessReset += controllers.Clear;

    /// <summary>A gun: draw, fire, reload in one clip of the gun's reload time, aim and tuck.</summary>
    public static AnimatorController Gun(float reloadTime) => Cached($"Gun {reloadTime}", () =>
    {
        var c = Common("Gun");
        var layer = c.BaseLayer;
        layer.AddState("Reload", new AnimationClip("Reload", reloadTime).AddEvent(reloadTime, "MotionDone"));
        layer.AddAnyStateTransition("Reload").When("reload");
        layer.AddTransition("Reload", "Idle").AfterExitTime();
        return c;
    });

    /// <summary>A gun loaded shell by shell: the shell clip loops, one shell per cycle, until the gun says it is full.</summary>
    public static AnimatorController ShellGun() => Cached("Shell Gun", () =>
    {
        var c = Common("Shell Gun");
        c.AddTrigger("reloadDone");
        var layer = c.BaseLayer;
        layer.AddState("Reload Start", new AnimationClip("Reload Start", 0.2f));
        layer.AddState("Reload Shell", new AnimationClip("Reload Shell", SHELL_CYCLE, loop: true).AddEvent(SHELL_INSERT_TIME, "NewShell"));
        layer.AddState("Reload End", new AnimationClip("Reload End", 0.3f).AddEvent(0.3f, "MotionDone"));
        layer.AddAnyStateTransition("Reload Start").When("reload");
        layer.AddTransition("Reload Start", "Reload Shell").AfterExitTime();
        layer.AddTransition("Reload Shell", "Reload End").When("reloadDone");
        layer.AddTransition("Reload End", "Idle").AfterExitTime();
        return c;
    });

    /// <summary>A thrown item: the throw clip releases the item part way through.</summary>
    public static AnimatorController Throwable() => Cached("Throwable", () =>
    {
        var c = Common("Throwable");
        c.AddTrigger("throw");
        var layer = c.BaseLayer;
        layer.AddState("Throw", new AnimationClip("Throw", THROW_LENGTH)
            .AddEvent(THROW_RELEASE_TIME, "SpawnThrowable")
            .AddEvent(THROW_LENGTH, "MotionDone"));
        layer.AddAnyStateTransition("Throw").When("throw");
        layer.AddTransition("Throw", "Idle").AfterExitTime();
        return c;
    });

    /// <summary>A bomb on a stick: the thrust is timed by the weapon itself, the clip only shows it.</summary>
    public static AnimatorController Bomb() => Cached("Bomb", () =>
    {
        var c = Common("Bomb");
        c.AddTrigger("throw");
        var layer = c.BaseLayer;
        layer.AddState("Thrust", new AnimationClip("Thrust", 0.7f).AddEvent(0.7f, "MotionDone"));
        layer.AddAnyStateTransition("Thrust").When("throw");
        layer.AddTransition("Thrust", "Idle").AfterExitTime();
        return c;
    });

    /// <summary>A melee weapon; the sword also carries a soldier on its blade.</summary>
    public static AnimatorController Melee(bool sword) => Cached(sword ? "Sword" : "Melee", () =>
    {
        var c = Common(sword ? "Sword" : "Melee");
        if (sword)
        {
            c.AddBool("skewer");
            c.AddTrigger("stab");
            var layer = c.BaseLayer;
            layer.AddState("Stab", new AnimationClip("Stab", 0.3f));
            layer.AddState("Carry", new AnimationClip("Carry", 1f, loop: true));
            layer.AddAnyStateTransition("Stab").When("stab");
            layer.AddTransition("Stab", "Carry").AfterExitTime();
            layer.AddTransition("Carry", "Idle").WhenNot("skewer");
        }
        return c;
    });

    /// <summary>The parameters every weapon takes, with idle, draw and fire states and the ready layer.</summary>
    private static AnimatorController Common(string name)
    {
        var c = new AnimatorController(name);
        c.AddBool("tuck").AddBool("aim").AddBool("no ammo");
        c.AddTrigger("reload").AddTrigger("fire").AddTrigger("unholster");
        var layer = c.BaseLayer;
        layer.AddState("Idle", new AnimationClip("Idle", 1f, loop: true));
        layer.AddState("Unholster", new AnimationClip("Unholster", 0.5f));
        layer.AddState("Fire", new AnimationClip("Fire", 0.1f));
        layer.AddAnyStateTransition("Unholster").When("unholster");
        layer.AddTransition("Unholster", "Idle").AfterExitTime();
        layer.AddTransition("Idle", "Fire").When("fire");
        layer.AddTransition("Fire", "Idle").AfterExitTime();

        var ready = c.AddLayer(READY_LAYER, 1f);
        ready.AddState("Hip", new AnimationClip("Hip", 1f, loop: true));
        ready.AddState("Aim", new AnimationClip("Aim", 1f, loop: true));
        ready.AddState("Tuck", new AnimationClip("Tuck", 1f, loop: true));
        ready.AddTransition("Hip", "Aim").When("aim");
        ready.AddTransition("Aim", "Hip").WhenNot("aim");
        ready.AddTransition("Hip", "Tuck").When("tuck");
        ready.AddTransition("Tuck", "Hip").WhenNot("tuck");
        return c;
    }

    private static AnimatorController Cached(string key, Func<AnimatorController> build)
    {
        if (!controllers.TryGetValue(key, out var c)) controllers[key] = c = build();
        return c;
    }
}
