using Platform.Navigation;

namespace Game.Content;

/// <summary>
/// Builds a level-sized navigation mesh with <see cref="NavMeshBuilder"/>, tile by tile, and joins
/// the tiles into one mesh. Which triangles a tile keeps depends only on each triangle and the
/// obstacles, so the joined mesh holds exactly the triangles of a one-piece build.
/// </summary>
/// <remarks>
/// Tiles keep each build small. The joined mesh numbers its vertices in a scattered (but fixed)
/// order; linking does not depend on the numbering, but the order is kept because it is part of
/// what a bake saves, and changing it would change every saved level.
/// </remarks>
public static class LevelNavMesh
{
    /// <summary>Cells per tile side.</summary>
    public const int TILE_CELLS = 32;

    /// <param name="edgeMargin">
    /// Metres from the ground's outer edge that the mesh leaves out: a triangle with a corner
    /// nearer the edge than that is dropped.
    /// </param>
    public static NavMeshGraph Build(HeightField ground, IReadOnlyList<ObstacleBox> obstacles, NavMeshBuildSettings settings,
        float edgeMargin = 0f)
    {
        int cellsX = ground.SamplesX - 1, cellsZ = ground.SamplesZ - 1;
        // Samples this many cells in from each side are the first the mesh may use.
        int margin = edgeMargin > 0f ? (int)MathF.Ceiling(edgeMargin / ground.Spacing - 1e-4f) : 0;
        var triangleSamples = new int[3];
        var footprints = new (float MinX, float MinZ, float MaxX, float MaxZ)[obstacles.Count];
        for (int i = 0; i < obstacles.Count; i++) footprints[i] = Footprint(obstacles[i]);

        var sampleOfCorner = new List<int>();
        var tileObstacles = new List<ObstacleBox>();
        for (int tz = 0; tz < cellsZ; tz += TILE_CELLS)
        {
            for (int tx = 0; tx < cellsX; tx += TILE_CELLS)
            {
                int nx = Math.Min(TILE_CELLS, cellsX - tx), nz = Math.Min(TILE_CELLS, cellsZ - tz);
                var tile = Window(ground, tx, tz, nx + 1, nz + 1);
                float reach = settings.AgentRadius + ground.Spacing;
                float x0 = tile.Origin.X - reach, z0 = tile.Origin.Z - reach;
                float x1 = tile.Origin.X + nx * ground.Spacing + reach, z1 = tile.Origin.Z + nz * ground.Spacing + reach;
                tileObstacles.Clear();
                for (int i = 0; i < obstacles.Count; i++)
                {
                    var f = footprints[i];
                    if (f.MaxX >= x0 && f.MinX <= x1 && f.MaxZ >= z0 && f.MinZ <= z1) tileObstacles.Add(obstacles[i]);
                }
                var mesh = NavMeshBuilder.Build(tile, tileObstacles, settings);
                for (int t = 0; t < mesh.NodeCount; t++)
                {
                    var triangle = mesh.GetTriangle(t);
                    bool nearEdge = false;
                    for (int c = 0; c < 3; c++)
                    {
                        var v = triangle.GetVertex(c);
                        int sx = tx + (int)MathF.Round((v.X - tile.Origin.X) / ground.Spacing);
                        int sz = tz + (int)MathF.Round((v.Z - tile.Origin.Z) / ground.Spacing);
                        nearEdge |= sx < margin || sz < margin || sx > cellsX - margin || sz > cellsZ - margin;
                        triangleSamples[c] = sz * ground.SamplesX + sx;
                    }
                    if (nearEdge) continue;
                    sampleOfCorner.AddRange(triangleSamples);
                }
            }
        }

        // Scattered numbering of the used samples: sorted by a mixing hash of the sample index.
        var used = sampleOfCorner.Distinct().ToArray();
        Array.Sort(used, (a, b) => Mix(a).CompareTo(Mix(b)));
        var number = new Dictionary<int, int>(used.Length);
        var vertices = new Vector3[used.Length];
        for (int i = 0; i < used.Length; i++)
        {
            number[used[i]] = i;
            vertices[i] = ground.SamplePosition(used[i] % ground.SamplesX, used[i] / ground.SamplesX);
        }
        var corners = new int[sampleOfCorner.Count];
        for (int i = 0; i < corners.Length; i++) corners[i] = number[sampleOfCorner[i]];

        var joined = NavMeshGraph.FromTriangles(vertices, corners, settings.Name);
        joined.CharacterRadius = settings.AgentRadius;
        joined.CollisionMask = settings.CollisionMask;
        return joined;
    }

