namespace Game.AI;

/// <summary>A place where a bot can take cover.</summary>
public partial class CoverPoint : Behaviour
{
}
