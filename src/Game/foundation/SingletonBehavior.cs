namespace Game.Foundation;

/// <summary>
/// A component that is its class's single instance on a long-lived object: created on first
/// access (on an object named after the class) or placed in a scene; it survives scene loads.
/// </summary>
public abstract class SingletonBehavior<T> : Behaviour where T : Behaviour
{
    private static T? _instance;

    static SingletonBehavior() => Host.ProcessReset += () => _instance = null;

    public static T Instance => GetInstance();

    /// <summary>The registered instance, or none; unlike <see cref="Instance"/> it never creates one.</summary>
    public static T? Existing => _instance.Exists() ? _instance : null;

    public static T GetInstance()
    {
        if (!_instance.Exists())
        {
            var obj = new SceneObject(typeof(T).Name);
            _instance = (T)obj.AddComponent(typeof(T));
        }
        return _instance;
    }

    protected override void OnWake()
    {
        if (!_instance.Exists()) _instance = GetComponent<T>();
        World.KeepAcrossLoads(Owner);
    }
}
