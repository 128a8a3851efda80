using System.Numerics;
using Platform.PhysicsInternal;

namespace Platform;

/// <summary>
/// Terrain: a grid of heights, solid below the surface. Sample [i, j] lies at
/// (i × width / (columns − 1), height, j × length / (rows − 1)) from the object's position.
/// The field follows its object's position and scale; rotation is not applied.
/// </summary>
public sealed class HeightFieldCollider : Collider
{
    // Kept flat so instantiate can copy it.
    [Persist] private float[] samples = new float[4];
    [Persist] private int samplesX = 2;
    [Persist] private float width = 1f;
    [Persist] private float length = 1f;

    public int SamplesX => samplesX;

    public int SamplesZ => samples.Length / samplesX;

    public float Width => width;

    public float Length => length;

    /// <summary>Sets the heights (metres, indexed [x, z]) and the field's extent along x and z.</summary>
    public void SetHeights(float[,] heights, float width, float length)
    {
        ArgumentNullException.ThrowIfNull(heights);
        new HeightFieldShape().SetHeights(heights, width, length); // validates
        int nx = heights.GetLength(0), nz = heights.GetLength(1);
        var flat = new float[nx * nz];
        for (int j = 0; j < nz; j++)
            for (int i = 0; i < nx; i++) flat[j * nx + i] = heights[i, j];
        samples = flat;
        samplesX = nx;
        this.width = width;
        this.length = length;
        ShapeChanged();
    }

    /// <summary>The height stored at sample [i, j] (metres above the object).</summary>
    public float GetHeight(int i, int j) => samples[j * samplesX + i];

    /// <summary>World height of the surface below (or above) a point; the edge value outside the field.</summary>
    public float SampleHeight(Vector3 worldPosition) => PosedShape().HeightAt(worldPosition.X, worldPosition.Z);

    /// <summary>Upward surface normal at a point's (x, z).</summary>
    public Vector3 SampleNormal(Vector3 worldPosition)
    {
        PosedShape().HeightAt(worldPosition.X, worldPosition.Z, out var n);
        return n;
    }

    private HeightFieldShape PosedShape() => (HeightFieldShape)PosedProxy().Shape;

    private protected override Shape CreateShape() => new HeightFieldShape();

    private protected override void ApplyShape(Shape shape)
    {
        int nx = samplesX, nz = samples.Length / samplesX;
        var grid = new float[nx, nz];
        for (int j = 0; j < nz; j++)
            for (int i = 0; i < nx; i++) grid[i, j] = samples[j * nx + i];
        ((HeightFieldShape)shape).SetHeights(grid, width, length);
    }
}
