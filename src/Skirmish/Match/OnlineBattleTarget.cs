namespace Skirmish;

/// <summary>The battle server and match ticket of an online run: where to connect, the room and its token.</summary>
public sealed record OnlineBattleTarget(string Host, int Port, string Room, int Token);
