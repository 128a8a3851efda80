namespace Platform;

/// <summary>Tyre grip along one direction: the friction coefficient at full grip and a stiffness factor on it.</summary>
[Serializable]
public struct WheelFriction
{
    public WheelFriction(float grip, float stiffness)
    {
        Grip = grip;
        Stiffness = stiffness;
    }

    public static WheelFriction Default => new(1f, 1f);

    /// <summary>Friction coefficient: the largest force is grip × stiffness × the wheel's load.</summary>
    public float Grip;

    public float Stiffness;
}
