/*
 * Turns a sampled height field into a triangle mesh in three passes over one array of keep flags.
 * The first pass sets the flag of triangles with finite heights and a gentle enough slope, the
 * second clears flags near obstacle boxes, and the third numbers the vertices still in use and
 * hands them to NavMeshGraph.FromTriangles, which links the triangles. After the first pass flags
 * are only cleared, so the order of the obstacles does not affect the result. CornerSamples alone
 * defines how a cell is split, and the passes get their corners through it.
 */
using System.Numerics;

namespace Platform.Navigation;

/// <summary>
/// Builds a navigation mesh from a level's walkable geometry: each cell of the height field gives two
/// triangles; triangles that are too steep, over a hole, or within the agent radius of an obstacle box
/// (and within the agent's height of it) are left out. Same input, same mesh.
/// </summary>
public static class NavMeshBuilder
{
    public static NavMeshGraph Build(HeightField ground, IReadOnlyList<ObstacleBox>? obstacles = null, NavMeshBuildSettings? settings = null)
    {
        settings ??= new NavMeshBuildSettings();
        obstacles ??= Array.Empty<ObstacleBox>();
        int cellsX = ground.SamplesX - 1, cellsZ = ground.SamplesZ - 1;
        int triCount = cellsX * cellsZ * 2;
        var keep = new bool[triCount];
        // The Y of a unit normal is the cosine of the slope, so steepness becomes one comparison:
        // 45 degrees gives about 0.707, and flatter triangles have a larger Y.
        float minNormalY = MathF.Cos(Math.Clamp(settings.MaxSlopeDegrees, 0f, 90f) * (MathF.PI / 180f));

        for (int z = 0; z < cellsZ; z++)
        {
            for (int x = 0; x < cellsX; x++)
            {
                for (int half = 0; half < 2; half++)
                {
                    // Two slots per cell, row by row: with cellsX 10, half 1 of cell (3, 2) is
                    // slot 47. The later passes repeat this formula and must agree with it.
                    int t = (z * cellsX + x) * 2 + half;
                    Corners(ground, x, z, half, out var a, out var b, out var c);
                    // A NaN or infinite corner height marks a hole; the flag keeps its default of
                    // false, so the later passes skip the triangle.
                    if (!float.IsFinite(a.Y) || !float.IsFinite(b.Y) || !float.IsFinite(c.Y))
                    {
                        continue;
                    }
                    var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
                    // The tolerance keeps triangles right at the limit: with a limit of 0 degrees,
                    // rounding can put a flat triangle's Y just below 1.
                    keep[t] = n.Y >= minNormalY - 1e-6f;
                }
            }
        }

        // Allocated once outside the loop, since stackalloc memory is released only when the
        // method returns.
        Span<Vector3> corners = stackalloc Vector3[8];
        Span<Vector2> flat = stackalloc Vector2[8];
        Span<Vector2> tri = stackalloc Vector2[3];
        foreach (var box in obstacles)
        {
            box.GetCorners(corners);
            float boxMinY = float.PositiveInfinity, boxMaxY = float.NegativeInfinity;
            for (int i = 0; i < 8; i++)
            {
                // The Y of these 2D points holds world Z, in the hull as well.
                flat[i] = new Vector2(corners[i].X, corners[i].Z);
                boxMinY = MathF.Min(boxMinY, corners[i].Y);
                boxMaxY = MathF.Max(boxMaxY, corners[i].Y);
            }
            var hull = Footprint.Hull(flat);
            float minX = float.PositiveInfinity, maxX = float.NegativeInfinity, minZ = float.PositiveInfinity, maxZ = float.NegativeInfinity;
            foreach (var p in hull)
            {
                minX = MathF.Min(minX, p.X);
                maxX = MathF.Max(maxX, p.X);
                minZ = MathF.Min(minZ, p.Y);
                maxZ = MathF.Max(maxZ, p.Y);
            }
            float r = settings.AgentRadius;
            // Only cells within the agent radius of the footprint's bounds are visited. With
            // origin 0, spacing 1, radius 0.5 and a box from 4.2 to 5.1, these are cells 3 to 5.
            // For a box far outside the field the start exceeds the end and the loops do not run.
            int x0 = Math.Max(0, (int)MathF.Floor((minX - r - ground.Origin.X) / ground.Spacing));
            int x1 = Math.Min(cellsX - 1, (int)MathF.Floor((maxX + r - ground.Origin.X) / ground.Spacing));
            int z0 = Math.Max(0, (int)MathF.Floor((minZ - r - ground.Origin.Z) / ground.Spacing));
            int z1 = Math.Min(cellsZ - 1, (int)MathF.Floor((maxZ + r - ground.Origin.Z) / ground.Spacing));
            for (int z = z0; z <= z1; z++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    for (int half = 0; half < 2; half++)
                    {
                        int t = (z * cellsX + x) * 2 + half;
                        if (!keep[t])
                        {
                            continue;
                        }
                        Corners(ground, x, z, half, out var a, out var b, out var c);
                        float groundMin = MathF.Min(a.Y, MathF.Min(b.Y, c.Y));
                        float groundMax = MathF.Max(a.Y, MathF.Max(b.Y, c.Y));
                        // Both tests take the least favourable corner. With ground from 1.0 to
                        // 1.4, a climb of 0.3 and a height of 2, the box must end at 1.3 or lower,
                        // or begin at 3.4 or higher.
                        bool stepOver = boxMaxY <= groundMin + settings.MaxClimb;
                        bool walkUnder = boxMinY >= groundMax + settings.AgentHeight;
                        if (stepOver || walkUnder)
                        {
                            continue;
                        }
                        tri[0] = new Vector2(a.X, a.Z);
                        tri[1] = new Vector2(b.X, b.Z);
                        tri[2] = new Vector2(c.X, c.Z);
                        float gap = Footprint.Distance(tri, hull);
                        // A triangle exactly one radius away stays. The second test matters for a
                        // radius of 0, where a gap of 0 would not count as less than r.
                        if (gap < r || gap <= 0f)
                        {
                            keep[t] = false;
                        }
                    }
                }
            }
        }

