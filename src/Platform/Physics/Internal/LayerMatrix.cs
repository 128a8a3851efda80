namespace Platform.PhysicsInternal;

/// <summary>Which pairs of layers collide with each other (all do unless told otherwise).</summary>
internal sealed class LayerMatrix
{
    private readonly uint[] rows = new uint[32];

    public LayerMatrix() => Reset();

    public void Reset()
    {
        for (int i = 0; i < 32; i++) rows[i] = uint.MaxValue;
    }

    public bool Collides(int a, int b) => (rows[a & 31] & (1u << (b & 31))) != 0;

    /// <summary>The layers that collide with a layer, one bit each.</summary>
    public int MaskOf(int layer) => (int)rows[layer & 31];

    public void SetIgnore(int a, int b, bool ignore)
    {
        a &= 31;
        b &= 31;
        if (ignore)
        {
            rows[a] &= ~(1u << b);
            rows[b] &= ~(1u << a);
        }
        else
        {
            rows[a] |= 1u << b;
            rows[b] |= 1u << a;
        }
    }
}
