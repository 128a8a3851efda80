/*
 * Checks that navigation meshes and cover points of small levels come out the same from a partial
 * or tiled build as from a whole one, and that walls yield cover where expected. Meshes and points
 * are turned into sorted, rounded text before they are compared, so the order in which a build
 * numbers its triangles does not matter. The cover tests read shared state, World and
 * NavWorld.Current, so host and level must be made before anything is queried.
 */
using Platform.Navigation;

namespace Game.Tests.Levels;

public sealed class LevelNavigationTests
{
    /// <summary>Tiles meet at multiples of 32 cells; the boxes straddle those seams, one of them turned.</summary>
    [Fact]
    public void ATiledMeshHoldsExactlyTheTrianglesOfAOnePieceBuild()
    {
        // The second term is a ramp of 1.5 per unit of x: it reaches 7.5 at x = 45 and is gone at
        // x = 46, so the ground has a steep climb and a sharp drop besides its gentle waves.
        var ground = HeightField.FromSampler(new Vector3(-10f, 0f, -20f), 1f, 91, 71,
            (x, z) => 2f * MathF.Sin(x * 0.15f) * MathF.Cos(z * 0.11f) + (x > 40f && x < 46f ? (x - 40f) * 1.5f : 0f));
        // From the corner at (-10, -20) with a spacing of 1, seams fall at x = 22 and 54 and at z
        // = 12 and 44. The first box covers the crossing of x = 22 and z = 12; the second lies
        // along x = 54.
        var boxes = new List<ObstacleBox>
        {
            new(new Vector3(22f, 1f, 12f), new Vector3(3f, 2f, 6f)),
            new(new Vector3(-10f + 64f, 1f, 0f), new Vector3(1f, 2f, 20f)),
            new(new Vector3(30f, 1f, 30f), new Vector3(4f, 2f, 1f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f)),
        };

        var tiled = LevelNavMesh.Build(ground, boxes, NavigationSettings.Infantry);
        var whole = NavMeshBuilder.Build(ground, boxes, NavigationSettings.Infantry);

        Assert.Equal(Triangles(whole), Triangles(tiled));
        Assert.Equal(Links(whole), Links(tiled));
        Assert.Equal(whole.CharacterRadius, tiled.CharacterRadius);
        Assert.Equal(whole.CollisionMask, tiled.CollisionMask);
    }

    /// <summary>
    /// Duplicates stay in the list, so a triangle built twice fails the comparison too.
    /// </summary>
    private static List<string> Triangles(NavMeshGraph mesh) =>
        Enumerable.Range(0, mesh.NodeCount).Select(t => Key(mesh.GetTriangle(t))).Order(StringComparer.Ordinal).ToList();

    private static List<string> Links(NavMeshGraph mesh) =>
        Enumerable.Range(0, mesh.NodeCount).SelectMany(t =>
        {
            var node = mesh.GetTriangle(t);
            // A link is written by the corners of both ends, not by node index, since two builds
            // may number their nodes differently. Each direction is its own entry, so a link that
            // is missing one way shows.
            return Enumerable.Range(0, node.ConnectionCount).Select(i => Key(node) + " > " + Key((TriangleNode)node.GetConnection(i).Node));
        }).Order(StringComparer.Ordinal).ToList();

    /// <summary>
    /// Sorting the three corners makes the key independent of which corner a build puts first.
    /// </summary>
    private static string Key(TriangleNode t) =>
        string.Join(" ", Enumerable.Range(0, 3).Select(i => t.GetVertex(i)).Select(v => $"{v.X:0.00},{v.Y:0.00},{v.Z:0.00}").Order(StringComparer.Ordinal));

    [Theory]
    [InlineData(10f, 20f, 2f, 10.75f, 19.25f)]
    [InlineData(11f, 21f, 2f, 10.75f, 21.25f)]
    [InlineData(9.9f, 10.1f, 2f, 10.75f, 11.25f)]
    [InlineData(20f, 10f, 2f, 10.75f, 19.25f)]
    [InlineData(8f, 12f, 4f, 8.75f, 11.25f)]
    [InlineData(-7f, -3f, 2f, -7.25f, -2.75f)]
    [InlineData(3f, 3.2f, 1f, 2.75f, 3.25f)]
    public void BoxFacesMoveOntoTheGridWithTheClearance(float min, float max, float spacing, float snappedMin, float snappedMax)
    {
        var terrain = new LevelTerrain(100f, spacing, (_, _) => 0f);
        var (lo, hi) = terrain.SnapSpan(min, max, NavigationSettings.COVER_CLEARANCE);
        Assert.Equal(snappedMin, lo, 4);
        Assert.Equal(snappedMax, hi, 4);
    }

