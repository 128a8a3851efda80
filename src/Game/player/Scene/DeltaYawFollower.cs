namespace Game.Player;

/// <summary>
/// Follows the yaw between two transforms, every <see cref="DelayFrame"/> + 1 frames; the kinds
/// differ in the axis they turn about.
/// </summary>
public abstract class DeltaYawFollower : Behaviour
{
    public Transform? a;
    public Transform? b;

    /// <summary>Extra Euler angles in degrees.</summary>
    public Vector3 offset;

    public int DelayFrame;

    [NonSerialized] public int frame;

    protected override void OnFrame()
    {
        if (frame < DelayFrame)
        {
            frame++;
            return;
        }
        frame = 0;
        if (a == null || b == null) return;
        Transform.LocalEulerAngles = Turned(YawBetween(a, b)) + offset;
    }

    /// <summary>The local Euler angles that show the yaw.</summary>
    protected abstract Vector3 Turned(float yaw);

    /// <summary>The yaw of a's rotation relative to b's, in degrees.</summary>
    public static float YawBetween(Transform a, Transform b) =>
        Mathx.EulerAngles(a.Rotation * Quaternion.Inverse(b.Rotation)).Y;
}
