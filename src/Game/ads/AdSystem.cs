namespace Game.Ads;

/// <summary>Makes the ad hub and its listener on one object that survives scene loads.</summary>
public static class AdSystem
{
    public const string OBJECT_NAME = "ADMgr";

    /// <summary>The hub, made with its listener when none exists.</summary>
    public static ADMgr EnsureHub()
    {
        if (ADMgr.Instance is { } hub) return hub;
        var obj = new SceneObject(OBJECT_NAME);
        hub = obj.AddComponent<ADMgr>();
        if (ADMgrListener.Instance == null) obj.AddComponent<ADMgrListener>();
        return hub;
    }
}
