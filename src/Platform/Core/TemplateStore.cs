namespace Platform;

/// <summary>Templates (objects built by code, never live) and other assets, by resource path.</summary>
internal sealed class TemplateStore
{
    private readonly Host host;
    private readonly Dictionary<string, Func<SceneObject>> builders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObject> built = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> assets = new(StringComparer.Ordinal);
    private readonly HashSet<string> building = new(StringComparer.Ordinal);

    public TemplateStore(Host host) => this.host = host;

    public void Register(string path, Func<SceneObject> build)
    {
        builders[path] = build;
        built.Remove(path);
    }

    public bool IsRegistered(string path) => builders.ContainsKey(path) || assets.ContainsKey(path);

    public SceneObject? Load(string path)
    {
        if (built.TryGetValue(path, out var t) && t.Exists()) return t;
        if (!builders.TryGetValue(path, out var build)) return null;
        if (!building.Add(path))
        {
            Log.Error($"Template '{path}' refers to itself while it is being built.");
            return null;
        }
        host.PushCreationTarget(null);
        try
        {
            var root = build();
            if (!root.IsTemplate)
                throw new InvalidOperationException($"Template '{path}' must be built with new objects, not scene objects.");
            built[path] = root;
            return root;
        }
        finally
        {
            host.PopCreationTarget();
            building.Remove(path);
        }
    }

    public void RegisterAsset(string path, object asset) => assets[path] = asset;

    public object? LoadAsset(string path) => assets.TryGetValue(path, out var a) ? a : null;
}

/// <summary>Registers templates built by code under resource paths.</summary>
public static class Templates
{
    /// <summary>The builder runs on first load, in template space: its objects are never woken or updated.</summary>
    public static void Register(string path, Func<SceneObject> build) => Host.RequireCurrent().Templates.Register(path, build);

    public static bool IsRegistered(string path) => Host.RequireCurrent().Templates.IsRegistered(path);

    /// <summary>Runs code in template space, e.g. to build a shared part for several templates.</summary>
    public static T Build<T>(Func<T> build)
    {
        var host = Host.RequireCurrent();
        host.PushCreationTarget(null);
        try
        {
            return build();
        }
        finally
        {
            host.PopCreationTarget();
        }
    }
}

/// <summary>Loads templates and assets by resource path.</summary>
public static class Resources
{
    public static SceneObject? Load(string path) => Host.RequireCurrent().Templates.Load(path);

    /// <summary>The template root's component of that type, read without instantiating.</summary>
    public static T? Load<T>(string path) where T : class
    {
        var store = Host.RequireCurrent().Templates;
        var root = store.Load(path);
        if (root != null) return root as T ?? root.GetComponent<T>();
        return store.LoadAsset(path) as T;
    }

    public static void RegisterAsset(string path, object asset) => Host.RequireCurrent().Templates.RegisterAsset(path, asset);

    public static T? LoadAsset<T>(string path) where T : class => Host.RequireCurrent().Templates.LoadAsset(path) as T;
}
