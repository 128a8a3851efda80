using System.Numerics;

namespace Platform.Navigation;

/// <summary>
/// Straightens a pulled path. The search runs over triangle centroids, so on a regular mesh its
/// corridor can zig-zag (diagonal first, then straight) although a straight line is open; the funnel
/// cannot leave the corridor. A run of waypoints is replaced by one straight leg when the leg stays on
/// the mesh and costs no more (1000 per metre plus the extra cost of the triangles crossed) than the run.
/// </summary>
internal static class Shortcuts
{
    public static void Apply(NavMeshGraph mesh, List<Vector3> path, in SearchCosts costs)
    {
        if (path.Count < 3)
        {
            return;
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

    private static bool IsBetter(NavMeshGraph mesh, List<Vector3> path, int from, int to, in SearchCosts costs)
    {
        if (!MeshWalk.Run(mesh, path[from], path[to], costs, out ulong extra))
        {
            return false;
        }
        ulong straight = Cost(path[from], path[to], extra);
        ulong run = 0;
        for (int i = from; i < to; i++)
        {
            MeshWalk.Run(mesh, path[i], path[i + 1], costs, out ulong legExtra);
            run += Cost(path[i], path[i + 1], legExtra);
            if (run >= straight)
            {
                return true;
            }
        }
        return straight <= run;
    }

    private static ulong Cost(Vector3 a, Vector3 b, ulong extra) =>
        (ulong)(Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z)) * PathCosts.PerMetre) + extra;
}
