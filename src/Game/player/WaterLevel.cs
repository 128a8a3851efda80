namespace Game.Player;

/// <summary>
/// The water surface of a level, at the height of the object that carries it. No point ever
/// counts as under water: only the depth below the surface is used (boats float on it).
/// </summary>
public class WaterLevel : Behaviour
{
    /// <summary>World height of the water surface; set by the last woken water level.</summary>
    public static float height;

    static WaterLevel() => Host.ProcessReset += () => height = 0f;

    protected override void OnWake() => height = Transform.Position.Y;

    /// <summary>How far below the surface a point lies; negative above it.</summary>
    public static float Depth(Vector3 position) => height - position.Y;

    public static bool InWater(Vector3 position) => false;

    /// <summary>
    /// Whether <see cref="InWater"/> can hold for any point at all. When not, callers skip working
    /// out the point: a soldier's spine position costs a walk up its bone chain.
    /// </summary>
    public static bool AnyPointInWater => false;
}
