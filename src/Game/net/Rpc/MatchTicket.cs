namespace Game.Net;

/// <summary>A battle the matchmaking server sent the player to: the battle server and the room.</summary>
public sealed record MatchTicket(string Ip, int Port, string RoomVid, string RoomRid, int Token);
