namespace Platform;

/// <summary>A terrain's drawing settings: grass and detail density and reach, trees and foliage.</summary>
public sealed class Terrain : Behaviour
{
    [Persist] private float detailObjectDensity = 1f;
    [Persist] private float detailObjectDistance = 80f;
    [Persist] private float treeDistance = 5000f;
    [Persist] private bool drawTreesAndFoliage = true;
    [Persist] private bool drawInstanced;

    /// <summary>The first enabled terrain in creation order, or null.</summary>
    public static Terrain? ActiveTerrain
    {
        get
        {
            foreach (var t in World.FindAll<Terrain>())
            {
                if (t.IsActiveAndEnabled) return t;
            }
            return null;
        }
    }

    /// <summary>Density of grass and details, 0 to 1.</summary>
    public float DetailObjectDensity
    {
        get => detailObjectDensity;
        set => detailObjectDensity = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : detailObjectDensity;
    }

    /// <summary>How far away details are drawn, in world units.</summary>
    public float DetailObjectDistance
    {
        get => detailObjectDistance;
        set => detailObjectDistance = float.IsFinite(value) ? MathF.Max(0f, value) : detailObjectDistance;
    }

    public float TreeDistance
    {
        get => treeDistance;
        set => treeDistance = float.IsFinite(value) ? MathF.Max(0f, value) : treeDistance;
    }

    public bool DrawTreesAndFoliage
    {
        get => drawTreesAndFoliage;
        set => drawTreesAndFoliage = value;
    }

    public bool DrawInstanced
    {
        get => drawInstanced;
        set => drawInstanced = value;
    }
}
