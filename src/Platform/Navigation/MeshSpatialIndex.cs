/*
 * Finds triangles by position without scanning the whole mesh. The constructor reads the bounds
 * and triangles, so the mesh must have them ready, and packs the buckets into two arrays that are
 * not changed afterwards: bucketItems holds triangle indices and bucketStart says where each
 * bucket begins. TriangleAt looks into a single bucket, while Nearest walks square rings around
 * the point and tests a triangle at most once. Both locate buckets with the same CellX and CellZ
 * that placed the triangles.
 */
using System.Numerics;

namespace Platform.Navigation;

/// <summary>
/// Buckets of triangles on a uniform ground-plane grid. Nearest queries search rings of buckets
/// outwards and stop once no farther ring can hold anything closer.
/// </summary>
internal sealed class MeshSpatialIndex
{
    private readonly NavMeshGraph mesh;
    private readonly float originX, originZ, cellSize;
    private readonly int countX, countZ;
    private readonly int[] bucketStart;
    private readonly int[] bucketItems;
    /// <summary>
    /// The stamp of the query that last looked at each triangle. Nearest writes it, so two Nearest
    /// calls on one index must not overlap in time.
    /// </summary>
    private readonly int[] visitStamp;
    private int stamp;

    public MeshSpatialIndex(NavMeshGraph mesh)
    {
        this.mesh = mesh;
        var b = mesh.Bounds;
        int n = mesh.NodeCount;
        // The floor keeps a mesh with no width or depth from giving a zero area.
        float area = MathF.Max(b.Size.X, 1e-3f) * MathF.Max(b.Size.Z, 1e-3f);
        // About two triangles per bucket.
        cellSize = MathF.Max(MathF.Sqrt(area * 2f / n), 0.25f);
        originX = b.Min.X;
        originZ = b.Min.Z;
        countX = Math.Clamp((int)MathF.Ceiling(b.Size.X / cellSize), 1, 4096);
        countZ = Math.Clamp((int)MathF.Ceiling(b.Size.Z / cellSize), 1, 4096);
        visitStamp = new int[n];

        var counts = new int[countX * countZ + 1];
        // The first pass counts and the second stores; counts 2, 0, 3 become starts 0, 2, 2, 5, so
        // bucket 1 is empty and the last start is the total.
        ForEachBucketOf(n, (t, cell) => counts[cell]++);
        bucketStart = new int[countX * countZ + 1];
        for (int i = 0; i < countX * countZ; i++)
        {
            bucketStart[i + 1] = bucketStart[i] + counts[i];
        }
        bucketItems = new int[bucketStart[countX * countZ]];
        var fill = new int[countX * countZ];
        ForEachBucketOf(n, (t, cell) => bucketItems[bucketStart[cell] + fill[cell]++] = t);
    }

