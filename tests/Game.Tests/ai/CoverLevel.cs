using Game.Content;
using Platform.Navigation;

namespace Game.Tests.AI;

/// <summary>
/// A 12 × 12 m flat level at height 0 with solid boxes standing on it: colliders for the generator's
/// probes and a navigation mesh built from the same boxes.
/// </summary>
internal static class CoverLevel
{
    public const int Size = 12;

    public static readonly NavMeshBuildSettings Infantry = new() { AgentRadius = 0.5f, Name = "infantry" };
    public static readonly NavMeshBuildSettings Vehicle = new() { AgentRadius = 1.5f, Name = "vehicle" };

    /// <summary>A wall standing on the ground from x0 to x1 along z = zCentre, 0.5 m thick.</summary>
    public static ObstacleBox Wall(float x0, float x1, float zCentre, float height) =>
        new(new Vector3((x0 + x1) / 2f, height / 2f, zCentre), new Vector3((x1 - x0) / 2f, height / 2f, 0.25f));

    /// <summary>Builds the colliders and graph builders; the mesh may be rewound to test both corner orders.</summary>
    public static void Build(IReadOnlyList<ObstacleBox> walls, bool rewound = false, HeightField? ground = null)
    {
        var floor = new SceneObject("ground");
        floor.Transform.Position = new Vector3(Size / 2f, -0.5f, Size / 2f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(Size + 4f, 1f, Size + 4f);
        foreach (var wall in walls)
        {
            var obj = new SceneObject("wall");
            obj.Transform.Position = wall.Center;
            obj.Transform.Rotation = wall.Rotation;
            obj.AddComponent<BoxCollider>().Size = wall.HalfExtents * 2f;
        }
        ground ??= HeightField.Flat(Vector3.Zero, 1f, Size + 1, Size + 1);
        CoverBake.UseGeometry(ground, walls, Infantry, Vehicle);
        if (rewound)
        {
            NavWorld.Current.SetBuilder(0, () => Rewind(NavMeshBuilder.Build(ground, walls, Infantry)));
        }
    }

    /// <summary>The same mesh with every triangle's corners in the opposite order.</summary>
    public static NavMeshGraph Rewind(NavMeshGraph mesh)
    {
        var vertices = Enumerable.Range(0, mesh.VertexCount).Select(mesh.GetVertex).ToList();
        var corners = new List<int>();
        for (int t = 0; t < mesh.NodeCount; t++)
        {
            var tri = mesh.GetTriangle(t);
            corners.AddRange([tri.GetVertexIndex(0), tri.GetVertexIndex(2), tri.GetVertexIndex(1)]);
        }
        var rewound = NavMeshGraph.FromTriangles(vertices, corners, mesh.Name);
        rewound.CharacterRadius = mesh.CharacterRadius;
        rewound.CollisionMask = mesh.CollisionMask;
        return rewound;
    }

    /// <summary>Distance on the ground plane from a point to a wall's footprint.</summary>
    public static float DistanceToWall(Vector3 p, ObstacleBox wall)
    {
        var min = wall.Center - wall.HalfExtents;
        var max = wall.Center + wall.HalfExtents;
        float dx = MathF.Max(0f, MathF.Max(min.X - p.X, p.X - max.X));
        float dz = MathF.Max(0f, MathF.Max(min.Z - p.Z, p.Z - max.Z));
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>True when a ray from the point along its forward axis, at knee height, meets the wall within 1 m.</summary>
    public static bool FacesWall(CoverPointRecord p, ObstacleBox wall)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, p.Rotation);
        for (float s = 0f; s <= 1f; s += 0.02f)
        {
            if (DistanceToWall(p.Position + forward * s, wall) == 0f)
            {
                return true;
            }
        }
        return false;
    }
}
