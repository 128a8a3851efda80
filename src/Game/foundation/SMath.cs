namespace Game.Foundation;

/// <summary>Closest-point and bearing geometry. Angles are radians unless a name says degrees.</summary>
public static partial class SMath
{
    private const float DegreesPerRadian = 57.29578f;

    /// <summary>
    /// (a · onto) / |onto|². A zero <paramref name="onto"/> gives 0 rather than NaN, so a
    /// degenerate segment collapses onto its start instead of poisoning positions.
    /// </summary>
    public static float ProjectScalar(Vector3 a, Vector3 onto)
    {
        float lengthSquared = Vector3.Dot(onto, onto);
        return lengthSquared > 0f ? Vector3.Dot(a, onto) / lengthSquared : 0f;
    }

    /// <summary>Parameter of the line point closest to <paramref name="point"/>, in units of <paramref name="direction"/>.</summary>
    public static float LineVsPointClosestT(Vector3 origin, Vector3 direction, Vector3 point) =>
        ProjectScalar(point - origin, direction);

    public static Vector3 LineVsPointClosest(Vector3 origin, Vector3 direction, Vector3 point) =>
        origin + direction * LineVsPointClosestT(origin, direction, point);

    public static float LineSegmentVsPointClosestT(Vector3 a, Vector3 b, Vector3 point) =>
        Math.Clamp(LineVsPointClosestT(a, b - a, point), 0f, 1f);

    public static Vector3 LineSegmentVsPointClosest(Vector3 a, Vector3 b, Vector3 point) =>
        a + (b - a) * LineSegmentVsPointClosestT(a, b, point);

    /// <summary>Heading of a direction in the ground plane, from +x towards +z.</summary>
    public static float BearingRadian(Vector3 delta) => MathF.Atan2(delta.Z, delta.X);

    public static float Bearing(Vector3 delta) => BearingRadian(delta) * DegreesPerRadian;
}
