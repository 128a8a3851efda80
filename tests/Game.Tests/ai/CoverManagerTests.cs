/*
 * Exercises how CoverManager picks a cover point: the nearest vacant one under 50 m, or the
 * nearest vacant one that also faces a given threat. The tests of that choice open a Host, make a
 * manager and place points around the origin; StartGame then registers the points standing at that
 * moment, so queries before it find nothing. The taken flag lives on the point and is read at
 * query time.
 */
namespace Game.Tests.AI;

public sealed class CoverManagerTests
{
    private static readonly Quaternion North = Quaternion.Identity;

    private static CoverManager Manager() => new SceneObject("Managers").AddComponent<CoverManager>();

    /// <summary>A point at a bearing from the origin (degrees clockwise from north, +z) and distance, facing the given way.</summary>
    private static CoverPoint At(string name, float bearing, float distance, float facing = 0f)
    {
        // Bearings turn from +z towards +x, so 90 degrees at distance 10 gives (10, 0, 0). The
        // facing is a separate yaw, which lets a point lie in one direction and look in another.
        float b = bearing * MathF.PI / 180f;
        var cover = CoverPoint.Create(new Vector3(MathF.Sin(b), 0f, MathF.Cos(b)) * distance, Mathx.Euler(0f, facing, 0f), CoverPoint.Type.Crouch);
        cover.Owner.Name = name;
        return cover;
    }

    private static Vector3 Bearing(float degrees, float up = 0f)
    {
        float b = degrees * MathF.PI / 180f;
        return new Vector3(MathF.Sin(b), up, MathF.Cos(b));
    }

    [Theory]
    // name:distance[:taken], in scene order; the expected winner or "-" for none
    [InlineData("A:10 B:10", "A")]
    [InlineData("A:12 B:10 C:11", "B")]
    [InlineData("A:50", "-")]
    [InlineData("A:49.9", "A")]
    [InlineData("A:50 B:60", "-")]
    [InlineData("A:5:taken B:20", "B")]
    [InlineData("A:5:taken", "-")]
    public void ClosestVacantTakesTheNearestFreePointUnderFiftyMetres(string layout, string expected)
    {
        using var host = new Host();
        var manager = Manager();
        int i = 0;
        foreach (var entry in layout.Split(' '))
        {
            var parts = entry.Split(':');
            // Entries fan out at 0, 40 and 80 degrees. The first has a sine of exactly 0 and a
            // cosine of exactly 1, so "A:50" lies at exactly 50 m and shows that the limit itself
            // is excluded.
            var cover = At(parts[0], 40f * i++, float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
            cover.taken = parts.Length > 2;
        }
        manager.StartGame();

        Assert.Equal(expected, manager.ClosestVacant(Vector3.Zero)?.Owner.Name ?? "-");
    }

    [Fact]
    public void TakenPointIsOfferedAgainOnceFreedAndNothingBeforeTheMatchStarts()
    {
        using var host = new Host();
        var manager = Manager();
        var near = At("near", 0f, 5f);
        At("far", 90f, 20f);
        Assert.Null(manager.ClosestVacant(Vector3.Zero));
        Assert.Null(manager.ClosestVacantCoveringDirection(Vector3.Zero, Vector3.UnitZ));

        manager.StartGame();
        near.taken = true;
        Assert.Equal("far", manager.ClosestVacant(Vector3.Zero)!.Owner.Name);
        near.taken = false;
        Assert.Same(near, manager.ClosestVacant(Vector3.Zero));

        // Points made after the match start are not in the registry; points destroyed since are skipped.
        At("late", 0f, 1f);
        World.DestroyImmediate(near.Owner);
        // Had "late" been registered it would win at 1 m, and "near" would win at 5 m, so "far" at
        // 20 m proves both are left out.
        Assert.Equal("far", manager.ClosestVacant(Vector3.Zero)!.Owner.Name);
    }

    [Theory]
    // threat bearing from north, vertical part and length of the threat direction given
    [InlineData(0f, 0f, 1f, true)]
    [InlineData(25f, 0f, 1f, true)]
    [InlineData(-25f, 0f, 1f, true)]
    [InlineData(29.9f, 0f, 1f, true)]
    [InlineData(35f, 0f, 1f, false)]
    [InlineData(180f, 0f, 1f, false)]
    [InlineData(25f, 0.8f, 1f, true)] // steep, but covered once flattened
    [InlineData(35f, 0f, 2f, false)] // a long vector is normalised first
    public void CoveringDirectionAcceptsThreatsWithinThirtyDegreesOfTheFacing(float threatBearing, float up, float length, bool covers)
    {
        using var host = new Host();
        var manager = Manager();
        var cover = At("north", 90f, 10f, facing: 0f);
        manager.StartGame();
        // Without flattening, 25 degrees with up 0.8 has a dot product with north of about 0.71,
        // below cos 30 = 0.87, and would be refused. Without normalising, 35 degrees at length 2
        // gives 1.64 and would wrongly pass.
        var direction = Vector3.Normalize(Bearing(threatBearing, up)) * length;

        Assert.Equal(covers, manager.ClosestVacantCoveringDirection(Vector3.Zero, direction) != null);
        Assert.Equal(covers, cover.CoversDirection(Bearing(threatBearing)));
    }

    [Fact]
    public void CoveringDirectionPassesOverNearerPointsFacingElsewhere()
    {
        using var host = new Host();
        var manager = Manager();
        At("faces east", 0f, 3f, facing: 90f);
        var taken = At("taken, faces north", 0f, 4f, facing: 0f);
        taken.taken = true;
        At("faces north", 180f, 30f, facing: 10f);
        At("faces north, too far", 0f, 55f, facing: 0f);
        manager.StartGame();

        // The points at 3, 4 and 55 m drop out as facing east, taken and too far, which leaves the
        // one at 30 m, 10 degrees off the threat.
        Assert.Equal("faces north", manager.ClosestVacantCoveringDirection(Vector3.Zero, Vector3.UnitZ)?.Owner.Name);
        Assert.Equal("faces east", manager.ClosestVacantCoveringDirection(Vector3.Zero, new Vector3(5f, 3f, 0f))?.Owner.Name);
        // Straight up flattens to nothing, just like the zero vector below, so there is no
        // direction to cover and no point is returned.
        Assert.Null(manager.ClosestVacantCoveringDirection(Vector3.Zero, Vector3.UnitY));
        Assert.Null(manager.ClosestVacantCoveringDirection(Vector3.Zero, Vector3.Zero));
        Assert.Null(manager.ClosestVacantCoveringDirection(new Vector3(float.NaN, 0f, 0f), Vector3.UnitZ));
    }

    [Fact]
    public void ManagerIsTheLevelsInstanceWhileItLives()
    {
        using var host = new Host();
        var manager = Manager();
        Assert.Same(manager, CoverManager.instance);
        World.DestroyImmediate(manager.Owner);
        Assert.Null(CoverManager.instance);
    }
}
