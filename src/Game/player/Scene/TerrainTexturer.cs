namespace Game.Player;

/// <summary>The settings of the terrain painter used while building a level; it does nothing while the game runs.</summary>
public sealed class TerrainTexturer : Behaviour
{
    public Curve? cliffTextureFalloff;
    public Texture? oceanFloor;
    public float oceanFloorHeight = 5f;
    public float oceanFloorSmear = 3f;
    public bool patchy;
    public Curve? patchiness;
    public float patchinessFrequency = 10f;
    public float detailAmount = 4f;
    public float rubbleAmount = 0.1f;
    public float otherDetailChance = 0.1f;
}
