/*
 * Builds a grid graph and answers nearest-node queries on it. Create samples every cell, derives
 * one byte of link bits per cell and passes heights and bits to Initialise, which turns them into
 * node positions, connection arrays and bounds; FromCache enters at Initialise with stored data.
 * LinkBits goes the other way, from connections back to bits. Cell (x, z) has index z * Width + x
 * throughout, and bit d stands for entry d of Directions, so both orders must stay fixed for
 * cached bits to keep their meaning.
 */
using System.Numerics;

namespace Platform.Navigation;

/// <summary>
/// A square grid of nodes over the ground plane, each linked to its eight neighbours. Diagonal links
/// exist only where both cells beside the diagonal were walkable when the grid was made, so paths do
/// not cut corners of blocked cells. Links are fixed when the grid is made: changing a node's
/// <see cref="NavNode.Walkable"/> later closes or reopens it for searches but adds no links.
/// </summary>
public sealed class GridGraph : NavGraph
{
    // Neighbour offsets in link order; the cache stores one bit per entry.
    internal static readonly (int Dx, int Dz)[] Directions =
        [(1, 0), (0, 1), (-1, 0), (0, -1), (1, 1), (-1, 1), (-1, -1), (1, -1)];

    private Bounds bounds;

    private GridGraph(int width, int depth, float nodeSize, Vector3 origin)
    {
        Width = width;
        Depth = depth;
        NodeSize = nodeSize;
        Origin = origin;
    }

    public int Width { get; }

    public int Depth { get; }

    public float NodeSize { get; }

    /// <summary>Corner of cell (0, 0) with the smallest x and z.</summary>
    public Vector3 Origin { get; }

    public override Bounds Bounds => bounds;

    internal override GraphKind Kind => GraphKind.Grid;

    public GridNode GetNode(int x, int z) => (GridNode)GetNode(z * Width + x);

    /// <summary>
    /// Makes a grid of <paramref name="width"/> × <paramref name="depth"/> cells. The sampler gives the
    /// ground height of a cell and whether it is walkable; neighbours whose heights differ by more than
    /// <paramref name="maxClimb"/> are not linked.
    /// </summary>
    public static GridGraph Create(int width, int depth, float nodeSize, Vector3 origin,
        Func<int, int, (float Height, bool Walkable)> sampler, float maxClimb = float.PositiveInfinity, string name = "")
    {
        // The product is taken as long because two large ints could wrap past the limit of
        // 16,777,216 cells.
        if (width <= 0 || depth <= 0 || (long)width * depth > 1 << 24)
        {
            throw new ArgumentException($"Grid size {width} x {depth} is out of range.");
        }
        // Written as a negation so that NaN fails as well.
        if (!(nodeSize > 0f) || !float.IsFinite(nodeSize))
        {
            throw new ArgumentException("Node size must be a positive number.", nameof(nodeSize));
        }
        var heights = new float[width * depth];
        var open = new bool[width * depth];
        for (int z = 0; z < depth; z++)
        {
            for (int x = 0; x < width; x++)
            {
                var (h, w) = sampler(x, z);
                // A cell without a finite height is closed and stored at 0, which keeps NaN and
                // infinity out of positions, link costs and bounds.
                heights[z * width + x] = float.IsFinite(h) ? h : 0f;
                open[z * width + x] = w && float.IsFinite(h);
            }
        }
        var grid = new GridGraph(width, depth, nodeSize, origin) { Name = name };
        var links = new byte[width * depth];
        for (int z = 0; z < depth; z++)
        {
            for (int x = 0; x < width; x++)
            {
                int i = z * width + x;
                if (!open[i])
                {
                    continue;
                }
                for (int d = 0; d < Directions.Length; d++)
                {
                    var (dx, dz) = Directions[d];
                    int nx = x + dx, nz = z + dz;
                    // As uint, a negative coordinate becomes huge, so one comparison covers both
                    // ends of the range.
                    if ((uint)nx >= (uint)width || (uint)nz >= (uint)depth)
                    {
                        continue;
                    }
                    int j = nz * width + nx;
                    // The height difference is absolute, so the limit holds uphill and downhill
                    // and links come out in both directions.
                    if (!open[j] || MathF.Abs(heights[j] - heights[i]) > maxClimb)
                    {
                        continue;
                    }
                    if (dx != 0 && dz != 0 && !(open[z * width + nx] && open[nz * width + x]))
                    {
                        continue;
                    }
                    links[i] |= (byte)(1 << d);
                }
            }
        }
        grid.Initialise(heights, links);
        // Blocked cells keep their node and index and are only flagged, which leaves the index
        // arithmetic intact.
        for (int i = 0; i < open.Length; i++)
        {
            grid.walkable[i] = open[i];
        }
        return grid;
    }

    /// <summary>
    /// Takes the link bits as they are: neither the climb nor the diagonal test runs again. Both
    /// arrays need an entry for each cell in index order, and no bit may point off the grid.
    /// </summary>
    internal static GridGraph FromCache(int width, int depth, float nodeSize, Vector3 origin, float[] heights, byte[] links)
    {
        var grid = new GridGraph(width, depth, nodeSize, origin);
        grid.Initialise(heights, links);
        return grid;
    }

