using System.Numerics;

namespace Platform.PhysicsInternal;

/// <summary>
/// A regular grid of heights, solid below its surface. Sample (i, j) sits at local
/// (i * width / (countX - 1), heights[i, j], j * length / (countZ - 1)) from the shape's position;
/// the shape follows translation and scale, not rotation. Each cell is split along the diagonal
/// from (i, j) to (i + 1, j + 1).
/// </summary>
internal sealed class HeightFieldShape : TriangleSurfaceShape
{
    private float[] heights = [0f, 0f, 0f, 0f];
    private float[] cellTops = [0f];
    private float[] ringTops = [0f];
    private float[] blockTops = [0f];
    private int blocksX = 1;
    private float minHeight, maxHeight;

    public int CountX { get; private set; } = 2;
    public int CountZ { get; private set; } = 2;
    public float Width { get; private set; } = 1f;
    public float Length { get; private set; } = 1f;

    private Vector3 origin;
    private float cellX = 1f, cellZ = 1f, scaleY = 1f;

    public override ShapeKind Kind => ShapeKind.HeightField;

    /// <summary>heights[i, j]: i along x, j along z; at least 2 x 2 samples.</summary>
    public void SetHeights(float[,] samples, float width, float length)
    {
        int nx = samples.GetLength(0), nz = samples.GetLength(1);
        if (nx < 2 || nz < 2) throw new ArgumentException("A height field needs at least 2 x 2 samples.", nameof(samples));
        if (!(width > 0f) || !(length > 0f)) throw new ArgumentException("A height field needs a positive width and length.");
        var h = new float[nx * nz];
        float lo = float.MaxValue, hi = float.MinValue;
        for (int j = 0; j < nz; j++)
            for (int i = 0; i < nx; i++)
            {
                float v = samples[i, j];
                if (!float.IsFinite(v)) v = 0f;
                h[j * nx + i] = v;
                lo = MathF.Min(lo, v);
                hi = MathF.Max(hi, v);
            }
        heights = h;
        CountX = nx;
        CountZ = nz;
        // Highest point of each cell, and of each cell with its eight neighbours, so casts can skip
        // stretches of ground they pass above.
        int cx = nx - 1, cz = nz - 1;
        cellTops = new float[cx * cz];
        for (int j = 0; j < cz; j++)
            for (int i = 0; i < cx; i++)
            {
                int k = j * nx + i;
                cellTops[j * cx + i] = MathF.Max(MathF.Max(h[k], h[k + 1]), MathF.Max(h[k + nx], h[k + nx + 1]));
            }
        ringTops = new float[cx * cz];
        for (int j = 0; j < cz; j++)
            for (int i = 0; i < cx; i++)
            {
                float m = float.MinValue;
                for (int b = Math.Max(0, j - 1); b <= Math.Min(cz - 1, j + 1); b++)
                    for (int a = Math.Max(0, i - 1); a <= Math.Min(cx - 1, i + 1); a++)
                        m = MathF.Max(m, cellTops[b * cx + a]);
                ringTops[j * cx + i] = m;
            }
        // Highest point of each block of 8 x 8 cells, for rays to skip whole blocks.
        blocksX = (cx + (1 << BlockShift) - 1) >> BlockShift;
        int blocksZ = (cz + (1 << BlockShift) - 1) >> BlockShift;
        blockTops = new float[blocksX * blocksZ];
        Array.Fill(blockTops, float.MinValue);
        for (int j = 0; j < cz; j++)
            for (int i = 0; i < cx; i++)
            {
                int k = (j >> BlockShift) * blocksX + (i >> BlockShift);
                blockTops[k] = MathF.Max(blockTops[k], cellTops[j * cx + i]);
            }
        Width = width;
        Length = length;
        minHeight = lo;
        maxHeight = hi;
    }

    public override void SetPose(in Pose pose)
    {
        var s = Vector3.Abs(pose.Scale);
        origin = pose.Position;
        cellX = Width * s.X / (CountX - 1);
        cellZ = Length * s.Z / (CountZ - 1);
        scaleY = s.Y;
        Bounds = new Aabb(
            new Vector3(origin.X, origin.Y + minHeight * scaleY, origin.Z),
            new Vector3(origin.X + cellX * (CountX - 1), origin.Y + maxHeight * scaleY, origin.Z + cellZ * (CountZ - 1)));
    }

    private float H(int i, int j) => origin.Y + heights[j * CountX + i] * scaleY;

    private Vector3 V(int i, int j) => new(origin.X + i * cellX, H(i, j), origin.Z + j * cellZ);

