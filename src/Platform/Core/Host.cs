using System.Collections.Concurrent;
using System.Diagnostics;

namespace Platform;

/// <summary>
/// The headless engine: one host is one process run of the game. It owns the objects, scenes,
/// templates, clocks and modules, and steps frames in a fixed order.
/// </summary>
public sealed class Host : IDisposable
{
    private static Host? current;

    private readonly Dictionary<Type, object> modules = new();
    private readonly List<IDisposable> disposableModules = new();
    // The modules again, by each module type's number: the per-frame lookups index instead of hashing a type.
    private object?[] moduleSlots = new object?[16];
    private readonly List<(FramePhase Phase, int Rank, long Seq, System.Action Callback)> hooks = new();
    private System.Action[][] hooksByPhase = Array.Empty<System.Action[]>();
    private long hookSeq;
    private readonly ConcurrentQueue<System.Action> posted = new();
    private readonly List<(EngineObject Obj, double Due)> destroyQueue = new();
    private readonly List<EngineObject> destroyScratch = new();
    private readonly Stack<Scene?> creationTargets = new();
    private readonly Stopwatch wall = Stopwatch.StartNew();
    private readonly string? ownedDataFolder;
    private double lastFrameWall;
    private bool disposed;

    public Host(HostOptions? options = null)
    {
        Options = options ?? new HostOptions();
        if (current != null && !current.disposed) current.Dispose();
        current = this;
        MainThread = Environment.CurrentManagedThreadId;

        Clock.Reset();
        Clock.FixedDeltaTime = Options.FixedFrameSeconds;
        Rng.Seed(Options.Seed);
        Log.ResetListeners();
        Log.Echo = Options.EchoLog;
        Log.EchoLevel = Options.EchoLevel;

        if (Options.PersistentDataPath == null)
        {
            ownedDataFolder = Path.Combine(Path.GetTempPath(), "battle-host-" + Guid.NewGuid().ToString("N"));
            PersistentDataPath = ownedDataFolder;
        }
        else
        {
            PersistentDataPath = Options.PersistentDataPath;
        }
        ReadOnlyDataPath = Options.ReadOnlyDataPath ?? PersistentDataPath;

        Lifecycle = new Lifecycle(this);
        Routines = new RoutineRunner();
        Calls = new DelayedCalls();
        Objects = new ObjectRegistry();
        Scenes = new SceneDirector(this);
        Templates = new TemplateStore(this);
        Prefs = new PreferenceStore(Path.Combine(PersistentDataPath, Platform.Prefs.FileName), Options.StoredFileStreams);
        AddHook(HookPlace.PostedActions, RunPosted);

        ProcessReset?.Invoke();
    }

    /// <summary>Raised when a new host (a new process run) starts: class-wide state must start fresh.</summary>
    public static event System.Action? ProcessReset;

    public static Host? Current => current is { disposed: false } ? current : null;

    public HostOptions Options { get; }

    public int MainThread { get; }

    public string PersistentDataPath { get; }

    public string ReadOnlyDataPath { get; }

    internal Lifecycle Lifecycle { get; }

    internal RoutineRunner Routines { get; }

    internal DelayedCalls Calls { get; }

    internal ObjectRegistry Objects { get; }

    internal SceneDirector Scenes { get; }

    internal TemplateStore Templates { get; }

    internal PreferenceStore Prefs { get; }

    /// <summary>Where new objects go: the scene being built or the active scene; null while a template is built.</summary>
    internal Scene? CreationTarget => creationTargets.Count > 0 ? creationTargets.Peek() : Scenes.Active;

    public static Host RequireCurrent() =>
        Current ?? throw new InvalidOperationException("No host is running; create a Host first.");

    /// <summary>Per-host state of an engine module, created on first use; disposed with the host if it is disposable.</summary>
    public T Module<T>() where T : class, new()
    {
        int slot = ModuleSlot<T>.Index;
        var slots = moduleSlots;
        if ((uint)slot < (uint)slots.Length && slots[slot] is T found) return found;
        return AddModule<T>(slot);
    }