    /// <summary>
    /// The infantry mesh ends exactly the clearance before each face of a wall, so the cover search
    /// finds the low wall along its whole length on both sides (crouching behind it), and finds the
    /// tall wall only at its ends, where a soldier can lean out.
    /// </summary>
    [Fact]
    public void WallsGiveCoverAlongTheirLengthOrAtTheirEnds()
    {
        using var cache = new LevelCacheScope(useDisk: false);
        using var host = new Host();
        var level = SmallLevels.WallsAndMound(mound: false);
        var low = level.Obstacles[0];
        var tall = level.Obstacles[1];

        var mesh = LevelTestKit.Infantry;
        // The minimum over all corners fails the test both when a corner comes too near the wall
        // and when none reaches the clearance.
        float nearest = Enumerable.Range(0, mesh.NodeCount).SelectMany(t => Corners(mesh.GetTriangle(t))).Min(v => Gap(v, low));
        Assert.Equal(NavigationSettings.COVER_CLEARANCE, nearest, 3);

        var covers = World.FindAll<CoverPoint>();
        var byLow = covers.Where(c => Gap(c.Transform.Position, low) < 1f).ToList();
        Assert.All(byLow, c => Assert.Equal(CoverPoint.Type.Crouch, c.type));
        foreach (int side in new[] { -1, 1 })
        {
            var xs = byLow.Where(c => MathF.Sign(c.Transform.Position.Z - low.Center.Z) == side)
                .Select(c => c.Transform.Position.X).Order().ToList();
            // Checked before the ends are compared, since xs[0] needs at least one point.
            Assert.True(xs.Count >= 10, $"only {xs.Count} crouch points on side {side}");
            Assert.True(xs[0] < low.Center.X - low.HalfExtents.X + 2f && xs[^1] > low.Center.X + low.HalfExtents.X - 2f, "the points do not span the wall");
        }
        Assert.All(byLow, c => Assert.True(Vector3.Dot(c.Transform.Forward, Towards(c.Transform.Position, low)) > 0.99f, "a point does not face the wall"));

        var byTall = covers.Where(c => Gap(c.Transform.Position, tall) < 1f).ToList();
        Assert.NotEmpty(byTall);
        Assert.All(byTall, c =>
        {
            Assert.NotEqual(CoverPoint.Type.Crouch, c.type);
            // Distance along Z to the nearer end, negative past it: a half length of 5 and a point
            // 4.6 from the centre give 0.4.
            float fromEnd = tall.HalfExtents.Z - MathF.Abs(c.Transform.Position.Z - tall.Center.Z);
            Assert.True(fromEnd < 1f, $"a lean point {fromEnd:0.00} m from the wall's end");
        });
    }

    /// <summary>Searching only near boxes, at the mesh's edge and on steep ground finds what a search of the whole mesh finds.</summary>
    [Fact]
    public void TheBakeFindsTheCoverAndNodeDataOfAWholeMeshSearch()
    {
        using var cache = new LevelCacheScope(useDisk: false);
        using var host = new Host();
        var level = SmallLevels.WallsAndMound(mound: true);
        // Kept as text now, because the graphs are cleared and rebuilt below.
        var baked = Records(World.FindAll<CoverPoint>().Select(CoverPointRecord.Of));
        var nodes = NodeData(LevelTestKit.Infantry);
        var vehicleNodes = NodeData((NavMeshGraph)NavWorld.Current.GetGraph(CoverPlacer.VEHICLE_GRAPH)!);
        // Makes sure the mound gives crouch points at all; without them the comparison would say
        // nothing about steep ground.
        Assert.Contains(baked, r => r.StartsWith("Crouch", StringComparison.Ordinal) && r.Contains("mound", StringComparison.Ordinal));

        var full = new LevelGeometry(level.LevelTerrain!, level.Obstacles, float.NegativeInfinity);
        // The whole meshes the bake searches in part: tiled, and ending as far from the edge.
        var field = full.Terrain.ToHeightField();
        var world = NavWorld.Current;
        world.ClearGraphs();
        foreach (var (slot, mesh) in new[] { (CoverPlacer.INFANTRY_GRAPH, NavigationSettings.InfantryMesh), (CoverPlacer.VEHICLE_GRAPH, NavigationSettings.VehicleMesh) })
        {
            world.SetBuilder(slot, () => mesh.Build(field, full.Obstacles));
        }
        world.SetBuilder(1, null);
        var searched = CoverBake.Bake(level.LevelTerrain!.MinHeight - 10f);
        var fullCover = Records(CoverPointData.Load(searched.CoverPoints));

        Assert.Equal(fullCover, baked);
        // The same property now returns the rebuilt graph, while nodes holds the text taken before
        // the rebuild.
        Assert.Equal(NodeData(LevelTestKit.Infantry), nodes);
        Assert.Equal(NodeData((NavMeshGraph)NavWorld.Current.GetGraph(CoverPlacer.VEHICLE_GRAPH)!), vehicleNodes);
    }

    private static List<string> Records(IEnumerable<CoverPointRecord> points) => points
        .Select(p => $"{p.Type} {p.Position.X:0.00},{p.Position.Y:0.00},{p.Position.Z:0.00} {(SmallLevels.Mound(p.Position.X, p.Position.Z) > 0f ? "mound" : "")}")
        .Order(StringComparer.Ordinal).ToList();

    private static List<string> NodeData(NavMeshGraph mesh) =>
        Enumerable.Range(0, mesh.NodeCount).Select(t => Key(mesh.GetTriangle(t)) + $" tag {mesh.GetTriangle(t).Tag} penalty {mesh.GetTriangle(t).Penalty}")
            .Order(StringComparer.Ordinal).ToList();

    private static IEnumerable<Vector3> Corners(TriangleNode t) => Enumerable.Range(0, 3).Select(t.GetVertex);

    private static Vector3 Towards(Vector3 p, ObstacleBox box)
    {
        // Clamping gives the box point nearest to p, with the box taken as unturned. The point
        // must lie outside the box in plan, or the flattened difference is zero and normalizing it
        // gives NaN.
        var nearest = Vector3.Clamp(p, box.Center - box.HalfExtents, box.Center + box.HalfExtents);
        return Vector3.Normalize(new Vector3(nearest.X - p.X, 0f, nearest.Z - p.Z));
    }

    private static float Gap(Vector3 p, ObstacleBox box)
    {
        // Distance in plan, with height ignored; an axis on which p lies within the box adds 0, so
        // a point over the box has a gap of 0.
        float dx = MathF.Max(0f, MathF.Abs(p.X - box.Center.X) - box.HalfExtents.X);
        float dz = MathF.Max(0f, MathF.Abs(p.Z - box.Center.Z) - box.HalfExtents.Z);
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