    /// <summary>World height of the surface at (x, z), clamped to the grid's edge.</summary>
    public float HeightAt(float x, float z)
    {
        // The same sums as the overload with the normal, without the normal's square root.
        float fx = Math.Clamp((x - origin.X) / cellX, 0f, CountX - 1);
        float fz = Math.Clamp((z - origin.Z) / cellZ, 0f, CountZ - 1);
        int i = Math.Min((int)fx, CountX - 2), j = Math.Min((int)fz, CountZ - 2);
        float u = fx - i, w = fz - j;
        float h00 = H(i, j), h10 = H(i + 1, j), h01 = H(i, j + 1), h11 = H(i + 1, j + 1);
        return w >= u ? h00 + (h11 - h01) * u + (h01 - h00) * w : h00 + (h10 - h00) * u + (h11 - h10) * w;
    }

    public float HeightAt(float x, float z, out Vector3 normal)
    {
        float fx = Math.Clamp((x - origin.X) / cellX, 0f, CountX - 1);
        float fz = Math.Clamp((z - origin.Z) / cellZ, 0f, CountZ - 1);
        int i = Math.Min((int)fx, CountX - 2), j = Math.Min((int)fz, CountZ - 2);
        float u = fx - i, w = fz - j;
        float h00 = H(i, j), h10 = H(i + 1, j), h01 = H(i, j + 1), h11 = H(i + 1, j + 1);
        if (w >= u)
        {
            normal = Vector3.Normalize(new Vector3(-(h11 - h01) / cellX, 1f, -(h01 - h00) / cellZ));
            return h00 + (h11 - h01) * u + (h01 - h00) * w;
        }
        normal = Vector3.Normalize(new Vector3(-(h10 - h00) / cellX, 1f, -(h11 - h10) / cellZ));
        return h00 + (h10 - h00) * u + (h11 - h10) * w;
    }

    public bool ContainsXZ(float x, float z) =>
        x >= Bounds.Min.X && x <= Bounds.Max.X && z >= Bounds.Min.Z && z <= Bounds.Max.Z;

    public override bool IsInsideSolid(Vector3 point) =>
        ContainsXZ(point.X, point.Z) && point.Y >= Bounds.Min.Y - 1e4f && point.Y < HeightAt(point.X, point.Z);

    private float CellTop(int i, int j) => origin.Y + cellTops[j * (CountX - 1) + i] * scaleY + 1e-4f;

    private const int BlockShift = 3;

    private float BlockTop(int bi, int bj) => origin.Y + blockTops[bj * blocksX + bi] * scaleY + 1e-4f;

    private float RingTop(int i, int j) => origin.Y + ringTops[j * (CountX - 1) + i] * scaleY + 1e-4f;

    private void CellTriangles(int i, int j, out Vector3 a, out Vector3 b, out Vector3 c, out Vector3 d)
    {
        a = V(i, j);
        b = V(i, j + 1);
        c = V(i + 1, j + 1);
        d = V(i + 1, j);
    }

    public override void CollectTriangles(in Aabb region, TriangleList into)
    {
        if (!region.Overlaps(Bounds) && !(region.Max.Y < Bounds.Min.Y && OverlapsXZ(region))) return;
        CellRange(region.Min.X, region.Max.X, region.Min.Z, region.Max.Z, out int i0, out int i1, out int j0, out int j1);
        int cellsX = CountX - 1;
        for (int j = j0; j <= j1; j++)
            for (int i = i0; i <= i1; i++)
            {
                // The cell's highest corner, as the corners below would give it: a cell wholly under
                // the region is passed over without building its corners.
                if (origin.Y + cellTops[j * cellsX + i] * scaleY < region.Min.Y) continue;
                CellTriangles(i, j, out var a, out var b, out var c, out var d);
                float lo = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
                float hi = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
                if (hi < region.Min.Y || lo > region.Max.Y) continue;
                into.Add(a, b, c);
                into.Add(a, c, d);
            }
    }

    private bool OverlapsXZ(in Aabb r) =>
        r.Min.X <= Bounds.Max.X && r.Max.X >= Bounds.Min.X && r.Min.Z <= Bounds.Max.Z && r.Max.Z >= Bounds.Min.Z;

    private void CellRange(float x0, float x1, float z0, float z1, out int i0, out int i1, out int j0, out int j1)
    {
        i0 = Math.Clamp((int)MathF.Floor((x0 - origin.X) / cellX), 0, CountX - 2);
        i1 = Math.Clamp((int)MathF.Floor((x1 - origin.X) / cellX), 0, CountX - 2);
        j0 = Math.Clamp((int)MathF.Floor((z0 - origin.Z) / cellZ), 0, CountZ - 2);
        j1 = Math.Clamp((int)MathF.Floor((z1 - origin.Z) / cellZ), 0, CountZ - 2);
    }

    public override bool Raycast(Vector3 o, Vector3 d, float maxDistance, out float distance, out Vector3 normal) =>
        March(o, d, 0f, maxDistance, out distance, out normal, out _);

