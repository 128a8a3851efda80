namespace Game.Foundation;

/// <summary>A plain object with one lazily created instance per class.</summary>
public class Singleton<T> where T : class, new()
{
    private static T? _ins;

    static Singleton() => Host.ProcessReset += () => _ins = null;

    public static T ins => GetInstance();

    public static T GetInstance() => _ins ??= new T();

    public static void DestroyInstance() => _ins = null;

    public static T Create() => new();
}
