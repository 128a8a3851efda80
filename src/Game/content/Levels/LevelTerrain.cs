using Platform.Navigation;

namespace Game.Content;

/// <summary>
/// The ground of a level: heights sampled on a square grid centred on the origin, shared by the
/// terrain collider, the navigation meshes and the level picture. The grid also fixes where box
/// faces go (<see cref="SnapSpan"/>), so that the infantry mesh ends a hand's breadth from every
/// wall and the cover search finds the wall along its whole length.
/// </summary>
public sealed class LevelTerrain
{
    private readonly float[] heights;

    /// <param name="size">Width and depth in metres; a whole number of cells.</param>
    /// <param name="spacing">Metres between samples, which is also the navigation mesh's cell size.</param>
    /// <param name="height">Ground height at world (x, z).</param>
    public LevelTerrain(float size, float spacing, Func<float, float, float> height)
    {
        if (!(spacing > 0f) || !(size >= 2f * spacing))
        {
            throw new ArgumentException($"A terrain of {size} m needs at least two cells of {spacing} m.");
        }
        Cells = (int)MathF.Round(size / spacing);
        Spacing = spacing;
        Size = Cells * spacing;
        Samples = Cells + 1;
        Origin = new Vector3(-Size / 2f, 0f, -Size / 2f);
        heights = new float[Samples * Samples];
        for (int z = 0; z < Samples; z++)
        {
            for (int x = 0; x < Samples; x++)
            {
                float h = height(Origin.X + x * spacing, Origin.Z + z * spacing);
                heights[z * Samples + x] = float.IsFinite(h) ? h : 0f;
            }
        }
    }

    /// <summary>The south-west corner at height 0.</summary>
    public Vector3 Origin { get; }

    public float Spacing { get; }

    public float Size { get; }

    public int Cells { get; }

    /// <summary>Samples per side.</summary>
    public int Samples { get; }

    public float SampleHeight(int x, int z) => heights[z * Samples + x];

    public float MinHeight
    {
        get
        {
            float min = float.PositiveInfinity;
            foreach (float h in heights) min = MathF.Min(min, h);
            return min;
        }
    }

    public float MaxHeight
    {
        get
        {
            float max = float.NegativeInfinity;
            foreach (float h in heights) max = MathF.Max(max, h);
            return max;
        }
    }

    /// <summary>
    /// The ground height at a point, on the same two triangles per cell as the navigation mesh
    /// (split from the cell's south-west to its north-east corner); the edge value outside.
    /// </summary>
    public float HeightAt(float x, float z)
    {
        float fx = Math.Clamp((x - Origin.X) / Spacing, 0f, Cells);
        float fz = Math.Clamp((z - Origin.Z) / Spacing, 0f, Cells);
        int cx = Math.Min((int)fx, Cells - 1), cz = Math.Min((int)fz, Cells - 1);
        float u = fx - cx, v = fz - cz;
        float h00 = SampleHeight(cx, cz), h11 = SampleHeight(cx + 1, cz + 1);
        // Above the diagonal lies the triangle with the north-west corner, below it the one with the south-east.
        return v >= u
            ? h00 + u * (h11 - SampleHeight(cx, cz + 1)) + v * (SampleHeight(cx, cz + 1) - h00)
            : h00 + u * (SampleHeight(cx + 1, cz) - h00) + v * (h11 - SampleHeight(cx + 1, cz));
    }

    public Vector3 Ground(float x, float z) => new(x, HeightAt(x, z), z);

    /// <summary>Lowest and highest ground over a rectangle of the ground plane (samples and corners).</summary>
    public (float Min, float Max) HeightRange(float x0, float z0, float x1, float z1)
    {
        float min = float.PositiveInfinity, max = float.NegativeInfinity;
        void Take(float h)
        {
            min = MathF.Min(min, h);
            max = MathF.Max(max, h);
        }
        Take(HeightAt(x0, z0));
        Take(HeightAt(x1, z0));
        Take(HeightAt(x0, z1));
        Take(HeightAt(x1, z1));
        int sx0 = SampleIndex(x0, Origin.X, ceiling: true), sx1 = SampleIndex(x1, Origin.X, ceiling: false);
        int sz0 = SampleIndex(z0, Origin.Z, ceiling: true), sz1 = SampleIndex(z1, Origin.Z, ceiling: false);
        for (int z = sz0; z <= sz1; z++)
        {
            for (int x = sx0; x <= sx1; x++) Take(SampleHeight(x, z));
        }
        return (min, max);
    }

    private int SampleIndex(float world, float origin, bool ceiling)
    {
        float f = (world - origin) / Spacing;
        int i = ceiling ? (int)MathF.Ceiling(f) : (int)MathF.Floor(f);
        return Math.Clamp(i, 0, Cells);
    }

    /// <summary>
    /// Moves the faces of a box's span along one axis onto the navigation grid: the low face
    /// <paramref name="clearance"/> past a grid line, the high face as far before one. Walkable
    /// cells then end exactly that far from the box on both sides. The span keeps at least the
    /// fewest whole cells that hold both clearances, less the clearances.
    /// </summary>
    public (float Min, float Max) SnapSpan(float min, float max, float clearance)
    {
        if (max < min) (min, max) = (max, min);
        float s = Spacing;
        float lo = MathF.Round((min - clearance) / s) * s + clearance;
        float hi = MathF.Round((max + clearance) / s) * s - clearance;
        float thinnest = MathF.Max(1f, MathF.Ceiling((2f * clearance + 0.01f) / s)) * s - 2f * clearance;
        if (hi - lo < thinnest - 1e-4f) hi = lo + thinnest;
        return (lo, hi);
    }

    /// <summary>The heights as the navigation package's height field.</summary>
    public HeightField ToHeightField() => new(Origin, Spacing, Samples, Samples, (float[])heights.Clone());

    /// <summary>The heights as a terrain collider's grid, indexed [x, z].</summary>
    public float[,] ToColliderGrid()
    {
        var grid = new float[Samples, Samples];
        for (int z = 0; z < Samples; z++)
        {
            for (int x = 0; x < Samples; x++) grid[x, z] = SampleHeight(x, z);
        }
        return grid;
    }

    /// <summary>Adds the grid and its heights to a fingerprint of the level's geometry.</summary>
    public void AddTo(LevelFingerprint fingerprint)
    {
        fingerprint.Add(Spacing);
        fingerprint.Add(Samples);
        foreach (float h in heights) fingerprint.Add(h);
    }
}
