using System.Numerics;
using Peers.Battle;

namespace Net.Tests.Net.Room;

/// <summary>The battle double with one room and wire players joined to it, UDP registered and spawned.</summary>
public sealed class RoomFixture : IDisposable
{
    public const string RoomId = "room-7";
    public const int Token = 4242;

    public RoomFixture(int players, BattleRoomOptions? options = null, bool spawn = true)
    {
        Server = new BattleDouble();
        Room = Server.CreateRoom(RoomId, Token, options ?? new BattleRoomOptions { RespawnDelay = TimeSpan.FromMilliseconds(200) });
        for (int i = 0; i < players; i++) Add(spawn);
    }

    public BattleDouble Server { get; }

    public BattleRoom Room { get; }

    public List<WirePlayer> Players { get; } = new();

    public WirePlayer this[int index] => Players[index];

    /// <summary>One more player, joined and heard on UDP (and spawned unless told not to).</summary>
    public WirePlayer Add(bool spawn = true)
    {
        var player = new WirePlayer(Server);
        Players.Add(player);
        Assert.True(player.Join(RoomId, Token), "the join was refused");
        Assert.True(player.WaitForUdp(), "the UDP greeting was not answered");
        if (spawn)
        {
            player.Spawn();
            Assert.True(Room.WaitUntil(r => r.Player(player.Id)?.Alive == true), "the spawn did not reach the room");
        }
        return player;
    }

    /// <summary>Sends status until the room has the position, so that radius rules see it.</summary>
    public void Place(WirePlayer player, Vector3 at)
    {
        for (int attempt = 0; attempt < 10; attempt++)
        {
            player.Move(at);
            if (Room.WaitUntil(r => r.Player(player.Id)?.Position == at, TimeSpan.FromMilliseconds(500))) return;
        }
        Assert.Fail($"the room did not see player {player.Id} at {at}");
    }

    public void Dispose()
    {
        foreach (var player in Players) player.Dispose();
        Server.Dispose();
    }
}
