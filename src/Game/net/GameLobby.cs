namespace Game.Net;

/// <summary>The battle-session template's second component; a fixed point for the template, with no behaviour.</summary>
public sealed class GameLobby : Behaviour
{
}
