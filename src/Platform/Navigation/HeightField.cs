using System.Numerics;

namespace Platform.Navigation;

/// <summary>
/// Ground heights sampled on a regular grid over the ground plane. Sample (x, z) lies at
/// origin + (x × spacing, height, z × spacing). A NaN height means no ground there (a hole).
/// </summary>
public sealed class HeightField
{
    private readonly float[] heights;

    /// <summary>Heights in rows of <paramref name="samplesX"/>: index = z × samplesX + x.</summary>
    public HeightField(Vector3 origin, float spacing, int samplesX, int samplesZ, float[] heights)
    {
        if (samplesX < 2 || samplesZ < 2)
        {
            throw new ArgumentException($"A height field needs at least 2 x 2 samples, got {samplesX} x {samplesZ}.");
        }
        if (!(spacing > 0f) || !float.IsFinite(spacing))
        {
            throw new ArgumentException("Sample spacing must be a positive number.", nameof(spacing));
        }
        if (heights.Length != samplesX * samplesZ)
        {
            throw new ArgumentException($"Expected {samplesX * samplesZ} heights, got {heights.Length}.", nameof(heights));
        }
        Origin = origin;
        Spacing = spacing;
        SamplesX = samplesX;
        SamplesZ = samplesZ;
        this.heights = heights;
    }

    /// <summary>Samples a height function at world (x, z) on the grid (the origin's y is added).</summary>
    public static HeightField FromSampler(Vector3 origin, float spacing, int samplesX, int samplesZ, Func<float, float, float> heightAt)
    {
        var h = new float[samplesX * samplesZ];
        for (int z = 0; z < samplesZ; z++)
        {
            for (int x = 0; x < samplesX; x++)
            {
                h[z * samplesX + x] = origin.Y + heightAt(origin.X + x * spacing, origin.Z + z * spacing);
            }
        }
        return new HeightField(origin, spacing, samplesX, samplesZ, h);
    }

    /// <summary>A flat field of the given size, its corner at the origin.</summary>
    public static HeightField Flat(Vector3 origin, float spacing, int samplesX, int samplesZ) =>
        FromSampler(origin, spacing, samplesX, samplesZ, (_, _) => 0f);

    public Vector3 Origin { get; }

    public float Spacing { get; }

    public int SamplesX { get; }

    public int SamplesZ { get; }

    public float HeightAt(int x, int z) => heights[z * SamplesX + x];

    public Vector3 SamplePosition(int x, int z) => new(Origin.X + x * Spacing, HeightAt(x, z), Origin.Z + z * Spacing);
}
