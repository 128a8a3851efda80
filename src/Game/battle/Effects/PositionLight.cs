namespace Game.Battle;

/// <summary>Marks where an effect's light sits; it has no behaviour of its own.</summary>
public sealed class PositionLight : Behaviour
{
}
