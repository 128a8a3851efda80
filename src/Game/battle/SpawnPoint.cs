namespace Game.Battle;

/// <summary>A place where soldiers enter the battle.</summary>
public partial class SpawnPoint : Behaviour
{
    /// <summary>0 blue, 1 red, -1 unowned.</summary>
    public int owner = -1;
}
