namespace Platform;

/// <summary>
/// The named places of the engine modules' frame work. Within a phase, hooks run in the order of
/// <see cref="HookOrder.Places"/>, never by which module happened to be used first.
/// </summary>
public enum HookPlace : byte
{
    FakeHttpAnswers,
    ScreenLayout,
    PointerEvents,
    PhysicsSync,
    BridgeCallbacks,
    HttpCompletions,
    PathDeliveries,
    DebugLinesClear,
    PostedActions,
    ReceivedMessages,
    PhysicsSimulation,
    PhysicsEvents,
    AnimationEvaluation,
    Particles,
    Tweens,
    GuiPassBegin,
    GuiPassEnd,
    TemplatePoolSettle,
    AudioStep,
}

/// <summary>The one ordered list of hook places, phase by phase.</summary>
public static class HookOrder
{
    /// <summary>Every place with its phase, in the order the frame runs them.</summary>
    public static readonly IReadOnlyList<(FramePhase Phase, HookPlace Place)> Places = new[]
    {
        // Fake answers first, so a request completed this frame is seen done by the HTTP module below.
        (FramePhase.Input, HookPlace.FakeHttpAnswers),
        // A new screen size is laid out before anything is hit-tested.
        (FramePhase.Input, HookPlace.ScreenLayout),
        (FramePhase.Input, HookPlace.PointerEvents),
        (FramePhase.Input, HookPlace.PhysicsSync),
        (FramePhase.Input, HookPlace.BridgeCallbacks),
        (FramePhase.Input, HookPlace.HttpCompletions),
        (FramePhase.Input, HookPlace.PathDeliveries),
        (FramePhase.Input, HookPlace.DebugLinesClear),
        // Work posted from other threads, then the servers' messages: every behaviour of the frame
        // sees the same server state.
        (FramePhase.Input, HookPlace.PostedActions),
        (FramePhase.Input, HookPlace.ReceivedMessages),
        (FramePhase.PhysicsSimulate, HookPlace.PhysicsSimulation),
        (FramePhase.PhysicsAfterStep, HookPlace.PhysicsEvents),
        (FramePhase.Animation, HookPlace.AnimationEvaluation),
        (FramePhase.Animation, HookPlace.Particles),
        (FramePhase.Tween, HookPlace.Tweens),
        (FramePhase.GuiBegin, HookPlace.GuiPassBegin),
        (FramePhase.GuiEnd, HookPlace.GuiPassEnd),
        (FramePhase.EndOfFrame, HookPlace.TemplatePoolSettle),
        (FramePhase.EndOfFrame, HookPlace.AudioStep),
    };

    private static readonly (FramePhase Phase, int Rank)[] byPlace = BuildIndex();

    /// <summary>The phase a place belongs to.</summary>
    public static FramePhase PhaseOf(HookPlace place) => byPlace[(int)place].Phase;

    /// <summary>The place's position in the list.</summary>
    public static int RankOf(HookPlace place) => byPlace[(int)place].Rank;

    private static (FramePhase, int)[] BuildIndex()
    {
        var index = new (FramePhase, int)[Enum.GetValues<HookPlace>().Length];
        var seen = new bool[index.Length];
        for (int i = 0; i < Places.Count; i++)
        {
            var (phase, place) = Places[i];
            if (seen[(int)place]) throw new InvalidOperationException("hook place listed twice: " + place);
            seen[(int)place] = true;
            index[(int)place] = (phase, i);
        }
        for (int i = 0; i < seen.Length; i++)
        {
            if (!seen[i]) throw new InvalidOperationException("hook place not listed: " + (HookPlace)i);
        }
        return index;
    }
}
