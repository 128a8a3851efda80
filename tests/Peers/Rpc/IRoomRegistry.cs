namespace Peers.Rpc;

/// <summary>Where a matched pair is sent: the battle server's address and a room with one token per player.</summary>
public sealed record RoomGrant(string Ip, int Port, int Vid, int Rid, IReadOnlyList<int> Tokens);

/// <summary>The battle server a match is sent to: it opens rooms and admits their tokens.</summary>
public interface IRoomRegistry
{
    RoomGrant OpenRoom(int players);
}
