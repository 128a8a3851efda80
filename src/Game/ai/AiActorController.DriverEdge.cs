namespace Game.AI;

// The bot drivers' rule for the level's own edge, the kill zone round a built-in level: a car's
// driver slows for the end of a way that ends near it. On every other way he drives as fast as
// its bends allow to its end, as designed.
public partial class AiActorController
{
    /// <summary>
    /// A car's driver drives a way that ends within this of the level's bounds so that the car
    /// stops at its end. The vehicle mesh ends 20 m inside the bounds; a jeep arriving at the
    /// drivers' top speed (16.5 m/s) brakes to a halt in 18 m on the flat and in 35 m down a 20
    /// degree slope. A tank needs no slowing: it follows a way at some 5 m/s and halts from its
    /// top speed (10 m/s) in 4 m.
    /// </summary>
    public const float DRIVER_EDGE_MARGIN = 60f;

    /// <summary>
    /// The deceleration a bot driver plans with as a way that ends by the edge runs out, well
    /// under what the brakes give: his speed is held to what stops him by the way's end.
    /// </summary>
    public const float CAR_END_OF_WAY_DECELERATION = 3f;

    /// <summary>Whether the way being followed ends within the drivers' margin of the level's edge.</summary>
    private bool WayEndsNearTheEdge() =>
        path != null && path.VectorPath.Count > 0 && !LevelBounds.IsWellInside(path.VectorPath[^1], DRIVER_EDGE_MARGIN);

    /// <summary>
    /// The speed that still stops the vehicle by the end of a way that ends by the edge; no limit
    /// on any other way. Left to roll on past its way's end, a vehicle would cross the edge.
    /// </summary>
    private float EdgeSpeedLimit(Vector3 position) =>
        WayEndsNearTheEdge() ? MathF.Sqrt(2f * CAR_END_OF_WAY_DECELERATION * RemainingWayLength(position)) : float.PositiveInfinity;

    /// <summary>How far the path still runs from a position: to the current waypoint, then along the rest.</summary>
    private float RemainingWayLength(Vector3 position)
    {
        if (path == null || path.VectorPath.Count == 0) return 0f;
        var points = path.VectorPath;
        int i = Math.Clamp(waypoint, 0, points.Count - 1);
        float length = Vector3.Distance(position, points[i]);
        for (; i + 1 < points.Count; i++) length += Vector3.Distance(points[i], points[i + 1]);
        return length;
    }
}
