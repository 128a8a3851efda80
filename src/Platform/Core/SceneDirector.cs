/*
 * Keeps a list of scenes built by code and swaps the active one for another on request. A request
 * only fills a single pending slot; ApplyPendingLoad later empties it once its frame has come, and
 * LoadNow then destroys the old roots, builds the new scene inside a lifecycle batch and tells the
 * subscribers. Roots moved to the survivors' scene are outside the active scene's list, so a load
 * passes them by. The static class forwards to the director of the current host, so registrations
 * and subscriptions belong to that host.
 */
namespace Platform;

/// <summary>The build list, the active scene, the survivors of loads and pending loads.</summary>
internal sealed class SceneDirector
{
    private readonly Host host;
    private readonly List<(string Name, Action<Scene> Build)> buildList = new();
    /// <summary>
    /// The one load waiting to be applied. NotBeforeFrame is 0 for a synchronous load, which
    /// therefore never waits on the frame check.
    /// </summary>
    private (int Index, AsyncOperation? Operation, int NotBeforeFrame)? pending;

    public SceneDirector(Host host)
    {
        this.host = host;
        Active = new Scene("Startup", -1);
        Survivors = new Scene("Survivors", -1);
    }

    public Scene Active { get; private set; }

    public Scene Survivors { get; }

    public event Action<Scene>? SceneLoaded;

    public int Count => buildList.Count;

    /// <summary>
    /// Registering a known name swaps its builder but keeps its index, so indices already handed
    /// out stay valid; a pending load, which stores only the index, will use the new builder.
    /// </summary>
    public int Register(string name, Action<Scene> build)
    {
        int existing = IndexOf(name);
        if (existing >= 0)
        {
            buildList[existing] = (name, build);
            return existing;
        }
        buildList.Add((name, build));
        return buildList.Count - 1;
    }

    public int IndexOf(string name) => buildList.FindIndex(s => s.Name == name);

    public string NameAt(int index) => index >= 0 && index < buildList.Count ? buildList[index].Name : "";

    public bool Request(int index, AsyncOperation? operation)
    {
        if (index < 0 || index >= buildList.Count)
        {
            Log.Error($"Scene with build index {index} couldn't be loaded because it is not in the build list.");
            return false;
        }
        // The newest request wins. The replaced one's operation is completed although its scene
        // never loads, so code waiting on it is not left hanging. A rejected index returns earlier
        // and leaves the pending load alone.
        pending?.Operation?.Complete();
        // A synchronous load lands at the end of the current (or, between frames, the next) frame;
        // an asynchronous one a frame after that, so its caller always sees it in progress first.
        int frameOfSyncLoad = host.InFrame ? Clock.FrameCount : Clock.FrameCount + 1;
        // Requested inside frame 10, an asynchronous load gets 11: the call in frame 10 only
        // reports 0.9, the one in frame 11 loads. Requested between frames 10 and 11, it gets 12.
        pending = (index, operation, operation == null ? 0 : frameOfSyncLoad + 1);
        return true;
    }

    public void ApplyPendingLoad()
    {
        if (pending is not { } p) return;
        if (Clock.FrameCount < p.NotBeforeFrame)
        {
            if (p.Operation != null) p.Operation.Progress = 0.9f;
            return;
        }
        // Emptied before loading, so a load requested by the builder or a subscriber stays pending
        // for a later call instead of being wiped.
        pending = null;
        LoadNow(p.Index);
        p.Operation?.Complete();
    }

    public void MoveToSurvivors(SceneObject root)
    {
        if (root.Scene == Survivors) return;
        root.Scene?.RemoveRoot(root);
        SetScene(root, Survivors);
        Survivors.AddRoot(root);
    }

    /// <summary>
    /// Every object stores its own scene, so the whole subtree has to be updated, not just the
    /// root.
    /// </summary>
    private static void SetScene(SceneObject obj, Scene scene)
    {
        obj.Scene = scene;
        for (int i = 0; i < obj.Transform.ChildCount; i++) SetScene(obj.Transform.GetChild(i).Owner, scene);
    }

    private void LoadNow(int index)
    {
        var old = Active;
        // Iterates over a copy, since the root list may shrink as roots are destroyed.
        foreach (var root in old.RootObjects.ToArray()) host.DestroyNow(root);
        old.IsLoaded = false;

        var (name, build) = buildList[index];
        var scene = new Scene(name, index);
        Active = scene;
        host.PushCreationTarget(scene);
        host.Lifecycle.BeginBatch();
        try
        {
            build(scene);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        finally
        {
            // Runs even when the builder throws, so neither the target nor the batch stays open;
            // the partly built scene remains active and is still announced.
            host.PopCreationTarget();
            host.Lifecycle.EndBatch();
        }
        var handlers = SceneLoaded;
        if (handlers == null) return;
        // Handlers are called one by one so that an exception in one doesn't keep the rest from
        // running.
        foreach (Action<Scene> h in handlers.GetInvocationList())
        {
            try
            {
                h(scene);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}

/// <summary>Scenes in the build list, loaded by name or index at the end of the frame.</summary>
public static class Scenes
{
    /// <summary>Adds a scene built by code; returns its build index.</summary>
    public static int Register(string name, Action<Scene> build) => Host.RequireCurrent().Scenes.Register(name, build);

    public static Scene Active => Host.RequireCurrent().Scenes.Active;

    public static int Count => Host.RequireCurrent().Scenes.Count;

    public static int IndexOf(string name) => Host.RequireCurrent().Scenes.IndexOf(name);

    public static string NameAt(int index) => Host.RequireCurrent().Scenes.NameAt(index);

    /// <summary>After the new scene's wakes and before its starts, in subscription order.</summary>
    public static event Action<Scene> SceneLoaded
    {
        add => Host.RequireCurrent().Scenes.SceneLoaded += value;
        remove
        {
            var h = Host.Current;
            if (h != null) h.Scenes.SceneLoaded -= value;
        }
    }

    public static void Load(string name)
    {
        int index = IndexOf(name);
        if (index < 0)
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it is not in the build list.");
            return;
        }
        Load(index);
    }

    public static void Load(int index) => Host.RequireCurrent().Scenes.Request(index, null);

    /// <summary>Loads over the next frames; the operation completes once the scene is in place.</summary>
    public static AsyncOperation LoadAsync(string name)
    {
        int index = IndexOf(name);
        if (index < 0)
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it is not in the build list.");
            var failed = new AsyncOperation();
            // An unknown name yields an already completed operation, not null, so callers can wait
            // on it either way.
            failed.Complete();
            return failed;
        }
        return LoadAsync(index);
    }

    public static AsyncOperation LoadAsync(int index)
    {
        var op = new AsyncOperation();
        if (!Host.RequireCurrent().Scenes.Request(index, op)) op.Complete();
        return op;
    }
}
