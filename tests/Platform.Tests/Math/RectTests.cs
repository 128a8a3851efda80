/*
 * Pins Rect as a half-open area: its min edges belong to it and its max edges do not. Containment
 * and overlap both follow that rule, also when the size is negative.
 */
using System.Numerics;

namespace Platform.Tests.Math;

public class RectTests
{
    [Fact]
    public void Corners_and_centre_follow_position_and_size()
    {
        var r = new Rect(10, 20, 100, 50);
        Assert.Equal(new Vector2(10, 20), r.Min);
        Assert.Equal(new Vector2(110, 70), r.Max);
        Assert.Equal(new Vector2(60, 45), r.Center);
        // Rebuilding from the corners must give the same position and size: 110 - 10 = 100 and 70
        // - 20 = 50.
        Assert.Equal(r, Rect.FromMinMax(new Vector2(10, 20), new Vector2(110, 70)));
    }

    [Theory]
    [InlineData(10, 20, true)]
    [InlineData(60, 45, true)]
    [InlineData(109.99f, 69.99f, true)]
    [InlineData(110, 45, false)]
    [InlineData(60, 70, false)]
    [InlineData(9.99f, 45, false)]
    public void Contains_takes_the_min_edges_but_not_the_max_edges(float x, float y, bool expected)
    {
        Assert.Equal(expected, new Rect(10, 20, 100, 50).Contains(new Vector2(x, y)));
    }

    [Fact]
    public void A_point_on_a_shared_edge_belongs_to_exactly_one_neighbour()
    {
        // x = 50 is the max edge of one and the min edge of the other, so a point there is never
        // claimed twice or missed.
        var left = new Rect(0, 0, 50, 50);
        var right = new Rect(50, 0, 50, 50);
        Assert.False(left.Contains(new Vector2(50, 10)));
        Assert.True(right.Contains(new Vector2(50, 10)));
    }

    [Fact]
    public void A_negative_size_extends_the_other_way()
    {
        // 100 - 40 = 60 and 100 - 20 = 80 become Min, and the given position becomes Max.
        var r = new Rect(100, 100, -40, -20);
        Assert.Equal(new Vector2(60, 80), r.Min);
        Assert.Equal(new Vector2(100, 100), r.Max);
        Assert.True(r.Contains(new Vector2(70, 90)));
        Assert.False(r.Contains(new Vector2(110, 90)));
    }

    [Theory]
    [InlineData(50, 25, 100, 50, true)]
    [InlineData(110, 20, 10, 10, false)]
    [InlineData(109, 69, 10, 10, true)]
    [InlineData(20, 30, 5, 5, true)]
    [InlineData(0, 0, 10, 20, false)]
    [InlineData(200, 200, -100, -140, true)]
    public void Overlaps_needs_shared_area_not_just_a_touching_edge(float x, float y, float w, float h, bool expected)
    {
        // The case at (109, 69) shares one unit square and counts, while the one at (110, 20) only
        // touches the right edge. The negative size spans 100 to 200 by 60 to 200 and so shares 10
        // by 10. Both call directions must agree.
        var r = new Rect(10, 20, 100, 50);
        var other = new Rect(x, y, w, h);
        Assert.Equal(expected, r.Overlaps(other));
        Assert.Equal(expected, other.Overlaps(r));
    }
}