    internal override NavNode CreateNode(int index) => new GridNode(this, index);

    /// <summary>Link bits of a node, one per entry of <see cref="Directions"/>.</summary>
    internal byte LinkBits(int index)
    {
        int x = index % Width, z = index / Width;
        byte bits = 0;
        for (int c = connectionStart[index]; c < connectionStart[index + 1]; c++)
        {
            // Subtracting coordinates recovers the direction: with Width 10, node 23 is (3, 2) and
            // target 34 is (4, 3), so the step (1, 1) is entry 4 and sets bit value 16.
            int t = connectionTarget[c];
            int dx = t % Width - x, dz = t / Width - z;
            int d = Array.IndexOf(Directions, (dx, dz));
            bits |= (byte)(1 << d);
        }
        return bits;
    }

    private void Initialise(float[] heights, byte[] links)
    {
        int n = Width * Depth;
        var pos = new Vector3[n];
        float minY = float.PositiveInfinity, maxY = float.NegativeInfinity;
        for (int z = 0; z < Depth; z++)
        {
            for (int x = 0; x < Width; x++)
            {
                float h = heights[z * Width + x];
                // The centre lies half a cell in: origin x 10, size 2 and x = 3 give 10 + 3.5 * 2
                // = 17.
                pos[z * Width + x] = new Vector3(Origin.X + (x + 0.5f) * NodeSize, h, Origin.Z + (z + 0.5f) * NodeSize);
                minY = MathF.Min(minY, h);
                maxY = MathF.Max(maxY, h);
            }
        }
        InitNodes(pos);
        // Node i owns connections start[i] up to, not including, start[i + 1]; the extra last
        // entry closes the range of the last node.
        var start = new int[n + 1];
        var target = new List<int>(n * 8);
        var cost = new List<uint>(n * 8);
        for (int i = 0; i < n; i++)
        {
            start[i] = target.Count;
            int x = i % Width, z = i / Width;
            for (int d = 0; d < Directions.Length; d++)
            {
                if ((links[i] & (1 << d)) == 0)
                {
                    continue;
                }
                int j = (z + Directions[d].Dz) * Width + x + Directions[d].Dx;
                target.Add(j);
                cost.Add(CostBetween(pos[i], pos[j]));
            }
        }
        start[n] = target.Count;
        SetConnections(start, target.ToArray(), cost.ToArray());
        bounds = Bounds.FromMinMax(new Vector3(Origin.X, minY, Origin.Z),
            new Vector3(Origin.X + Width * NodeSize, maxY, Origin.Z + Depth * NodeSize));
    }

    internal override NearestNodeHit FindNearest(Vector3 point, NearestNodeConstraint constraint, int area)
    {
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Y) || !float.IsFinite(point.Z))
        {
            return NearestNodeHit.Nothing;
        }
        // A point beside the grid starts from the nearest border cell.
        int cx = Math.Clamp((int)MathF.Floor((point.X - Origin.X) / NodeSize), 0, Width - 1);
        int cz = Math.Clamp((int)MathF.Floor((point.Z - Origin.Z) / NodeSize), 0, Depth - 1);
        float bestSq = constraint.MaxDistance * constraint.MaxDistance;
        int bestNode = -1;
        Vector3 bestPoint = default;
        int maxRing = Math.Max(Width, Depth);
        for (int ring = 0; ring <= maxRing; ring++)
        {
            // The point may lie anywhere in its cell, so ring 3 with size 2 is only certain to be
            // 4 away. Height differences can only add to that.
            float lowerBound = (ring - 1) * NodeSize;
            if (ring > 0 && lowerBound > 0f && lowerBound * lowerBound > bestSq)
            {
                break;
            }
            for (int z = cz - ring; z <= cz + ring; z++)
            {
                if ((uint)z >= (uint)Depth)
                {
                    continue;
                }
                bool edgeRow = z == cz - ring || z == cz + ring;
                // The first and last rows of the ring are walked in full, the rows between only at
                // their two ends, so no cell is seen twice.
                for (int x = cx - ring; x <= cx + ring; x += edgeRow || ring == 0 ? 1 : 2 * ring)
                {
                    if ((uint)x >= (uint)Width)
                    {
                        continue;
                    }
                    int i = z * Width + x;
                    if (!Accepts(i, constraint, area))
                    {
                        continue;
                    }
                    var q = GetNode(i).ClosestPointOnNode(point);
                    float d = Vector3.DistanceSquared(q, point);
                    // A node exactly at the search limit still counts while nothing has been
                    // found, and equal distances go to the lower index.
                    if (d < bestSq || (d == bestSq && (bestNode < 0 || i < bestNode)))
                    {
                        bestSq = d;
                        bestNode = i;
                        bestPoint = q;
                    }
                }
            }
        }
        return bestNode < 0 ? NearestNodeHit.Nothing : new NearestNodeHit(GetNode(bestNode), bestPoint, MathF.Sqrt(bestSq));
    }
}
