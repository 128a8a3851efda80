namespace Game.Net;

/// <summary>The second component of the battle-session template, beside <see cref="BattleServer"/>; it does nothing.</summary>
public sealed class GameLobby : Behaviour
{
}
