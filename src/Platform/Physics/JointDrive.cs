namespace Platform;

/// <summary>A spring drive: stiffness (N·m per radian), damping (N·m·s per radian) and the largest torque it may use.</summary>
public struct JointDrive
{
    public JointDrive(float spring, float damper, float maxForce = float.MaxValue)
    {
        Spring = spring;
        Damper = damper;
        MaxForce = maxForce;
    }

    public float Spring;
    public float Damper;
    public float MaxForce;
}
