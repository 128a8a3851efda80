/*
 * Pins that Ray stores a direction of unit length, so that GetPoint and the plane distance measure
 * in world units whatever length was passed in.
 */
using System.Numerics;

namespace Platform.Tests.Math;

public class RayTests
{
    [Theory]
    [InlineData(0, 0, 5, 0, 0, 1)]
    [InlineData(3, 0, 4, 0.6f, 0, 0.8f)]
    [InlineData(0, 0, 0, 0, 0, 0)]
    public void Direction_is_normalised_on_construction(float x, float y, float z, float ex, float ey, float ez)
    {
        // (3, 0, 4) has length 5 and becomes (0.6, 0, 0.8). A zero direction must stay zero
        // instead of turning into NaN, so GetPoint returns the origin.
        var ray = new Ray(new Vector3(1, 2, 3), new Vector3(x, y, z));
        MathAssert.Near(new Vector3(ex, ey, ez), ray.Direction, 1e-6f);
        MathAssert.Near(new Vector3(1, 2, 3) + new Vector3(ex, ey, ez) * 2, ray.GetPoint(2));
    }

    [Theory]
    [InlineData(0, 10, 0, 0, -1, 0, true, 10)]
    [InlineData(0, 10, 0, 0, -2, 2, true, 14.142136f)]
    [InlineData(0, 10, 0, 0, 1, 0, false, 0)]
    [InlineData(0, 10, 0, 1, 0, 0, false, 0)]
    [InlineData(0, -4, 0, 0, 1, 0, true, 4)]
    public void IntersectPlane_finds_the_ground_ahead_only(float ox, float oy, float oz, float dx, float dy, float dz, bool hits, float distance)
    {
        var ground = new Plane(Vector3.UnitY, 0f);
        var ray = new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz));
        // Falling 10 along (0, -2, 2) takes 10 / 0.7071 = 14.142. Parallel rays and planes behind
        // the origin give false with distance 0.
        Assert.Equal(hits, ray.IntersectPlane(ground, out float d));
        MathAssert.Near(distance, d);
    }
}
