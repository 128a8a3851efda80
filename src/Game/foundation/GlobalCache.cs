namespace Game.Foundation;

/// <summary>Process-wide caches: the blood-drop pool and the main camera looked up at most once per frame.</summary>
public static class GlobalCache
{
    private static Camera? mainCamCache;
    private static int frameCount2 = -1;

    public static GameOjbectPoolLite bloodParticle { get; private set; } = new(30);

    /// <summary>How many times the camera was actually searched for; lets tests see the cache work.</summary>
    internal static int CameraLookups { get; private set; }

    static GlobalCache() => Host.ProcessReset += () =>
    {
        bloodParticle = new GameOjbectPoolLite(30);
        mainCamCache = null;
        frameCount2 = -1;
        CameraLookups = 0;
    };

    /// <summary>The main camera; searched again only in a new frame or when the cached one is gone.</summary>
    public static Camera? mainCameraCache
    {
        get
        {
            if (frameCount2 != Clock.FrameCount || !mainCamCache.Exists())
            {
                frameCount2 = Clock.FrameCount;
                mainCamCache = Camera.Main;
                CameraLookups++;
            }
            return mainCamCache;
        }
    }

    /// <summary>The waiting copies belong to the old scene, so they go when a scene has loaded.</summary>
    public static void CleanWhenLevelChanged() => bloodParticle.Clean();
}
