namespace Game.Foundation;

/// <summary>Marks an object as a cell of a block grid; it carries no data and does nothing.</summary>
public sealed class CellBlock : Behaviour
{
}
