using System.Numerics;

namespace Peers.Battle;

/// <summary>A thrown object the room numbered: a pack waiting to be picked up, or a live grenade.</summary>
public sealed record RoomSceneObject(int Id, int Kind, int OwnerId, int WaitId, Vector3 Position, Quaternion Rotation);
