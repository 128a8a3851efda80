namespace Platform;

/// <summary>
/// The host's clocks, advanced once per frame. Inside a physics step <see cref="DeltaTime"/>
/// reads the fixed step, as physics-step code expects.
/// </summary>
public static class Clock
{
    private static double time;
    private static double unscaledTime;
    private static double fixedTime;
    private static double realTime;
    private static float deltaTime;
    private static float unscaledDeltaTime;
    private static float timeScale = 1f;
    private static float fixedDeltaTime = 1f / 30f;

    /// <summary>Scaled game time in seconds since start-up; stands still while the time scale is 0.</summary>
    public static float Time => InPhysicsStep ? (float)fixedTime : (float)time;

    /// <summary>Game time as a double, for code that must not lose precision over long runs.</summary>
    public static double TimeAsDouble => InPhysicsStep ? fixedTime : time;

    public static float DeltaTime => InPhysicsStep ? fixedDeltaTime : deltaTime;

    public static float UnscaledDeltaTime => unscaledDeltaTime;

    public static float UnscaledTime => (float)unscaledTime;

    /// <summary>Seconds since start-up on the host's real clock (simulated frames in fixed mode).</summary>
    public static float RealTime => (float)realTime;

    /// <summary>The real clock as a double, so long runs keep frame precision.</summary>
    internal static double RealTimeAsDouble => realTime;

    public static float FixedTime => (float)fixedTime;

    public static int FrameCount { get; private set; }

    public static bool InPhysicsStep { get; internal set; }

    public static float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f ? 0f : value;
    }

    public static float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set => fixedDeltaTime = value > 0f ? value : fixedDeltaTime;
    }

    internal static void Reset()
    {
        time = unscaledTime = fixedTime = realTime = 0;
        deltaTime = unscaledDeltaTime = 0;
        timeScale = 1f;
        fixedDeltaTime = 1f / 30f;
        FrameCount = 0;
        InPhysicsStep = false;
    }

    /// <summary>Starts a frame: unscaled seconds since the last one and the real clock now.</summary>
    internal static void BeginFrame(float unscaledDelta, double realNow)
    {
        FrameCount++;
        unscaledDeltaTime = unscaledDelta;
        unscaledTime += unscaledDelta;
        deltaTime = unscaledDelta * timeScale;
        time += deltaTime;
        realTime = realNow;
    }

    /// <summary>True while the fixed clock is behind the game clock by at least one step.</summary>
    internal static bool PhysicsStepDue => fixedTime + fixedDeltaTime <= time + 1e-7;

    internal static void AdvanceFixed() => fixedTime += fixedDeltaTime;

    /// <summary>Drops physics steps that could not be run in time, so a long hitch does not snowball.</summary>
    internal static void CatchUpFixed() => fixedTime = time;
}