    public override bool SphereCast(Vector3 o, Vector3 d, float radius, float maxDistance, out float distance, out Vector3 normal, out Vector3 point) =>
        March(o, d, radius, maxDistance, out distance, out normal, out point);

    /// <summary>
    /// Walks the cells under the ray in order; for a sphere each step also visits the ring of
    /// cells within the radius, so every triangle the sphere can touch while its centre is in a
    /// cell is tested when that cell is reached, and the walk stops once a hit is nearer.
    /// </summary>
    private bool March(Vector3 o, Vector3 d, float r, float maxDistance, out float distance, out Vector3 normal, out Vector3 point)
    {
        distance = 0f;
        normal = default;
        point = default;
        if (IsInsideSolid(o)) return false;
        // Only the stretch of the ray within the field's height range can reach its surface.
        var grown = Bounds.Inflated(r);
        if (!grown.Ray(o, d, maxDistance, out float enter, out float exit)) return false;
        int ring = r > 0f ? (int)MathF.Ceiling(r / MathF.Min(cellX, cellZ)) : 0;
        float diagonalReach = r * MathF.Sqrt(1f / (cellX * cellX) + 1f / (cellZ * cellZ));
        var p = o + d * enter;
        int ci = Math.Clamp((int)MathF.Floor((p.X - origin.X) / cellX), 0, CountX - 2);
        int cj = Math.Clamp((int)MathF.Floor((p.Z - origin.Z) / cellZ), 0, CountZ - 2);
        int stepI = d.X > 0f ? 1 : d.X < 0f ? -1 : 0;
        int stepJ = d.Z > 0f ? 1 : d.Z < 0f ? -1 : 0;
        float nextX = stepI != 0 ? (origin.X + (ci + (stepI > 0 ? 1 : 0)) * cellX - o.X) / d.X : float.MaxValue;
        float nextZ = stepJ != 0 ? (origin.Z + (cj + (stepJ > 0 ? 1 : 0)) * cellZ - o.Z) / d.Z : float.MaxValue;
        float deltaX = stepI != 0 ? cellX / MathF.Abs(d.X) : float.MaxValue;
        float deltaZ = stepJ != 0 ? cellZ / MathF.Abs(d.Z) : float.MaxValue;
        // A little slack past the exit: a hit exactly on a flat field would otherwise round away.
        exit += 1e-4f + exit * 1e-5f;
        float best = MathF.Min(maxDistance, exit);
        bool hit = false;
        float cellEnter = enter;
        for (int guard = 0; guard < (CountX + CountZ) * 2 + 8; guard++)
        {
            if (cellEnter > best) break;
            // A ray passing above a whole block of cells jumps to the block's far side.
            if (ring == 0 && d.Y <= 0f)
            {
                int bi = ci >> BlockShift, bj = cj >> BlockShift;
                float tbx = stepI > 0 ? (origin.X + ((bi + 1) << BlockShift) * cellX - o.X) / d.X
                    : stepI < 0 ? (origin.X + (bi << BlockShift) * cellX - o.X) / d.X : float.MaxValue;
                float tbz = stepJ > 0 ? (origin.Z + ((bj + 1) << BlockShift) * cellZ - o.Z) / d.Z
                    : stepJ < 0 ? (origin.Z + (bj << BlockShift) * cellZ - o.Z) / d.Z : float.MaxValue;
                float blockExit = MathF.Min(MathF.Min(tbx, tbz), best);
                if (blockExit > MathF.Min(nextX, nextZ) && o.Y + d.Y * blockExit > BlockTop(bi, bj))
                {
                    if (blockExit >= best || blockExit >= exit) break;
                    cellEnter = blockExit;
                    var q = o + d * (blockExit + 1e-4f);
                    ci = (int)MathF.Floor((q.X - origin.X) / cellX);
                    cj = (int)MathF.Floor((q.Z - origin.Z) / cellZ);
                    if (ci < 0 || cj < 0 || ci > CountX - 2 || cj > CountZ - 2) break;
                    nextX = stepI != 0 ? (origin.X + (ci + (stepI > 0 ? 1 : 0)) * cellX - o.X) / d.X : float.MaxValue;
                    nextZ = stepJ != 0 ? (origin.Z + (cj + (stepJ > 0 ? 1 : 0)) * cellZ - o.Z) / d.Z : float.MaxValue;
                    continue;
                }
            }
            // The lowest the cast gets while its centre crosses this cell; cells below it are skipped.
            float cellExit = MathF.Min(MathF.Min(nextX, nextZ), best);
            float lowY = MathF.Min(o.Y + d.Y * cellEnter, o.Y + d.Y * cellExit) - r;
            bool above = ring == 0
                ? ci >= 0 && cj >= 0 && ci <= CountX - 2 && cj <= CountZ - 2 && lowY > CellTop(ci, cj)
                : ring == 1 && ci >= 0 && cj >= 0 && ci <= CountX - 2 && cj <= CountZ - 2 && lowY > RingTop(ci, cj);
            // Ground the sphere's footprint can reach while its centre crosses this cell.
            float ax = o.X + d.X * cellEnter, bx = o.X + d.X * cellExit;
            float az = o.Z + d.Z * cellEnter, bz = o.Z + d.Z * cellExit;
            float reachX0 = MathF.Min(ax, bx) - r, reachX1 = MathF.Max(ax, bx) + r;
            float reachZ0 = MathF.Min(az, bz) - r, reachZ1 = MathF.Max(az, bz) + r;
            if (!above)
            for (int j = Math.Max(0, cj - ring); j <= Math.Min(CountZ - 2, cj + ring); j++)
                for (int i = Math.Max(0, ci - ring); i <= Math.Min(CountX - 2, ci + ring); i++)
                {
                    if (lowY > CellTop(i, j)) continue;
                    float x0 = origin.X + i * cellX, z0 = origin.Z + j * cellZ;
                    if (ring > 0 && (reachX0 > x0 + cellX || reachX1 < x0 || reachZ0 > z0 + cellZ || reachZ1 < z0)) continue;
                    // Which side of the cell's diagonal the footprint reaches: u < 0 is the first
                    // triangle, u > 0 the second (u in cell units, 0 on the diagonal).
                    float ua = (ax - x0) / cellX - (az - z0) / cellZ, ub = (bx - x0) / cellX - (bz - z0) / cellZ;
                    float uMin = MathF.Min(ua, ub) - diagonalReach, uMax = MathF.Max(ua, ub) + diagonalReach;
                    CellTriangles(i, j, out var a, out var b, out var c, out var e);
                    if (uMin <= 1e-4f && TestTriangle(o, d, r, a, b, c, cellEnter, cellExit, ref best, ref normal, ref point)) hit = true;
                    if (uMax >= -1e-4f && TestTriangle(o, d, r, a, c, e, cellEnter, cellExit, ref best, ref normal, ref point)) hit = true;
                }
            if (nextX < nextZ)
            {
                cellEnter = nextX;
                nextX += deltaX;
                ci += stepI;
                if (ci < 0 || ci > CountX - 2) { if (ring == 0) break; if (ci < -ring || ci > CountX - 2 + ring) break; }
            }
            else
            {
                if (nextZ == float.MaxValue) break;
                cellEnter = nextZ;
                nextZ += deltaZ;
                cj += stepJ;
                if (cj < 0 || cj > CountZ - 2) { if (ring == 0) break; if (cj < -ring || cj > CountZ - 2 + ring) break; }
            }
            if (cellEnter > exit) break;
        }
        if (!hit) return false;
        distance = best;
        return true;
    }

