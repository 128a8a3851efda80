using Platform.Navigation;

namespace Game.AI;

/// <summary>
/// The level-build step that generates a level's cover points and the tags and penalties of its
/// navigation nodes. It sits next to the level's path-finding object and works on graph 0 (the
/// infantry navigation mesh: cover points, tags and penalties) and graph 2 (the vehicle navigation
/// mesh: tags and penalties); graph 1 is left alone. The generated points become children of this
/// object, and the level is saved with them (<see cref="LevelPathfinding.Save"/>).
/// </summary>
public sealed partial class CoverPlacer : Behaviour
{
    public const float UNDERWATER_PENALTY = 100000f;
    public const float COVER_POINT_SAMPLE_SPACING = 0.05f;
    public const float COVER_POINT_LOW_HEIGHT = 0.7f;
    public const float COVER_POINT_HIGH_HEIGHT = 1.5f;
    public const float LEAN_DISTANCE = 0.3f;
    public const int FOUND_POINT_SKIP_SAMPLES = 20;
    public const float SPHERECAST_RADIUS = 0.1f;
    public const float SPHERECAST_PLAYER_RADIUS = 0.5f;
    public const float MIN_CAR_NORMAL_Y = 0.88f;

    public const int INFANTRY_GRAPH = 0;
    public const int VEHICLE_GRAPH = 2;

    /// <summary>Tag of nodes flat enough for vehicles; steeper nodes get tag 0.</summary>
    public const int FLAT_TAG = 1;

    /// <summary>The path-finding object worked on; the one on this object when not set.</summary>
    public LevelPathfinding? pathfinding;

    /// <summary>The navigation mesh being processed.</summary>
    [NonSerialized]
    public NavMeshGraph? graph;

    [NonSerialized]
    public List<CoverPoint> newCoverPoints = new();

    public int nFlat;
    public int nNotFlat;
    public int nUnderWater;

    /// <summary>Penalty of a node standing on its side; a node's penalty is (1 − |normal.y|) times this.</summary>
    public float vehicleInclinationPenalty = 1000f;

    /// <summary>Display switch for editor views; generation ignores it.</summary>
    public bool drawWidgets;

    /// <summary>Nodes with a corner below this height are under water; a water-level object in the scene sets it.</summary>
    public float waterHeight;

    private LevelPathfinding? Pathfinding => pathfinding.Exists() ? pathfinding : GetComponent<LevelPathfinding>();

    /// <summary>Rebuilds the level's graphs, then generates cover points, tags and penalties on them.</summary>
    public void ScanAndGenerate()
    {
        Log.Info("Scanning pathfinding.");
        NavWorld.Current.Scan();
        Log.Info("Scan complete, generating cover & penalties.");
        Generate();
        Log.Info("Generate complete.");
    }

    /// <summary>
    /// Generates cover points on graph 0 and tags and penalties on graphs 0 and 2. A rerun replaces
    /// the cover points of the previous run.
    /// </summary>
    public void Generate()
    {
        // The level's own water surface, when it has one, decides over the set value.
        var water = World.FindFirst<WaterLevel>();
        if (water.Exists()) waterHeight = water.Transform.Position.Y;
        Log.Info("Water height: " + waterHeight);
        ResetCounters();
        newCoverPoints = new List<CoverPoint>();
        foreach (var old in GetComponentsInChildren<CoverPoint>(includeInactive: true))
        {
            if (old.Owner != Owner)
            {
                World.DestroyImmediate(old.Owner);
            }
        }

        var world = NavWorld.Current;
        if (world.GetGraph(INFANTRY_GRAPH) is not { NodeCount: > 0 })
        {
            var source = Pathfinding;
            if (source != null)
            {
                source.LoadGraphs();
            }
        }

        graph = world.GetGraph(INFANTRY_GRAPH) as NavMeshGraph;
        if (graph != null)
        {
            foreach (var node in graph.Nodes)
            {
                var triangle = (TriangleNode)node;
                GenerateCover(triangle);
                SetTagAndPenalty(triangle);
            }
            Prune();
        }
        else
        {
            Log.Error("CoverPlacer: graph 0 is not a navigation mesh; no cover points, tags or penalties for the infantry graph.");
        }
        Log.Info("--- Infantry Graph ---");
        LogCounters();

        ResetCounters();
        graph = world.GetGraph(VEHICLE_GRAPH) as NavMeshGraph;
        if (graph != null)
        {
            foreach (var node in graph.Nodes)
            {
                SetTagAndPenalty((TriangleNode)node);
            }
        }
        else
        {
            Log.Warning("CoverPlacer: graph 2 is not a navigation mesh; the vehicle graph gets no tags or penalties.");
        }
        Log.Info("--- Car Graph ---");
        LogCounters();
    }

    /// <summary>Tag 1 on flat nodes, 0 on steep ones; a penalty for slope and for water.</summary>
    private void SetTagAndPenalty(TriangleNode node)
    {
        Vector3 a = node.GetVertex(0), b = node.GetVertex(1), c = node.GetVertex(2);
        var cross = Vector3.Cross(b - a, c - a);
        float length = cross.Length();
        // A sliver without area has no surface to stand on: it counts as steep.
        float d = length > 1e-12f && float.IsFinite(length) ? MathF.Abs(cross.Y / length) : 0f;
        bool underWater = a.Y < waterHeight || b.Y < waterHeight || c.Y < waterHeight;
        bool flat = d > MIN_CAR_NORMAL_Y;
        node.Tag = flat ? FLAT_TAG : 0;
        float penalty = (underWater ? UNDERWATER_PENALTY : 0f) + (1f - d) * vehicleInclinationPenalty;
        node.Penalty = penalty > 0f ? (uint)MathF.Min(MathF.Round(penalty), uint.MaxValue) : 0u;
        if (flat)
        {
            nFlat++;
        }
        else
        {
            nNotFlat++;
        }
        if (underWater)
        {
            nUnderWater++;
        }
    }

    /// <summary>Of two points less than 0.8 m apart that face alike, the one met first is removed.</summary>
    private void Prune()
    {
        foreach (var a in newCoverPoints.ToArray())
        {
            foreach (var b in newCoverPoints.ToArray())
            {
                if (b == a || !a.CoversDirection(b.Transform.Forward))
                {
                    continue;
                }
                if (Vector3.Distance(a.Transform.Position, b.Transform.Position) < 0.8f)
                {
                    newCoverPoints.Remove(a);
                    World.DestroyImmediate(a.Owner);
                    break;
                }
            }
        }
    }

    private void ResetCounters()
    {
        nFlat = 0;
        nNotFlat = 0;
        nUnderWater = 0;
    }

    private void LogCounters()
    {
        Log.Info("Flat: " + nFlat);
        Log.Info("Not Flat: " + nNotFlat);
        Log.Info("Underwater: " + nUnderWater);
    }
}
