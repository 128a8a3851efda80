using Platform.Navigation;

namespace Game.Tests.AI;

/// <summary>Small navigation meshes drawn as maps for the AI tests.</summary>
internal static class AiNavFixtures
{
    /// <summary>
    /// A ring of one-cell corridors, 11 × 21 cells of 1 m, corner at the origin. From the south-west
    /// corner to the north-west corner the west corridor is 20 m; the way round by the east is 40 m.
    /// </summary>
    public static readonly string[] Ring = BuildRing(11, 21);

    public static readonly Vector3 RingStart = new(0.5f, 0f, 0.5f);
    public static readonly Vector3 RingGoal = new(0.5f, 0f, 20.5f);

    /// <summary>The middle of the short (west) corridor.</summary>
    public static readonly Vector3 ShortCorridorMiddle = new(0.25f, 0f, 10.6f);

    public static bool TakesLongWay(IEnumerable<Vector3> path) => path.Any(p => p.X > 5f);

    /// <summary>
    /// A navigation mesh of the map's walkable cells ('.'), two triangles per cell. The first row is the
    /// north edge (largest z); cell (x, z) spans [x, x + 1] × [z, z + 1] times the cell size.
    /// </summary>
    public static NavMeshGraph MeshFromMap(string[] rows, float cell = 1f)
    {
        int depth = rows.Length;
        int width = rows.Max(r => r.Length);
        var vertices = new List<Vector3>();
        var index = new Dictionary<(int, int), int>();
        int V(int x, int z)
        {
            if (!index.TryGetValue((x, z), out int i))
            {
                i = vertices.Count;
                index[(x, z)] = i;
                vertices.Add(new Vector3(x * cell, 0f, z * cell));
            }
            return i;
        }
        var corners = new List<int>();
        for (int z = 0; z < depth; z++)
        {
            for (int x = 0; x < width; x++)
            {
                if (!Walkable(rows, x, z))
                {
                    continue;
                }
                corners.AddRange([V(x, z), V(x, z + 1), V(x + 1, z + 1)]);
                corners.AddRange([V(x, z), V(x + 1, z + 1), V(x + 1, z)]);
            }
        }
        return NavMeshGraph.FromTriangles(vertices, corners, "map");
    }

    /// <summary>A grid graph of the same map: one node per cell.</summary>
    public static GridGraph GridFromMap(string[] rows, float cell = 1f)
    {
        int depth = rows.Length;
        int width = rows.Max(r => r.Length);
        return GridGraph.Create(width, depth, cell, Vector3.Zero, (x, z) => (0f, Walkable(rows, x, z)), name: "map");
    }

    public static NavGraph FromMap(string kind, string[] rows) => kind switch
    {
        "mesh" => MeshFromMap(rows),
        "grid" => GridFromMap(rows),
        _ => throw new ArgumentException(kind),
    };

    private static bool Walkable(string[] rows, int x, int z)
    {
        var row = rows[rows.Length - 1 - z];
        return x < row.Length && row[x] == '.';
    }

    private static string[] BuildRing(int width, int depth)
    {
        var rows = new string[depth];
        for (int r = 0; r < depth; r++)
        {
            bool edgeRow = r == 0 || r == depth - 1;
            rows[r] = edgeRow ? new string('.', width) : "." + new string('#', width - 2) + ".";
        }
        return rows;
    }
}
