namespace Platform;

/// <summary>An angle range in degrees.</summary>
public struct JointLimits
{
    public JointLimits(float min, float max)
    {
        Min = min;
        Max = max;
    }

    public float Min;
    public float Max;
}
