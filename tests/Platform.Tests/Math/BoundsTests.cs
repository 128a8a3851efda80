/*
 * Checks an axis-aligned box type: its derived corners, point and box overlap, ray entry,
 * distance, and growth. The queries run against one shared box whose sides differ in length and
 * whose centre is off the origin, so a mixed-up axis or a forgotten centre changes the results.
 * Faces count as part of the box throughout.
 */
using System.Numerics;

namespace Platform.Tests.Math;

public class BoundsTests
{
    // The box from (-1, -1, -1) to (3, 1, 1).
    private static readonly Bounds Box = new(new Vector3(1, 0, 0), new Vector3(4, 2, 2));

    [Fact]
    public void Size_min_and_max_follow_centre_and_extents()
    {
        Assert.Equal(new Vector3(2, 1, 1), Box.Extents);
        Assert.Equal(new Vector3(4, 2, 2), Box.Size);
        Assert.Equal(new Vector3(-1, -1, -1), Box.Min);
        Assert.Equal(new Vector3(3, 1, 1), Box.Max);
        Assert.Equal(Box, Bounds.FromMinMax(new Vector3(-1, -1, -1), new Vector3(3, 1, 1)));

        Bounds b = Box;
        // Setting Max holds Min still and moves the centre: x now runs from -1 to 5, so its centre
        // is 2.
        b.Max = new Vector3(5, 1, 1);
        Assert.Equal(new Vector3(-1, -1, -1), b.Min);
        Assert.Equal(new Vector3(2, 0, 0), b.Center);
    }

    /// <summary>
    /// Points exactly on a face or corner are inside; 0.001 beyond is already outside.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, true)]
    [InlineData(3, 1, 1, true)]
    [InlineData(-1, -1, -1, true)]
    [InlineData(3, 0, 0, true)]
    [InlineData(3.001f, 0, 0, false)]
    [InlineData(0, 1.001f, 0, false)]
    [InlineData(0, 0, -1.001f, false)]
    public void Contains_includes_the_faces(float x, float y, float z, bool expected)
    {
        Assert.Equal(expected, Box.Contains(new Vector3(x, y, z)));
    }

