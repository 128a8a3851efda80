namespace Game.Content;

/// <summary>What a level's path-finding object is saved with: its graphs (a navigation cache) and its cover points.</summary>
public sealed record LevelPathfindingData(byte[] GraphCache, byte[] CoverPoints)
{
    /// <summary>Puts the data on a level's path-finding object; takes effect when the object wakes.</summary>
    public void ApplyTo(LevelPathfinding level)
    {
        level.graphCache = GraphCache;
        level.coverPointData = CoverPoints;
    }
}
