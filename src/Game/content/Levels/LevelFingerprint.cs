using System.Globalization;

namespace Game.Content;

/// <summary>
/// A 64-bit FNV-1a hash of a level's geometry, the same in every process and on every machine, so
/// that a navigation bake saved to disk is only reused for exactly the geometry it was made from.
/// </summary>
public sealed class LevelFingerprint
{
    private const ulong OFFSET_BASIS = 14695981039346656037UL;
    private const ulong PRIME = 1099511628211UL;

    public ulong Value { get; private set; } = OFFSET_BASIS;

    public void Add(int value)
    {
        unchecked
        {
            uint v = (uint)value;
            for (int i = 0; i < 4; i++)
            {
                Value = (Value ^ (v & 0xFF)) * PRIME;
                v >>= 8;
            }
        }
    }

    public void Add(float value) => Add(BitConverter.SingleToInt32Bits(value));

    public void Add(Vector3 value)
    {
        Add(value.X);
        Add(value.Y);
        Add(value.Z);
    }

    public void Add(Quaternion value)
    {
        Add(value.X);
        Add(value.Y);
        Add(value.Z);
        Add(value.W);
    }

    public void Add(string value)
    {
        Add(value.Length);
        foreach (char c in value) Add(c);
    }

    public override string ToString() => Value.ToString("x16", CultureInfo.InvariantCulture);
}
