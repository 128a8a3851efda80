using Platform.Navigation;

namespace Game.Content;

/// <summary>
/// A level navigation file read and checked whole: the level it names, its data, and the graphs and
/// cover points the check read that data into.
/// </summary>
public sealed record LevelNavigationFile(string LevelName, LevelPathfindingData Data, NavGraph?[] Graphs, List<CoverPointRecord> CoverPoints)
{
    /// <summary>Puts it on a level's path-finding object, whose wake then uses what was read instead of reading the data again.</summary>
    public void ApplyTo(LevelPathfinding level) => level.UseRead(Data.GraphCache, Data.CoverPoints, Graphs, CoverPoints);
}
