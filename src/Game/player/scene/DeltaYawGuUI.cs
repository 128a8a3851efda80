namespace Game.Player;

/// <summary>Turns a screen element in its plane by the yaw between two transforms, every <see cref="DelayFrame"/> + 1 frames.</summary>
public sealed class DeltaYawGuUI : Behaviour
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
        Transform.LocalEulerAngles = new Vector3(0f, 0f, DeltaYawGui.YawBetween(a, b)) + offset;
    }
}