    /// <summary>A mesh of the triangles that pass the test, with the same vertices.</summary>
    public static NavMeshGraph Part(NavMeshGraph mesh, Func<TriangleNode, bool> keep)
    {
        var vertices = new Vector3[mesh.VertexCount];
        for (int i = 0; i < vertices.Length; i++) vertices[i] = mesh.GetVertex(i);
        var corners = new List<int>();
        for (int t = 0; t < mesh.NodeCount; t++)
        {
            var triangle = mesh.GetTriangle(t);
            if (!keep(triangle)) continue;
            for (int c = 0; c < 3; c++) corners.Add(triangle.GetVertexIndex(c));
        }
        var part = NavMeshGraph.FromTriangles(vertices, corners, mesh.Name);
        part.CharacterRadius = mesh.CharacterRadius;
        part.CollisionMask = mesh.CollisionMask;
        return part;
    }

    /// <summary>
    /// The triangles from which the cover search can meet something within <paramref name="reach"/>
    /// (seen from above): those whose ground cell comes that near a box, or near a cell of ground
    /// steeper than <paramref name="steepDegrees"/> (which a probe can meet, whether the mesh keeps
    /// that cell or not).
    /// </summary>
    public static Func<TriangleNode, bool> NearGeometry(HeightField ground, IReadOnlyList<ObstacleBox> obstacles, float reach, float steepDegrees)
    {
        int cellsX = ground.SamplesX - 1, cellsZ = ground.SamplesZ - 1;
        float s = ground.Spacing;
        var near = new bool[cellsX * cellsZ];
        void Mark(float minX, float minZ, float maxX, float maxZ)
        {
            int x0 = Math.Max(0, (int)MathF.Floor((minX - reach - ground.Origin.X) / s));
            int x1 = Math.Min(cellsX - 1, (int)MathF.Floor((maxX + reach - ground.Origin.X) / s));
            int z0 = Math.Max(0, (int)MathF.Floor((minZ - reach - ground.Origin.Z) / s));
            int z1 = Math.Min(cellsZ - 1, (int)MathF.Floor((maxZ + reach - ground.Origin.Z) / s));
            for (int z = z0; z <= z1; z++)
            {
                for (int x = x0; x <= x1; x++) near[z * cellsX + x] = true;
            }
        }

        foreach (var box in obstacles)
        {
            var f = Footprint(box);
            Mark(f.MinX, f.MinZ, f.MaxX, f.MaxZ);
        }
        float flatY = MathF.Cos(steepDegrees * MathF.PI / 180f);
        for (int z = 0; z < cellsZ; z++)
        {
            for (int x = 0; x < cellsX; x++)
            {
                if (!Steep(ground.SamplePosition(x, z), ground.SamplePosition(x, z + 1), ground.SamplePosition(x + 1, z + 1), flatY)
                    && !Steep(ground.SamplePosition(x, z), ground.SamplePosition(x + 1, z + 1), ground.SamplePosition(x + 1, z), flatY)) continue;
                float x0 = ground.Origin.X + x * s, z0 = ground.Origin.Z + z * s;
                Mark(x0, z0, x0 + s, z0 + s);
            }
        }

        return t =>
        {
            var c = t.Position;
            int x = Math.Clamp((int)MathF.Floor((c.X - ground.Origin.X) / s), 0, cellsX - 1);
            int z = Math.Clamp((int)MathF.Floor((c.Z - ground.Origin.Z) / s), 0, cellsZ - 1);
            return near[z * cellsX + x];
        };
    }

    private static bool Steep(Vector3 a, Vector3 b, Vector3 c, float flatY)
    {
        var n = Vector3.Cross(b - a, c - a);
        float length = n.Length();
        return !(length > 0f) || !float.IsFinite(length) || MathF.Abs(n.Y) / length < flatY;
    }

    private static HeightField Window(HeightField ground, int x0, int z0, int samplesX, int samplesZ)
    {
        var heights = new float[samplesX * samplesZ];
        for (int z = 0; z < samplesZ; z++)
        {
            for (int x = 0; x < samplesX; x++) heights[z * samplesX + x] = ground.HeightAt(x0 + x, z0 + z);
        }
        var origin = new Vector3(ground.Origin.X + x0 * ground.Spacing, ground.Origin.Y, ground.Origin.Z + z0 * ground.Spacing);
        return new HeightField(origin, ground.Spacing, samplesX, samplesZ, heights);
    }

    private static (float MinX, float MinZ, float MaxX, float MaxZ) Footprint(ObstacleBox box)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        box.GetCorners(corners);
        float minX = float.PositiveInfinity, minZ = float.PositiveInfinity, maxX = float.NegativeInfinity, maxZ = float.NegativeInfinity;
        foreach (var c in corners)
        {
            minX = MathF.Min(minX, c.X);
            maxX = MathF.Max(maxX, c.X);
            minZ = MathF.Min(minZ, c.Z);
            maxZ = MathF.Max(maxZ, c.Z);
        }
        return (minX, minZ, maxX, maxZ);
    }

    private static ulong Mix(int value)
    {
        unchecked
        {
            ulong z = (ulong)value + 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }
    }
}
