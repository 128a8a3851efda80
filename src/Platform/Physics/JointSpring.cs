namespace Platform;

/// <summary>A spring with damping; the target is an angle in degrees for hinges.</summary>
public struct JointSpring
{
    public JointSpring(float spring, float damper, float targetPosition = 0f)
    {
        Spring = spring;
        Damper = damper;
        TargetPosition = targetPosition;
    }

    public float Spring;
    public float Damper;
    public float TargetPosition;
}
