using System.Numerics;

namespace Platform.PhysicsInternal;

/// <summary>A reusable buffer of world-space triangles gathered from a surface.</summary>
internal sealed class TriangleList
{
    private Vector3[] points = new Vector3[3 * 64];

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    public void Add(Vector3 a, Vector3 b, Vector3 c)
    {
        if ((Count + 1) * 3 > points.Length) Array.Resize(ref points, points.Length * 2);
        int i = Count * 3;
        points[i] = a;
        points[i + 1] = b;
        points[i + 2] = c;
        Count++;
    }

    public void Get(int index, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        int i = index * 3;
        a = points[i];
        b = points[i + 1];
        c = points[i + 2];
    }

    [ThreadStatic] private static TriangleList? scratch;

    /// <summary>A per-thread scratch list; callers must not nest uses.</summary>
    public static TriangleList Scratch => scratch ??= new TriangleList();
}
