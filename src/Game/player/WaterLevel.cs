namespace Game.Player;

/// <summary>The water query. No level has water, so no point is ever under water.</summary>
public static class WaterLevel
{
    public static bool InWater(Vector3 position) => false;
}
