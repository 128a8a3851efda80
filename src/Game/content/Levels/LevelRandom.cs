namespace Game.Content;

/// <summary>
/// Draws for laying out a level, in sequence from a seed: the same seed lays out the same level.
/// Separate from the game's random generator, which the match alone draws from.
/// </summary>
public sealed class LevelRandom
{
    private ulong state;

    public LevelRandom(int seed) => state = 0x9E3779B97F4A7C15UL ^ (ulong)(uint)seed * 0xD1B54A32D192ED03UL;

    /// <summary>In [0, 1).</summary>
    public float Value()
    {
        unchecked
        {
            state += 0x9E3779B97F4A7C15UL;
            ulong z = state;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            z ^= z >> 31;
            return (z >> 40) / 16777216f;
        }
    }

    /// <summary>In [min, max).</summary>
    public float Range(float min, float max) => min + (max - min) * Value();

    /// <summary>In [min, max); min when max is not above it.</summary>
    public int Range(int min, int max) => max <= min ? min : min + Math.Min((int)(Value() * (max - min)), max - min - 1);

    public bool Chance(float probability) => Value() < probability;
}
