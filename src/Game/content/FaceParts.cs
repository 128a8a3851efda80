namespace Game.Content;

/// <summary>The soldier's face: eyes that blink and a mouth that talks, each a mesh with its own texture cells.</summary>
public static class FaceParts
{
    public const string EYES_NAME = "Eyes";
    public const string MOUTH_NAME = "Mouth";

    public static void AddEyes(SceneObject o, bool animated)
    {
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = SoldierLook.EyesMaterial;
        renderer.LocalBounds = new Bounds(Vector3.Zero, new Vector3(0.1f, 0.04f, 0.02f));
        if (animated) o.AddComponent<Eyes>();
    }

    public static void AddMouth(SceneObject o, bool animated)
    {
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = SoldierLook.MouthMaterial;
        renderer.LocalBounds = new Bounds(Vector3.Zero, new Vector3(0.06f, 0.03f, 0.02f));
        if (animated) o.AddComponent<Mouth>();
    }
}
