namespace Game.Foundation;

/// <summary>Process-wide caches: the blood-drop pool and the main camera looked up at most once per frame.</summary>
public static class GlobalCache
{
    public static GameOjbectPoolLite bloodParticle { get; private set; } = new(30);

    static GlobalCache() => Host.ProcessReset += () => bloodParticle = new GameOjbectPoolLite(30);

    /// <summary>The waiting copies belong to the old scene, so they go when a scene has loaded.</summary>
    public static void CleanWhenLevelChanged() => bloodParticle.Clean();
}
