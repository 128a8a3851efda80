/*
 * Hands out made-up room grants and keeps them, so that Admits can later check a room and token
 * pair; one lock covers the counters and the list.
 */
namespace Peers.Rpc;

/// <summary>A room registry that only remembers the rooms it opened, for tests without a battle server.</summary>
public sealed class InMemoryRoomRegistry : IRoomRegistry
{
    private readonly object gate = new();
    private readonly List<RoomGrant> rooms = new();
    private int nextRoom;
    private int nextToken = 7000;

    public InMemoryRoomRegistry(string ip = "127.0.0.1", int port = 1)
    {
        Ip = ip;
        Port = port;
    }

    public string Ip { get; }

    public int Port { get; }

    public IReadOnlyList<RoomGrant> Rooms
    {
        get
        {
            lock (gate) return rooms.ToArray();
        }
    }

    public RoomGrant OpenRoom(int players)
    {
        lock (gate)
        {
            // Two players get 7001 and 7002, the next room starts at 7003; ToArray draws the
            // numbers once, not on each enumeration.
            var tokens = Enumerable.Range(0, players).Select(_ => ++nextToken).ToArray();
            // The first room has Vid 0 and Rid 100.
            var grant = new RoomGrant(Ip, Port, nextRoom, 100 + nextRoom, tokens);
            nextRoom++;
            rooms.Add(grant);
            return grant;
        }
    }

    public bool Admits(int rid, int token)
    {
        lock (gate) return rooms.Any(r => r.Rid == rid && r.Tokens.Contains(token));
    }
}
