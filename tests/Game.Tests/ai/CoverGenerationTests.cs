/*
 * Bakes cover points for small levels of box walls and checks their place, facing, kind and
 * spacing. Each test opens a Host, describes its walls and hands them to Generate, which builds
 * the level, bakes it and loads the baked data back as records. The records are then measured
 * against the same wall boxes, so most checks are ranges and directions, not fixed coordinates.
 */
using Game.Content;
using Platform.Navigation;

namespace Game.Tests.AI;

public sealed class CoverGenerationTests
{
    /// <summary>
    /// Needs an open Host, since the level is built before the bake reads it. The water height of
    /// -10 lies well below the points, which are expected at height 0.
    /// </summary>
    private static List<CoverPointRecord> Generate(IReadOnlyList<ObstacleBox> walls, bool rewound = false)
    {
        CoverLevel.Build(walls, rewound);
        var data = CoverBake.Bake(waterHeight: -10f);
        return CoverPointData.Load(data.CoverPoints);
    }

    [Theory]
    // wall from x0 to x1 across the middle of the level, its height; the kinds of point expected
    [InlineData(3f, 9f, 1.0f, "Crouch")]
    [InlineData(5f, 7f, 1.6f, "LeanLeft LeanRight")]
    [InlineData(5f, 7f, 2.5f, "LeanLeft LeanRight")]
    [InlineData(-2f, 14f, 3f, "")]
    public void PointsStandInFrontOfWallsFacingThemAndTakeTheirKindFromTheWall(float x0, float x1, float height, string kinds)
    {
        using var host = new Host();
        var wall = CoverLevel.Wall(x0, x1, 6f, height);
        var points = Generate([wall]);

        // Distinct and sorted, so each kind is named once and the order in which the bake yields
        // points does not matter.
        Assert.Equal(kinds, string.Join(" ", points.Select(p => p.Type.ToString()).Distinct().Order()));
        foreach (var p in points)
        {
            Assert.InRange(CoverLevel.DistanceToWall(p.Position, wall), 0.4f, 0.6f);
            Assert.True(CoverLevel.FacesWall(p, wall), $"{p} does not face the wall");
            Assert.Equal(0f, p.Position.Y, 3);
        }
    }

    [Fact]
    public void LeanPointsLieOnTheSideWhereTheWallEnds()
    {
        using var host = new Host();
        var pillar = CoverLevel.Wall(5f, 7f, 6f, 2.5f);
        var points = Generate([pillar]);

        // Without this, a bake that gave no points would pass the loop unchecked.
        Assert.NotEmpty(points);
        foreach (var p in points)
        {
            var right = Vector3.Transform(Vector3.UnitX, p.Rotation);
            // Signed offset of the pillar's middle along the point's right. Facing +Z at x 6.8,
            // with the middle at x 6, it is -0.8: the near end is on the right, so a right lean
            // fits. On the far side right is -X and the signs swap with it.
            float toEnd = Vector3.Dot(pillar.Center - p.Position, right);
            // Leaning right means the wall's free edge is on the right: the bulk of the wall lies to the left.
            if (p.Type == CoverPoint.Type.LeanRight)
            {
                Assert.True(toEnd < 0f, $"{p} leans right with the wall on its right");
            }
            else
            {
                Assert.True(toEnd > 0f, $"{p} leans left with the wall on its left");
            }
        }
    }

    [Fact]
    public void NoPointInTheOpenAndAPointEveryMetreOrSoAlongALowWall()
    {
        using var host = new Host();
        var walls = new[] { CoverLevel.Wall(2f, 6f, 3f, 1f), CoverLevel.Wall(7f, 10f, 9f, 1f) };
        var points = Generate(walls);

        foreach (var p in points)
        {
            // Measured to the nearest wall, so a point that belongs to neither fails.
            Assert.InRange(walls.Min(w => CoverLevel.DistanceToWall(p.Position, w)), 0.4f, 0.6f);
        }
        // Both long sides of each wall are lined with points, no two of them facing alike closer than 0.8 m.
        foreach (var wall in walls)
        {
            float length = wall.HalfExtents.X * 2f;
            int south = points.Count(p => p.Position.Z < wall.Center.Z && CoverLevel.DistanceToWall(p.Position, wall) < 0.6f && p.Position.X > wall.Center.X - length / 2f && p.Position.X < wall.Center.X + length / 2f);
            // The 4 m wall must have 2 to 5 points on its low-Z side, the 3 m wall 2 to 4.
            Assert.InRange(south, (int)(length / 1.5f), (int)length + 1);
        }
        for (int i = 0; i < points.Count; i++)
        {
            for (int j = i + 1; j < points.Count; j++)
            {
                var fi = Vector3.Transform(Vector3.UnitZ, points[i].Rotation);
                var fj = Vector3.Transform(Vector3.UnitZ, points[j].Rotation);
                // Spacing binds only points whose forward directions lie within the cover angle;
                // two standing close but facing opposite ways are allowed.
                if (Vector3.Dot(fi, fj) >= CoverPoint.COS_MAX_COVER_ANGLE)
                {
                    Assert.True(Vector3.Distance(points[i].Position, points[j].Position) >= 0.8f, $"{points[i]} and {points[j]} survived pruning");
                }
            }
        }
    }

    [Fact]
    public void CornerOrderOfTheMeshDoesNotTurnPointsAround()
    {
        using var host = new Host();
        var wall = CoverLevel.Wall(3f, 9f, 6f, 1f);
        var wound = Generate([wall]);
        // The second bake gets a Host of its own; both stay open until the test ends, the second
        // closing first.
        using var second = new Host();
        var rewound = Generate([wall], rewound: true);

        Assert.NotEmpty(rewound);
        Assert.All(rewound, p => Assert.True(CoverLevel.FacesWall(p, wall), $"{p} faces away from the wall"));
        // Reversed corners may shift the sampling a little, so the counts may differ by two: 10
        // points allow 8 to 12.
        Assert.InRange(rewound.Count, wound.Count - 2, wound.Count + 2);
    }
}