    private bool TestTriangle(Vector3 o, Vector3 d, float r, Vector3 a, Vector3 b, Vector3 c, float from, float to,
        ref float best, ref Vector3 normal, ref Vector3 point)
    {
        // While the centre crosses this cell it stays more than r above the triangle's plane: no touch.
        var n = Vector3.Cross(b - a, c - a);
        float nl = n.Length();
        if (nl < 1e-12f) return false;
        n /= nl;
        float s0 = Vector3.Dot(o + d * from - a, n), s1 = Vector3.Dot(o + d * to - a, n);
        if (s0 > r && s1 > r) return false;
        if (r <= 0f)
        {
            if (RayTests.Triangle(o, d, a, b, c, false, best, out float t, out var tn) && t < best)
            {
                best = t;
                normal = tn;
                point = o + d * t;
                return true;
            }
            return false;
        }
        // Hits with the centre beyond this cell are found when the walk gets there.
        if (SphereSweeps.Triangle(o, d, r, a, b, c, false, MathF.Min(best, to + 1e-3f), out float ts, out var ns, out var ps) && ts < best)
        {
            best = ts;
            normal = ns;
            point = ps;
            return true;
        }
        return false;
    }

    public override bool Penetration(in ConvexCore query, out Vector3 normal, out float depth)
    {
        // Deep inside the terrain the triangles are out of reach: push straight out along the surface.
        var c = query.Centroid;
        if (IsInsideSolid(c))
        {
            float h = HeightAt(c.X, c.Z, out normal);
            float lowest = Vector3.Dot(query.Support(-normal), normal) - query.Radius;
            var surfacePoint = new Vector3(c.X, h, c.Z);
            depth = Vector3.Dot(surfacePoint, normal) - lowest;
            return depth > 0f;
        }
        return base.Penetration(query, out normal, out depth);
    }
}
