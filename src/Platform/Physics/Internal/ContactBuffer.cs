using System.Numerics;

namespace Platform.PhysicsInternal;

/// <summary>A growable array of contacts that the generator fills and the solver works on in place.</summary>
internal sealed class ContactBuffer
{
    public Contact[] Items = new Contact[64];
    public int Count;

    public ColliderProxy? A, B;
    public float MinDepth = -0.02f;

    public void Clear() => Count = 0;

    public void Add(Vector3 point, Vector3 normal, float depth)
    {
        if (!(depth >= MinDepth) || !point.IsFinite() || !normal.IsFinite()) return;
        if (Count == Items.Length) Array.Resize(ref Items, Items.Length * 2);
        ref var c = ref Items[Count++];
        c = default;
        c.ProxyA = A!;
        c.ProxyB = B!;
        c.Point = point;
        c.Normal = normal;
        c.Depth = depth;
    }
}
