namespace Game.Player;

/// <summary>Marks the first-person weapon parent of a test scene; it does nothing while the game runs.</summary>
public sealed class TestDisableFpsPlayerHand : Behaviour
{
    public SceneObject? weaponParent;
}
