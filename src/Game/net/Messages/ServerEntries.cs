namespace Game.Net;

// The entries of the battle server's messages, as the reader hands them on after checking them.

/// <summary>A player in the room: its server id and team.</summary>
public readonly record struct RoomPlayerEntry(int Id, int Team);

/// <summary>One player's relayed state.</summary>
public readonly record struct PlayerStatusEntry(int Id, Vector3 Position, Vector3 Facing, Vector2 Stick, int Bits, int Slot);

/// <summary>The server's verdict on one hit.</summary>
public readonly record struct DamageVerdict(int DamageType, int VictimId, int AttackerId, float Damage, int Health, Vector3 Direction);

/// <summary>A respawn order.</summary>
public readonly record struct RespawnOrder(int Id, int Health, int Index);

/// <summary>The match score; <see cref="Winner"/> is the winner code, or -1 while the match goes on.</summary>
public readonly record struct ScoreState(int Blue, int Red, int Winner);

/// <summary>An id the server gave to the uploaded map object nearest to a position.</summary>
public readonly record struct NumberedPlace(int Id, Vector3 Position);

/// <summary>A capture point's owner and capture value.</summary>
public readonly record struct CaptureState(int Id, int Owner, float Capture);

/// <summary>A vehicle's relayed pose; the tank fields are set only for <see cref="IsTank"/>.</summary>
public readonly record struct VehiclePose(
    int Id, Vector3 Position, Quaternion Rotation, bool IsTank,
    Vector3 TurretEuler, float Cannon, Quaternion SecondTurret, Quaternion SecondTurretChild);

/// <summary>A spawner ordered to make a vehicle under the server's vehicle id.</summary>
public readonly record struct VehicleSpawnOrder(int SpawnerId, int VehicleId);

/// <summary>A thrown object the server registered.</summary>
public readonly record struct SceneObjectSpawn(int Id, int Kind, int WaitId, Vector3 Position, Quaternion Rotation);

/// <summary>A player seated in a vehicle.</summary>
public readonly record struct SeatEntry(int PlayerId, int Seat);

/// <summary>A replayed shot of a vehicle's mounted weapon.</summary>
public readonly record struct VehicleShot(int VehicleId, int Weapon, bool UseMuzzle, Vector3 Position, Quaternion Rotation, Vector3 Direction);

/// <summary>An explosion's victim and its new health.</summary>
public readonly record struct ExplosionVictim(int Id, int Health);