        // Keep only the vertices that kept triangles use, numbered in first-use order.
        var vertexIndex = new int[ground.SamplesX * ground.SamplesZ];
        // 0 is a valid vertex number, so unused samples need -1.
        Array.Fill(vertexIndex, -1);
        var vertices = new List<Vector3>();
        var corners3 = new List<int>();
        for (int z = 0; z < cellsZ; z++)
        {
            for (int x = 0; x < cellsX; x++)
            {
                for (int half = 0; half < 2; half++)
                {
                    if (!keep[(z * cellsX + x) * 2 + half])
                    {
                        continue;
                    }
                    CornerSamples(x, z, half, out var sa, out var sb, out var sc);
                    corners3.Add(Vertex(ground, sa, vertexIndex, vertices));
                    corners3.Add(Vertex(ground, sb, vertexIndex, vertices));
                    corners3.Add(Vertex(ground, sc, vertexIndex, vertices));
                }
            }
        }
        // Node indices follow the order of the kept triangles, not their slots in keep.
        var mesh = NavMeshGraph.FromTriangles(vertices, corners3, settings.Name);
        mesh.CharacterRadius = settings.AgentRadius;
        mesh.CollisionMask = settings.CollisionMask;
        return mesh;
    }

    /// <summary>
    /// Gives each sample one vertex number however many triangles use it. FromTriangles links
    /// triangles by shared vertex indices, so a second copy of the same point would leave
    /// neighbours unconnected.
    /// </summary>
    private static int Vertex(HeightField ground, (int X, int Z) s, int[] index, List<Vector3> vertices)
    {
        int key = s.Z * ground.SamplesX + s.X;
        if (index[key] < 0)
        {
            index[key] = vertices.Count;
            vertices.Add(ground.SamplePosition(s.X, s.Z));
        }
        return index[key];
    }

    // Cell (x, z) splits along its diagonal from (x, z) to (x + 1, z + 1); both halves wind with the normal up.
    private static void CornerSamples(int x, int z, int half, out (int, int) a, out (int, int) b, out (int, int) c)
    {
        // Both halves contain (x, z) and (x + 1, z + 1), so they share the diagonal as an edge and
        // become neighbours when both are kept.
        a = (x, z);
        if (half == 0)
        {
            b = (x, z + 1);
            c = (x + 1, z + 1);
        }
        else
        {
            b = (x + 1, z + 1);
            c = (x + 1, z);
        }
    }

    private static void Corners(HeightField ground, int x, int z, int half, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        CornerSamples(x, z, half, out var sa, out var sb, out var sc);
        a = ground.SamplePosition(sa.Item1, sa.Item2);
        b = ground.SamplePosition(sb.Item1, sb.Item2);
        c = ground.SamplePosition(sc.Item1, sc.Item2);
    }
}
