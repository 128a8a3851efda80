namespace Game;

/// <summary>A fixed point for scene templates, without fields or behaviour.</summary>
public sealed class GameTicker : Behaviour
{
}
