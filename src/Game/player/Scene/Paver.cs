namespace Game.Player;

/// <summary>The roads laid out while building a level; it does nothing while the game runs.</summary>
public sealed class Paver : Behaviour
{
    public List<PaverRoad> roads = new();
}
