namespace Game.Player;

/// <summary>Turns itself about the vertical by the yaw between two transforms.</summary>
public sealed class DeltaYawGui : DeltaYawFollower
{
    protected override Vector3 Turned(float yaw) => new(0f, yaw, 0f);
}