    [Theory]
    // Straight at the -x face from outside.
    [InlineData(-5, 0, 0, 1, 0, 0, true, 4)]
    // A slanted ray: direction is normalised, so the distance is in world units.
    [InlineData(-4, 0, -3, 4, 0, 3, true, 3.75f)]
    // From behind the +x face, looking back at the box.
    [InlineData(10, 0.5f, 0.5f, -2, 0, 0, true, 7)]
    // Pointing away.
    [InlineData(-5, 0, 0, -1, 0, 0, false, 0)]
    // Passing beside.
    [InlineData(-5, 2, 0, 1, 0, 0, false, 0)]
    // Parallel to the y faces, between them, and outside them.
    [InlineData(-5, 0.99f, 0, 1, 0, 0, true, 4)]
    [InlineData(-5, 1.01f, 0, 1, 0, 0, false, 0)]
    // Grazing an edge counts.
    [InlineData(-5, 1, 1, 1, 0, 0, true, 4)]
    // Starting inside meets the box at once.
    [InlineData(0, 0, 0, 0, 0, 1, true, 0)]
    [InlineData(0, 0, 0, 0, 0, 0, true, 0)]
    // No direction from outside never meets it.
    [InlineData(-5, 0, 0, 0, 0, 0, false, 0)]
    // Diagonal miss: crosses the x slab only after leaving the y slab.
    [InlineData(-3, 3, 0, 1, 0, 0.1f, false, 0)]
    [InlineData(-3, 3, 0, 1, -1, 0, true, 2.8284271f)]
    public void IntersectRay_reports_whether_and_where_the_ray_enters(float ox, float oy, float oz, float dx, float dy, float dz,
        bool hits, float distance)
    {
        // In the slanted case (4, 0, 3) has length 5 and becomes (0.8, 0, 0.6). The ray reaches
        // the x slab after 3 / 0.8 = 3.75 and the z slab after 2 / 0.6 = 3.33; the later one is
        // the entry.
        var ray = new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz));
        Assert.Equal(hits, Box.IntersectRay(ray, out float d));
        // Checked for misses too, where the distance must be 0.
        MathAssert.Near(distance, d, 1e-4f);
        Assert.Equal(hits, Box.IntersectRay(ray));
        // The reported point must lie within a thousandth of a unit of the box, as the limit is on
        // the squared distance.
        if (hits && distance > 0) Assert.True(Box.SqrDistance(ray.GetPoint(d)) < 1e-6f);
    }

    /// <summary>
    /// A point inside is its own closest point at distance 0. From (5, 4, 0) the nearest is (3, 1,
    /// 0), giving 2 * 2 + 3 * 3 = 13.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0, 0)]
    [InlineData(5, 0, 0, 3, 0, 0, 4)]
    [InlineData(5, 4, 0, 3, 1, 0, 13)]
    [InlineData(-2, -2, -2, -1, -1, -1, 3)]
    public void ClosestPoint_and_SqrDistance_measure_to_the_surface_from_outside(float x, float y, float z,
        float cx, float cy, float cz, float sqrDistance)
    {
        var p = new Vector3(x, y, z);
        Assert.Equal(new Vector3(cx, cy, cz), Box.ClosestPoint(p));
        MathAssert.Near(sqrDistance, Box.SqrDistance(p));
    }

    [Fact]
    public void Encapsulate_grows_just_enough()
    {
        // A box of zero size still holds its centre, so growth starts from the origin and not from
        // nothing.
        var b = new Bounds(Vector3.Zero, Vector3.Zero);
        b.Encapsulate(new Vector3(2, -1, 0));
        b.Encapsulate(new Vector3(-1, 3, 0));
        Assert.Equal(new Vector3(-1, -1, 0), b.Min);
        Assert.Equal(new Vector3(2, 3, 0), b.Max);

        // A point already inside must not change the box.
        b.Encapsulate(new Vector3(0, 0, 0));
        Assert.Equal(new Vector3(2, 3, 0), b.Max);

        // This box spans -1 to 1 in x and y and 4 to 6 in z, so only the upper z limit moves.
        b.Encapsulate(new Bounds(new Vector3(0, 0, 5), new Vector3(2, 2, 2)));
        Assert.Equal(new Vector3(-1, -1, 0), b.Min);
        Assert.Equal(new Vector3(2, 3, 6), b.Max);
    }

    [Fact]
    public void Expand_grows_the_size_by_the_amount()
    {
        Bounds b = Box;
        // The amount is added to the whole size, so each face moves out by half of it, here 1.
        b.Expand(2f);
        Assert.Equal(new Vector3(6, 4, 4), b.Size);
        Assert.Equal(Box.Center, b.Center);
        // Negative amounts shrink: y goes from 4 to 0, leaving a flat box.
        b.Expand(new Vector3(0, -4, 0));
        Assert.Equal(new Vector3(6, 0, 4), b.Size);
    }

    /// <summary>
    /// A box of size 2 centred at x = 4 starts at 3 and just touches; at 4.01 it starts at 3.01 and
    /// misses. The last case encloses the shared box completely.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 1, 1, 1, true)]
    [InlineData(4, 0, 0, 2, 2, 2, true)]
    [InlineData(4.01f, 0, 0, 2, 2, 2, false)]
    [InlineData(1, 5, 0, 2, 2, 2, false)]
    [InlineData(1, 0, 0, 10, 10, 10, true)]
    public void Intersects_counts_touching_boxes(float x, float y, float z, float sx, float sy, float sz, bool expected)
    {
        var other = new Bounds(new Vector3(x, y, z), new Vector3(sx, sy, sz));
        Assert.Equal(expected, Box.Intersects(other));
        // Overlap must not depend on which box is asked.
        Assert.Equal(expected, other.Intersects(Box));
    }
}
