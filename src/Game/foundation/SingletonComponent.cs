namespace Game.Foundation;

/// <summary>A component placed in a scene that registers itself as its class's instance; a duplicate removes its own object.</summary>
public abstract class SingletonComponent<T> : Behaviour where T : Behaviour
{
    private static T? instance;

    static SingletonComponent() => Host.ProcessReset += () => instance = null;

    public static T? Instance => instance.Exists() ? instance : null;

    protected override void OnWake()
    {
        if (instance.Exists())
        {
            World.DestroyImmediate(Owner);
            return;
        }
        instance = this as T;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
