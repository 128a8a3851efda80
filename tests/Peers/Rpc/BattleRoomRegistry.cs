using Peers.Battle;

namespace Peers.Rpc;

/// <summary>Sends matched players to rooms opened on a battle-server double: one token admits the room's players.</summary>
public sealed class BattleRoomRegistry : IRoomRegistry
{
    private readonly object gate = new();
    private readonly BattleDouble battle;
    private readonly BattleRoomOptions? options;
    private readonly List<BattleRoom> rooms = new();
    private int nextRoom = 300;
    private int nextToken = 9100;

    public BattleRoomRegistry(BattleDouble battle, BattleRoomOptions? options = null)
    {
        this.battle = battle;
        this.options = options;
    }

    public IReadOnlyList<BattleRoom> Rooms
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
            int rid = ++nextRoom;
            int token = ++nextToken;
            // The game joins with the room id of the announcement.
            rooms.Add(battle.CreateRoom(rid.ToString(System.Globalization.CultureInfo.InvariantCulture), token, options));
            return new RoomGrant(battle.Address, battle.TcpPort, rid - 300, rid, Enumerable.Repeat(token, players).ToArray());
        }
    }
}
