/*
 * Checks the geometry helpers of SMath against results worked out by hand: projection onto lines
 * and segments, ground bearings, crossings of 2D segments and turns between two angles. Theories
 * feed rows of inputs and expected results to one assertion method, while facts cover single
 * cases. The helpers are called directly, without a Host, so the tests share no state and can run
 * in any order.
 */
namespace Game.Tests.Foundation;

public sealed class SMathTests
{
    private const float Tolerance = 1e-5f;

    public static TheoryData<Vector3, Vector3> SegmentPoints => new()
    {
        // Beyond b, behind a, beside the middle, and on a degenerate segment.
        { new Vector3(5f, 1f, 0f), new Vector3(2f, 0f, 0f) },
        { new Vector3(-3f, -1f, 0f), new Vector3(0f, 0f, 0f) },
        { new Vector3(0.5f, 4f, -2f), new Vector3(0.5f, 0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(SegmentPoints))]
    public void TheClosestPointOfASegmentStaysOnTheSegment(Vector3 point, Vector3 expected)
    {
        // The segment runs from x = 0 to x = 2, and the projection is held to that range: x = 5
        // gives t = 2.5, cut to 1, and x = -3 gives a negative t, raised to 0.
        var closest = SMath.LineSegmentVsPointClosest(Vector3.Zero, new Vector3(2f, 0f, 0f), point);

        Assert.Equal(expected, closest);
    }

    [Fact]
    public void TheClosestPointOfTheInfiniteLineMayLieBeyondItsEnds()
    {
        var origin = new Vector3(1f, 0f, 0f);
        var direction = new Vector3(0f, 0f, 2f);

        // T counts multiples of the direction vector, not units of length: the offset (3, 1, 6)
        // dotted with (0, 0, 2) is 12, and 12 over the squared length 4 is 3.
        Assert.Equal(3f, SMath.LineVsPointClosestT(origin, direction, new Vector3(4f, 1f, 6f)), Tolerance);
        // Here t is -8 / 4 = -2, which a segment would clamp to 0 but the line keeps.
        Assert.Equal(new Vector3(1f, 0f, -4f), SMath.LineVsPointClosest(origin, direction, new Vector3(9f, 9f, -4f)));
    }

    [Fact]
    public void ADegenerateSegmentYieldsItsStartInsteadOfNan()
    {
        var a = new Vector3(1f, 2f, 3f);

        // A zero target has squared length 0, so a bare division would be 0 / 0, and NaN would
        // spread into the closest point below.
        Assert.Equal(0f, SMath.ProjectScalar(new Vector3(1f, 1f, 1f), Vector3.Zero));
        Assert.Equal(a, SMath.LineSegmentVsPointClosest(a, a, new Vector3(7f, 7f, 7f)));
    }

    [Fact]
    public void BothProjectionFormsMeasureInUnitsOfTheTarget()
    {
        var a = new Vector3(2f, 0f, 0f);
        var onto = new Vector3(4f, 0f, 0f);

        // 8 / 16 = 0.5: the result is a fraction of the target, not the projected length 2.
        Assert.Equal(0.5f, SMath.ProjectScalar(a, onto));
        Assert.Equal(0.5f, a.ProjectionScalar(onto));
    }

    [Theory]
    [InlineData(0f, 5f, 1f, 90f)]
    [InlineData(3f, 0f, 0f, 0f)]
    [InlineData(-1f, 2f, 0f, 180f)]
    [InlineData(0f, 0f, -2f, -90f)]
    public void BearingIsMeasuredInTheGroundPlaneFromXTowardsZ(float x, float y, float z, float degrees)
    {
        // Height is ignored, so (0, 5, 1) still gives 90 degrees; the last argument is a number of
        // decimal places, not a tolerance.
        Assert.Equal(degrees, SMath.Bearing(new Vector3(x, y, z)), 3);
    }

    /// <summary>
    /// The last column is the out value, which has to be zero when there is no crossing.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, bool, Vector2> Segments => new()
    {
        { new(0f, 0f), new(2f, 2f), new(0f, 2f), new(2f, 0f), true, new(1f, 1f) },
        // Touching at an end point counts as crossing.
        { new(0f, 0f), new(2f, 0f), new(2f, -1f), new(2f, 1f), true, new(2f, 0f) },
        { new(0f, 0f), new(1f, 0f), new(2f, -1f), new(2f, 1f), false, Vector2.Zero },
        // Parallel, and collinear and overlapping: never an intersection.
        { new(0f, 0f), new(2f, 0f), new(0f, 1f), new(2f, 1f), false, Vector2.Zero },
        { new(0f, 0f), new(2f, 0f), new(1f, 0f), new(3f, 0f), false, Vector2.Zero },
    };

    [Theory]
    [MemberData(nameof(Segments))]
    public void SegmentsIntersectOnlyWhereBothCross(Vector2 p, Vector2 p2, Vector2 q, Vector2 q2, bool crosses, Vector2 expected)
    {
        bool result = SMath.V2D.LineSegementsIntersect(p, p2, q, q2, out var intersection);

        Assert.Equal(crosses, result);
        Assert.Equal(expected.X, intersection.X, Tolerance);
        Assert.Equal(expected.Y, intersection.Y, Tolerance);
    }

    [Theory]
    [InlineData(3f, -3f, 0.2831853f)]
    [InlineData(0f, 1f, 1f)]
    [InlineData(1f, 0f, 5.2831855f)]
    [InlineData(2f, 2f, 0f)]
    [InlineData(-3f, 3f, 6f)]
    public void RadiansFromToIsTheCounterClockwiseTurnInZeroToTwoPi(float origin, float target, float expected)
    {
        // Negative differences gain a full turn: from 3 to -3 is -6, and -6 + 6.2831853 =
        // 0.2831853.
        Assert.Equal(expected, SMath.V2D.RadiansFromTo(origin, target), Tolerance);
    }

    [Fact]
    public void RadiansFromToTurnsBetweenGroundDirections()
    {
        float east = new Vector3(1f, 0f, 0f).ToVector2XZ().AtanAngle();
        // Dropping y turns (0, 9, 1) into the flat vector (0, 1), whose angle is a quarter turn
        // whatever the height.
        float north = new Vector3(0f, 9f, 1f).ToVector2XZ().AtanAngle();

        Assert.Equal(MathF.PI / 2f, SMath.V2D.RadiansFromTo(east, north), Tolerance);
        Assert.Equal(3f * MathF.PI / 2f, SMath.V2D.RadiansFromTo(north, east), Tolerance);
    }
}
