namespace Game.Ai;

/// <summary>A place where a bot can take cover.</summary>
public partial class CoverPoint : Behaviour
{
}
