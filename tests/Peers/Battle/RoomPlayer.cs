using System.Numerics;

namespace Peers.Battle;

/// <summary>A player of a room as tests read it.</summary>
public sealed record RoomPlayerState(
    int Id, int Team, int Health, bool Alive, bool Spawned, bool Left, int Kills, int Deaths,
    Vector3 Position, int Bits, int Slot, bool UdpRegistered, int SeatVehicle, int Seat);

/// <summary>One player of a <see cref="BattleRoom"/>; guarded by the room's lock.</summary>
internal sealed class RoomPlayer
{
    public RoomPlayer(int id, int team, BattleDoubleClient client)
    {
        Id = id;
        Team = team;
        Client = client;
    }

    public int Id { get; }
    public int Team { get; }
    public BattleDoubleClient Client { get; }
    public System.Net.IPEndPoint? Udp { get; set; }
    public int UdpSession { get; set; }
    public int UdpToken { get; set; }
    public int Health { get; set; }
    public bool Alive { get; set; }
    public bool Spawned { get; set; }
    public bool Left { get; set; }
    public int Kills { get; set; }
    public int Deaths { get; set; }
    public DateTime? RespawnAt { get; set; }

    /// <summary>The last <c>player_status</c> fields after the id, relayed as they came.</summary>
    public byte[]? Status { get; set; }
    public Vector3 Position { get; set; }
    public int Bits { get; set; }
    public int Slot { get; set; }

    public RoomPlayerState Snapshot(RoomVehicle? seatedIn, int seat) => new(
        Id, Team, Health, Alive, Spawned, Left, Kills, Deaths, Position, Bits, Slot, Udp != null,
        seatedIn?.Id ?? 0, seatedIn == null ? -1 : seat);
}
