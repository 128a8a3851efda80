namespace Game.Content;

/// <summary>
/// Smooth value noise for laying out terrain: the same seed gives the same hills on every machine.
/// It never touches the game's random generator, so building a level leaves the match's draws alone.
/// </summary>
public sealed class LevelNoise
{
    private readonly uint seed;

    public LevelNoise(int seed) => this.seed = (uint)seed * 0x9E3779B1u + 0x7F4A7C15u;

    /// <summary>Noise in [-1, 1] with features about one unit apart.</summary>
    public float Value(float x, float z)
    {
        int x0 = (int)MathF.Floor(x), z0 = (int)MathF.Floor(z);
        float u = Smooth(x - x0), v = Smooth(z - z0);
        float a = Lattice(x0, z0), b = Lattice(x0 + 1, z0), c = Lattice(x0, z0 + 1), d = Lattice(x0 + 1, z0 + 1);
        return a + (b - a) * u + (c - a) * v + (a - b - c + d) * u * v;
    }

    /// <summary>Several octaves, each half as strong and twice as fine; in about [-1, 1].</summary>
    public float Fractal(float x, float z, int octaves = 4)
    {
        float sum = 0f, amplitude = 1f, total = 0f;
        for (int i = 0; i < octaves; i++)
        {
            sum += amplitude * Value(x + i * 17.31f, z - i * 9.73f);
            total += amplitude;
            amplitude *= 0.5f;
            x *= 2f;
            z *= 2f;
        }
        return sum / total;
    }

    /// <summary>A number in [0, 1) drawn from the seed and two integers.</summary>
    public float Hash(int i, int j) => (Mix((uint)i, (uint)j) >> 8) / 16777216f;

    /// <summary>A number in [min, max) drawn from the seed and two integers.</summary>
    public float Range(int i, int j, float min, float max) => min + (max - min) * Hash(i, j);

    private float Lattice(int i, int j) => Hash(i, j) * 2f - 1f;

    private uint Mix(uint i, uint j)
    {
        unchecked
        {
            uint h = seed ^ (i * 0x85EBCA6Bu) ^ (j * 0xC2B2AE35u);
            h ^= h >> 16;
            h *= 0x7FEB352Du;
            h ^= h >> 15;
            h *= 0x846CA68Bu;
            h ^= h >> 16;
            return h;
        }
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);
}
