using System.Numerics;

namespace Peers.Battle;

/// <summary>A vehicle of a room as tests read it: seats map seat index to player id.</summary>
public sealed record RoomVehicleState(int Id, int SpawnerId, int Kind, int Health, Vector3 Position, Quaternion Rotation, IReadOnlyDictionary<int, int> Seats);

/// <summary>One synced vehicle of a <see cref="BattleRoom"/>; guarded by the room's lock.</summary>
internal sealed class RoomVehicle
{
    public RoomVehicle(int id, RoomSpawner spawner, int health)
    {
        Id = id;
        Spawner = spawner;
        Kind = spawner.Kind;
        Health = health;
        Position = spawner.Position;
        Rotation = spawner.Rotation;
    }

    public int Id { get; }
    public RoomSpawner Spawner { get; }
    public int Kind { get; }
    public int Health { get; set; }
    public Vector3 Position { get; set; }
    public Quaternion Rotation { get; set; }

    /// <summary>The last tank fields: turret Euler angles and cannon (short floats) as they came.</summary>
    public short[] Turret { get; } = new short[4];

    public Quaternion SecondTurret { get; set; } = Quaternion.Identity;
    public Quaternion SecondTurretChild { get; set; } = Quaternion.Identity;

    /// <summary>Seat index to player id.</summary>
    public SortedDictionary<int, int> Seats { get; } = new();

    public int Driver => Seats.TryGetValue(0, out var id) ? id : 0;

    public RoomVehicleState Snapshot() => new(Id, Spawner.Id, Kind, Health, Position, Rotation, new Dictionary<int, int>(Seats));
}

/// <summary>A vehicle spawner a client uploaded, numbered by the room.</summary>
internal sealed record RoomSpawner(int Id, int Kind, Vector3 Position, Quaternion Rotation);
