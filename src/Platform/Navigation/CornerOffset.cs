using System.Numerics;

namespace Platform.Navigation;

/// <summary>
/// The radius modifier's geometry: each inner waypoint of a pulled path sits on an obstacle corner, so
/// it is moved away from the inside of its turn by the radius. Start and end stay where they are.
/// </summary>
internal static class CornerOffset
{
    public static void Apply(List<Vector3> path, float radius)
    {
        if (!(radius > 0f) || path.Count < 3)
        {
            return;
        }
        // Work from the original corners, not the moved ones, so that the result does not depend on direction.
        Vector3 previous = path[0];
        for (int i = 1; i + 1 < path.Count; i++)
        {
            Vector3 corner = path[i];
            Vector3 next = path[i + 1];
            var toPrev = Flat(previous - corner);
            var toNext = Flat(next - corner);
            previous = corner;
            float lp = toPrev.Length(), ln = toNext.Length();
            if (lp < 1e-5f || ln < 1e-5f)
            {
                continue;
            }
            // The two legs' directions point around the inside of the turn; their sum points into the obstacle.
            var inside = toPrev / lp + toNext / ln;
            float li = inside.Length();
            if (li < 1e-4f)
            {
                continue;
            }
            var push = -inside / li * radius;
            path[i] = corner + push;
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
