namespace Game.Player;

/// <summary>Turns a screen element in its plane by the yaw between two transforms.</summary>
public sealed class DeltaYawGuUI : DeltaYawFollower
{
    protected override Vector3 Turned(float yaw) => new(0f, 0f, yaw);
}
