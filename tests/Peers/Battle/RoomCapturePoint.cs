using System.Numerics;

namespace Peers.Battle;

/// <summary>A capture point as tests read it: owner team (-1 neutral) and progress.</summary>
public sealed record RoomCaptureState(int Id, Vector3 Position, int Owner, float Value);

/// <summary>One capture point of a <see cref="BattleRoom"/>; guarded by the room's lock.</summary>
internal sealed class RoomCapturePoint
{
    public RoomCapturePoint(int id, Vector3 position, int owner)
    {
        Id = id;
        Position = position;
        Owner = owner;
    }

    public int Id { get; }
    public Vector3 Position { get; }
    public int Owner { get; set; }

    /// <summary>Progress towards <see cref="ProgressTeam"/> (0 to the room's full capture).</summary>
    public float Value { get; set; }
    public int ProgressTeam { get; set; } = -1;

    public RoomCaptureState Snapshot() => new(Id, Position, Owner, Value);
}