    private void ForEachBucketOf(int n, Action<int, int> add)
    {
        for (int t = 0; t < n; t++)
        {
            var node = mesh.GetTriangle(t);
            Vector3 a = node.GetVertex(0), b = node.GetVertex(1), c = node.GetVertex(2);
            // Uses the bounding rectangle, so a triangle can be listed in several buckets, even
            // ones it does not touch; queries therefore test the real shape, and Nearest skips
            // repeats.
            int x0 = CellX(MathF.Min(a.X, MathF.Min(b.X, c.X))), x1 = CellX(MathF.Max(a.X, MathF.Max(b.X, c.X)));
            int z0 = CellZ(MathF.Min(a.Z, MathF.Min(b.Z, c.Z))), z1 = CellZ(MathF.Max(a.Z, MathF.Max(b.Z, c.Z)));
            for (int z = z0; z <= z1; z++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    add(t, z * countX + x);
                }
            }
        }
    }

    private int CellX(float x) => Math.Clamp((int)MathF.Floor((x - originX) / cellSize), 0, countX - 1);

    private int CellZ(float z) => Math.Clamp((int)MathF.Floor((z - originZ) / cellSize), 0, countZ - 1);

    /// <summary>The lowest-index triangle that contains the point seen from above; -1 when none does.</summary>
    public int TriangleAt(Vector3 point)
    {
        float fx = (point.X - originX) / cellSize, fz = (point.Z - originZ) / cellSize;
        // Tested before clamping, which would otherwise pull an outside point into a border
        // bucket; the negated form also turns NaN away.
        if (!(fx >= 0f && fz >= 0f && fx <= countX && fz <= countZ))
        {
            return -1;
        }
        int cell = CellZ(point.Z) * countX + CellX(point.X);
        // A bucket lists its triangles in index order (they are filled in that order), so the first
        // that contains the point is the lowest-index one.
        for (int i = bucketStart[cell]; i < bucketStart[cell + 1]; i++)
        {
            int t = bucketItems[i];
            if (mesh.ContainsXZ(t, point))
            {
                return t;
            }
        }
        return -1;
    }

    public NearestNodeHit Nearest(Vector3 point, NearestNodeConstraint constraint, int area)
    {
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Y) || !float.IsFinite(point.Z))
        {
            return NearestNodeHit.Nothing;
        }
        // A new stamp makes old marks stale without clearing the array. It is cleared only when
        // the counter reaches its end, and counting restarts at 1 because 0 means never visited.
        if (++stamp == int.MaxValue)
        {
            Array.Clear(visitStamp);
            stamp = 1;
        }
        int cx = CellX(point.X), cz = CellZ(point.Z);
        // Clamping a point outside the grid only makes the true distance larger, so the ring bound stays safe.
        float best = constraint.MaxDistance;
        float bestSq = best * best;
        int bestNode = -1;
        Vector3 bestPoint = default;
        int maxRing = Math.Max(countX, countZ);
        for (int ring = 0; ring <= maxRing; ring++)
        {
            float lowerBound = (ring - 1) * cellSize;
            // After a hit, a ring whose nearest possible point is farther away cannot improve it:
            // with cell size 2, ring 4 is at least 6 away, so a hit at 5 ends the search. Ring 0
            // is left out because its bound is negative and squaring would hide that.
            if (ring > 0 && bestNode >= 0 && lowerBound * lowerBound > bestSq)
            {
                break;
            }
            // best stays at the search limit, so this also ends a search that has found nothing.
            if (lowerBound > best)
            {
                break;
            }
            for (int z = cz - ring; z <= cz + ring; z++)
            {
                if ((uint)z >= (uint)countZ)
                {
                    continue;
                }
                bool edgeRow = z == cz - ring || z == cz + ring;
                for (int x = cx - ring; x <= cx + ring; x += edgeRow || ring == 0 ? 1 : 2 * ring)
                {
                    if ((uint)x >= (uint)countX)
                    {
                        continue;
                    }
                    int cell = z * countX + x;
                    for (int i = bucketStart[cell]; i < bucketStart[cell + 1]; i++)
                    {
                        int t = bucketItems[i];
                        if (visitStamp[t] == stamp)
                        {
                            continue;
                        }
                        // Marked before the constraint test, so a rejected triangle is not tested
                        // again from another bucket.
                        visitStamp[t] = stamp;
                        if (!mesh.Accepts(t, constraint, area))
                        {
                            continue;
                        }
                        var q = mesh.GetTriangle(t).ClosestPointOnNode(point);
                        float d = Vector3.DistanceSquared(q, point);
                        // Ties go to the lower index so results do not depend on bucket order.
                        if (d < bestSq || (d == bestSq && (bestNode < 0 || t < bestNode)))
                        {
                            bestSq = d;
                            bestNode = t;
                            bestPoint = q;
                        }
                    }
                }
            }
        }
        if (bestNode < 0)
        {
            return NearestNodeHit.Nothing;
        }
        return new NearestNodeHit(mesh.GetNode(bestNode), bestPoint, MathF.Sqrt(bestSq));
    }
}
