namespace Game.Content;

/// <summary>A pooled blood drop: a small dark red blob that flies and falls.</summary>
public static class BloodDropTemplate
{
    public static readonly Color DropColor = new(0.45f, 0.02f, 0.02f);

    public static SceneObject Build()
    {
        var drop = new SceneObject("Blood Drop");
        var renderer = drop.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material("Particles/Blood", "Blood Drop") { Color = DropColor };
        renderer.LocalBounds = new Bounds(Vector3.Zero, new Vector3(0.06f, 0.06f, 0.06f));
        drop.AddComponent<BloodParticle>();
        return drop;
    }
}