    private T AddModule<T>(int slot) where T : class, new()
    {
        if (modules.TryGetValue(typeof(T), out var existing)) return (T)existing;
        var module = new T();
        modules[typeof(T)] = module;
        if (slot >= moduleSlots.Length) Array.Resize(ref moduleSlots, Math.Max(slot + 1, moduleSlots.Length * 2));
        moduleSlots[slot] = module;
        if (module is IDisposable d) disposableModules.Add(d);
        if (module is IHostModule hm) hm.Attach(this);
        return module;
    }

    private static int moduleTypeCount;

    /// <summary>A number for each module type, the same in every host.</summary>
    private static class ModuleSlot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref moduleTypeCount) - 1;
    }

    public bool HasModule<T>() where T : class => modules.ContainsKey(typeof(T));

    private WorkerPool? workers;

    /// <summary>The host's worker threads, started on first use (see <see cref="HostOptions.Workers"/>).</summary>
    public WorkerPool Workers => workers ??= new WorkerPool(Options.Workers);

    /// <summary>Runs the callback at its named place of the frame (see <see cref="HookOrder"/>).</summary>
    public void AddHook(HookPlace place, System.Action callback) =>
        AddHook(HookOrder.PhaseOf(place), HookOrder.RankOf(place), callback);

    /// <summary>
    /// Runs the callback in the phase after every named place of it, in the order such hooks were
    /// added: for tools and tests, which have no place of their own.
    /// </summary>
    public void AddHook(FramePhase phase, System.Action callback) => AddHook(phase, int.MaxValue, callback);

    private void AddHook(FramePhase phase, int rank, System.Action callback)
    {
        hooks.Add((phase, rank, hookSeq++, callback));
        RebuildHooks();
    }

    public void RemoveHook(HookPlace place, System.Action callback) => RemoveHook(HookOrder.PhaseOf(place), callback);

    public void RemoveHook(FramePhase phase, System.Action callback)
    {
        hooks.RemoveAll(h => h.Phase == phase && h.Callback == callback);
        RebuildHooks();
    }

    private void RebuildHooks()
    {
        var phases = Enum.GetValues<FramePhase>();
        var table = new System.Action[(int)phases.Max() + 1][];
        foreach (var p in phases)
        {
            table[(int)p] = hooks.Where(h => h.Phase == p).OrderBy(h => h.Rank).ThenBy(h => h.Seq)
                .Select(h => h.Callback).ToArray();
        }
        hooksByPhase = table;
    }

    private void RunHooks(FramePhase phase)
    {
        if (hooksByPhase.Length == 0) return;
        foreach (var h in hooksByPhase[(int)phase])
        {
            try
            {
                h();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    /// <summary>Runs an action on the main thread at the start of the next frame; safe from any thread.</summary>
    public void Post(System.Action action) => posted.Enqueue(action);

    private void RunPosted()
    {
        // Only what was queued before this point: an action that posts again runs next frame.
        for (int n = posted.Count; n > 0 && posted.TryDequeue(out var action); n--)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    internal void PushCreationTarget(Scene? scene) => creationTargets.Push(scene);

    internal void PopCreationTarget() => creationTargets.Pop();

    /// <summary>Steps whole frames.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Frame();
    }

    /// <summary>Steps as many frames as that many seconds of unscaled time take (wall time in real-time mode).</summary>
    public void RunFor(float seconds)
    {
        if (Options.Realtime)
        {
            double end = wall.Elapsed.TotalSeconds + seconds;
            while (wall.Elapsed.TotalSeconds < end) Frame();
            return;
        }
        int frames = (int)Math.Round(seconds / Options.FixedFrameSeconds);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Steps frames until the condition holds or the time runs out; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        double start = Options.Realtime ? wall.Elapsed.TotalSeconds : Clock.UnscaledTime;
        while (!condition())
        {
            double now = Options.Realtime ? wall.Elapsed.TotalSeconds : Clock.UnscaledTime;
            if (now - start >= maxSeconds - 1e-6) return false;
            Frame();
        }
        return true;
    }

    /// <summary>True while a frame is being stepped (false between frames, where tests and set-up code run).</summary>
    internal bool InFrame { get; private set; }

    private void Frame()
    {
        if (disposed) throw new ObjectDisposedException(nameof(Host));
        if (current != this) throw new InvalidOperationException("Only the current host can step.");
        InFrame = true;
        try
        {
            FrameSteps();
        }
        finally
        {
            InFrame = false;
        }
    }

    private void FrameSteps()
    {

        // 1. Clocks.
        float delta;
        double realNow;
        if (Options.Realtime)
        {
            double target = lastFrameWall + Options.FixedFrameSeconds;
            double now = wall.Elapsed.TotalSeconds;
            if (now < target)
            {
                Thread.Sleep(TimeSpan.FromSeconds(target - now));
                now = wall.Elapsed.TotalSeconds;
            }
            delta = (float)Math.Min(now - lastFrameWall, 1.0 / 3.0);
            lastFrameWall = now;
            realNow = now;
        }
        else
        {
            delta = Options.FixedFrameSeconds;
            realNow = Clock.RealTimeAsDouble + delta;
        }
        Clock.BeginFrame(delta, realNow);

        // 2. Input, work posted from other threads and the servers' messages, in their named places.
        RunHooks(FramePhase.Input);

        // 3. Physics steps.
        int steps = 0;
        while (Clock.PhysicsStepDue)
        {
            if (++steps > 10)
            {
                Clock.CatchUpFixed();
                break;
            }
            Clock.AdvanceFixed();
            Clock.InPhysicsStep = true;
            try
            {
                Lifecycle.RunPhysicsStep();
                RunHooks(FramePhase.PhysicsSimulate);
                RunHooks(FramePhase.PhysicsAfterStep);
                Routines.Resume(WaitKind.PhysicsStep);
            }
            finally
            {
                Clock.InPhysicsStep = false;
            }
        }

        // 4. Starts, then the per-frame step.
        Lifecycle.RunStarts();
        Lifecycle.RunFrame();

        // 5. Delayed calls, then routines.
        Calls.RunDue();
        Routines.Resume(WaitKind.NextFrame);

        // 6. After-updates.
        Lifecycle.RunLateFrame();

        // 7. Animation and tweens.
        RunHooks(FramePhase.Animation);
        RunHooks(FramePhase.Tween);

        // 8. Immediate-mode GUI.
        RunHooks(FramePhase.GuiBegin);
        Lifecycle.RunGui();
        RunHooks(FramePhase.GuiEnd);

        // 9. End of frame.
        Routines.Resume(WaitKind.EndOfFrame);
        RunHooks(FramePhase.EndOfFrame);

        // 10. Deferred destroys, then a requested scene load.
        RunDestroys();
        Scenes.ApplyPendingLoad();

        Routines.Compact();
        Lifecycle.Compact();
    }

    internal void QueueDestroy(EngineObject obj, float delay)
    {
        if (delay <= 0f)
        {
            if (obj.DestroyQueued) return;
            obj.DestroyQueued = true;
        }
        destroyQueue.Add((obj, Clock.TimeAsDouble + Math.Max(0f, delay)));
    }

    private void RunDestroys()
    {
        if (destroyQueue.Count == 0) return;
        double now = Clock.TimeAsDouble + 1e-6;
        // Destroy callbacks may queue more destroys; those wait for the next frame.
        destroyScratch.Clear();
        int kept = 0;
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            var entry = destroyQueue[i];
            if (entry.Due <= now) destroyScratch.Add(entry.Obj);
            else destroyQueue[kept++] = entry;
        }
        destroyQueue.RemoveRange(kept, destroyQueue.Count - kept);
        foreach (var obj in destroyScratch) DestroyNow(obj);
        destroyScratch.Clear();
    }

    internal void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        if (obj is SceneObject so) Lifecycle.DestroyObject(so);
        else if (obj is Component c) Lifecycle.DestroyComponent(c);
    }

    internal void MoveToSurvivors(SceneObject root) => Scenes.MoveToSurvivors(root);

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (current == this) current = null;
        foreach (var module in disposableModules)
        {
            try
            {
                module.Dispose();
            }
            catch (Exception e)
            {
                // One module's failure must not leave the others running.
                Log.Exception(e);
            }
        }
        Log.Echo = null;
        workers?.Dispose();
        RemoveTemporaryDataFolder();
    }

    /// <summary>
    /// Removes the data folder the host made for itself, if it made one; safe from any thread, for a
    /// program stopped by a signal that never reaches the host's dispose.
    /// </summary>
    public void RemoveTemporaryDataFolder()
    {
        if (ownedDataFolder == null) return;
        try
        {
            if (Directory.Exists(ownedDataFolder)) Directory.Delete(ownedDataFolder, true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
