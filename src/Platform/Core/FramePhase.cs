namespace Platform;

/// <summary>Points in the frame where engine modules run their own work.</summary>
public enum FramePhase
{
    /// <summary>Start of the frame, before anything else: input and messages from other threads.</summary>
    Input,

    /// <summary>Inside each physics step, after the components' physics-step callbacks.</summary>
    PhysicsSimulate,

    /// <summary>After each simulation step: collision and trigger callbacks.</summary>
    PhysicsAfterStep,

    /// <summary>After the after-updates callbacks: animation evaluation and its events.</summary>
    Animation,

    /// <summary>After animation: tweens.</summary>
    Tween,

    /// <summary>Before the components' immediate-mode GUI pass.</summary>
    GuiBegin,

    /// <summary>After the components' immediate-mode GUI pass.</summary>
    GuiEnd,

    /// <summary>After the end-of-frame routines, before deferred destroys.</summary>
    EndOfFrame,

    // Aliases come last so that they do not shift the values above.

    /// <summary>The immediate-mode GUI pass: the same point as <see cref="GuiBegin"/>.</summary>
    Gui = GuiBegin,
}

/// <summary>Per-host state of an engine module, created by <see cref="Host.Module{T}"/>.</summary>
public interface IHostModule
{
    void Attach(Host host);
}
