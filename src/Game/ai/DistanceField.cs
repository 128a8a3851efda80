using Platform.Navigation;

namespace Game.AI;

/// <summary>
/// A coarse height grid over the infantry navigation mesh, in cells of 5 m: each cell holds how many
/// cells it lies above the ground of its column. A tool for level work; the battle does not query it.
/// </summary>
public sealed class DistanceField : Behaviour
{
    public const float CELL_SIZE = 5f;

    public static DistanceField? instance;

    /// <summary>The path-finding object whose cache is loaded when graph 0 has no nodes; the one on this object when not set.</summary>
    public LevelPathfinding? pathfinding;

    /// <summary>Bounds of the infantry graph, taken when the component wakes.</summary>
    [NonSerialized]
    public Bounds bounds;

    [NonSerialized]
    public int width;

    [NonSerialized]
    public int height;

    [NonSerialized]
    public int depth;

    /// <summary>One byte per cell, at index y + height × (x + z × width); empty until generated.</summary>
    [NonSerialized]
    public byte[] cells = Array.Empty<byte>();

    static DistanceField() => Host.ProcessReset += () => instance = null;

    protected override void OnWake()
    {
        instance = this;
        var world = NavWorld.Current;
        if (world.GetGraph(0) is not { NodeCount: > 0 })
        {
            var source = pathfinding.Exists() ? pathfinding : GetComponent<LevelPathfinding>();
            if (source != null && source.graphCache.Length > 0)
            {
                source.LoadGraphs();
            }
        }
        bounds = world.GetGraph(0)?.Bounds ?? default;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    /// <summary>Sizes the grid to the bounds and fills it by casting a ray down each column against the graph's layers.</summary>
    public void Generate()
    {
        var size = bounds.Size;
        // A flat level has no height, but every axis needs one cell for positions to map to.
        width = CellsFor(size.X);
        height = CellsFor(size.Y);
        depth = CellsFor(size.Z);
        Log.Info("Generating distance field of size " + width + ", " + height + ", " + depth + " (" + (width * height * depth * 8e-6) + " MBs)");
        cells = new byte[width * height * depth];
        int mask = NavWorld.Current.GetGraph(0)?.CollisionMask ?? -1;
        var min = bounds.Min;
        float rayLength = size.Y + 10f;
        for (int z = 0; z < depth; z++)
        {
            for (int x = 0; x < width; x++)
            {
                var top = min + new Vector3(x, height, z) * CELL_SIZE + Vector3.UnitY;
                if (!Physics.Raycast(top, -Vector3.UnitY, out var hit, rayLength, mask, QueryTriggers.Ignore))
                {
                    continue;
                }
                int ground = Math.Clamp((int)MathF.Round((hit.Point.Y - min.Y) / CELL_SIZE), 0, height - 1);
                for (int y = ground + 1; y < height; y++)
                {
                    cells[Index(x, y, z)] = (byte)Math.Min(y - ground, byte.MaxValue);
                }
            }
        }
    }

    /// <summary>How far above the ground a position is, in whole cells, plus its distance outside the bounds; 0 before generation.</summary>
    public float DistanceAtPosition(Vector3 position)
    {
        float outside = MathF.Sqrt(bounds.SqrDistance(position));
        if (cells.Length == 0)
        {
            return outside;
        }
        var cell = (position - bounds.Min) / CELL_SIZE;
        int x = ToCell(cell.X, width), y = ToCell(cell.Y, height), z = ToCell(cell.Z, depth);
        return cells[Index(x, y, z)] * CELL_SIZE + outside;
    }

    public int Index(int x, int y, int z) => y + height * (x + z * width);

    private static int CellsFor(float extent) => Math.Max(1, (int)MathF.Ceiling(extent / CELL_SIZE));

    private static int ToCell(float value, int count) =>
        float.IsFinite(value) ? Math.Clamp((int)MathF.Round(value), 0, count - 1) : 0;
}
