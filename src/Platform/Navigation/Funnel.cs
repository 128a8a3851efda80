using System.Numerics;

namespace Platform.Navigation;

/// <summary>
/// String pulling through the portals (shared edges) of a triangle path: the shortest ground-plane
/// path from start to end that stays inside the corridor. Corners keep their vertex heights.
/// </summary>
internal sealed class Funnel
{
    private readonly List<Vector3> lefts = new();
    private readonly List<Vector3> rights = new();

    /// <summary>Appends the pulled path for the node path, from start to end inclusive.</summary>
    public void Pull(NavMeshGraph mesh, List<int> nodePath, Vector3 start, Vector3 end, List<Vector3> output)
    {
        lefts.Clear();
        rights.Clear();
        lefts.Add(start);
        rights.Add(start);
        for (int i = 0; i + 1 < nodePath.Count; i++)
        {
            if (mesh.TryGetPortal(nodePath[i], nodePath[i + 1], out var l, out var r))
            {
                lefts.Add(l);
                rights.Add(r);
            }
        }
        lefts.Add(end);
        rights.Add(end);

        output.Add(start);
        Vector3 apex = start, left = start, right = start;
        int leftIndex = 0, rightIndex = 0;
        int count = lefts.Count;
        for (int i = 1; i < count; i++)
        {
            Vector3 l = lefts[i], r = rights[i];

            // Right side: a new right corner that lies left of (or on) the current right edge narrows the funnel.
            if (TriangleGeometry.Side(apex, right, r) >= 0f)
            {
                if (SameXZ(apex, right) || TriangleGeometry.Side(apex, left, r) < 0f)
                {
                    right = r;
                    rightIndex = i;
                }
                else
                {
                    // The right side crossed the left: the left corner is a turn of the path.
                    AddCorner(output, left);
                    apex = left;
                    int restart = leftIndex;
                    left = right = apex;
                    leftIndex = rightIndex = restart;
                    i = restart;
                    continue;
                }
            }

            if (TriangleGeometry.Side(apex, left, l) <= 0f)
            {
                if (SameXZ(apex, left) || TriangleGeometry.Side(apex, right, l) > 0f)
                {
                    left = l;
                    leftIndex = i;
                }
                else
                {
                    AddCorner(output, right);
                    apex = right;
                    int restart = rightIndex;
                    left = right = apex;
                    leftIndex = rightIndex = restart;
                    i = restart;
                    continue;
                }
            }
        }
        if (output.Count == 1 || output[^1] != end)
        {
            // A path always has both ends, also when they coincide.
            output.Add(end);
        }
    }

    private static bool SameXZ(Vector3 a, Vector3 b) => a.X == b.X && a.Z == b.Z;

    private static void AddCorner(List<Vector3> output, Vector3 p)
    {
        if (output[^1] != p)
        {
            output.Add(p);
        }
    }
}
