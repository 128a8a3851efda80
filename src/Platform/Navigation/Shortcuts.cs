using System.Numerics;

namespace Platform.Navigation;

/// <summary>
/// Straightens a pulled path. The search runs over triangle centroids, so on a regular mesh its
/// corridor can zig-zag (diagonal first, then straight) although a straight line is open; the funnel
/// cannot leave the corridor. A run of waypoints is replaced by one straight leg when the leg stays on
/// the mesh and costs no more (1000 per metre plus the extra cost of the triangles crossed) than the run.
/// </summary>
internal sealed class Shortcuts
{
    // legSum[i]: cost of the pulled path from waypoint 0 to waypoint i, leg by leg.
    private readonly List<ulong> legSum = new();

    public void Apply(NavMeshGraph mesh, List<Vector3> path, in SearchCosts costs)
    {
        if (path.Count < 3)
        {
            return;
        }
        // Each leg's cost is walked once; a run's cost is then a difference of sums. The loop below
        // rewrites only waypoints before the anchor, so the legs it still compares are untouched.
        legSum.Clear();
        legSum.Add(0);
        for (int i = 0; i + 1 < path.Count; i++)
        {
            MeshWalk.Run(mesh, path[i], path[i + 1], costs, out ulong legExtra);
            legSum.Add(legSum[i] + Cost(path[i], path[i + 1], legExtra));
        }
        int write = 1;
        int anchor = 0;
        while (anchor < path.Count - 1)
        {
            int next = anchor + 1;
            for (int j = path.Count - 1; j >= anchor + 2; j--)
            {
                if (IsBetter(mesh, path, anchor, j, costs))
                {
                    next = j;
                    break;
                }
            }
            path[write++] = path[next];
            anchor = next;
        }
        path.RemoveRange(write, path.Count - write);
    }

    private bool IsBetter(NavMeshGraph mesh, List<Vector3> path, int from, int to, in SearchCosts costs)
    {
        ulong run = legSum[to] - legSum[from];
        // The straight leg costs at least its length; when that alone is dearer, the walk is not needed.
        ulong length = Cost(path[from], path[to], 0);
        if (length > run)
        {
            return false;
        }
        // The walk gives up once the leg's extra cost leaves it dearer than the run.
        if (!MeshWalk.Run(mesh, path[from], path[to], costs, out ulong extra, run - length))
        {
            return false;
        }
        return Cost(path[from], path[to], extra) <= run;
    }

    private static ulong Cost(Vector3 a, Vector3 b, ulong extra) =>
        (ulong)(Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z)) * PathCosts.PerMetre) + extra;
}
