namespace Game.Player;

/// <summary>Turns itself about the vertical by the yaw between two transforms, every <see cref="DelayFrame"/> + 1 frames.</summary>
public sealed class DeltaYawGui : Behaviour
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
        Transform.LocalEulerAngles = new Vector3(0f, YawBetween(a, b), 0f) + offset;
    }

    /// <summary>The yaw of a's rotation relative to b's, in degrees.</summary>
    public static float YawBetween(Transform a, Transform b) =>
        Mathx.EulerAngles(a.Rotation * Quaternion.Inverse(b.Rotation)).Y;
}
