using System.Numerics;

namespace Platform.Navigation;

/// <summary>
/// Follows a straight ground-plane line across a mesh, triangle by triangle through shared edges.
/// Fails when the line leaves the mesh or enters a triangle the costs do not allow; otherwise sums
/// the extra cost (penalties beyond distance) of the triangles it crosses. A walk whose extra cost
/// passes <c>maxExtra</c> fails as soon as it does: the cost only grows along the line.
/// </summary>
internal static class MeshWalk
{
    public static bool Run(NavMeshGraph mesh, Vector3 from, Vector3 to, in SearchCosts costs, out ulong extra,
        ulong maxExtra = ulong.MaxValue)
    {
        extra = 0;
        var d = new Vector2(to.X - from.X, to.Z - from.Z);
        float len = d.Length();
        // Waypoints sit on corners and edges; step just inside the line so that the first triangle is the one it runs through.
        var probe = len > 1e-6f ? from + (to - from) * MathF.Min(1e-4f / len, 0.5f) : from;
        int t = mesh.TriangleIndexAt(probe);
        if (t < 0)
        {
            return false;
        }
        var o = new Vector2(from.X, from.Z);
        float step = len > 1e-6f ? 1e-4f / len : 0f;
        float s = 0f;
        for (int guard = 0; guard <= mesh.NodeCount; guard++)
        {
            if (!Enter(mesh, t, costs, ref extra) || extra > maxExtra)
            {
                return false;
            }
            if (len <= 1e-6f || mesh.ContainsXZ(t, to))
            {
                return true;
            }
            // The line leaves the triangle where it meets an edge farthest along.
            float exitS = s;
            for (int e = 0; e < 3; e++)
            {
                var a = mesh.vertices[mesh.triangles[t * 3 + e]];
                var b = mesh.vertices[mesh.triangles[t * 3 + (e + 1) % 3]];
                if (Cross(a, b, o, d, out float hit) && hit > exitS)
                {
                    exitS = hit;
                }
            }
            if (exitS >= 1f)
            {
                return true;
            }
            // Step just past the exit and find the triangle there. Stepping (rather than crossing to the
            // edge neighbour) also handles a line that runs exactly through a vertex.
            int next = -1;
            float probeS = Math.Max(exitS, s) + step;
            for (int tries = 0; tries < 4 && next < 0; tries++, probeS += step * 4f)
            {
                int at = mesh.TriangleIndexAt(from + (to - from) * MathF.Min(probeS, 1f));
                if (at >= 0 && at != t)
                {
                    next = at;
                }
            }
            if (next < 0)
            {
                return false;
            }
            s = probeS;
            t = next;
        }
        return false;
    }

    private static bool Enter(NavMeshGraph mesh, int t, in SearchCosts costs, ref ulong extra)
    {
        if (!mesh.walkable[t] || (costs.TraversableTags & (1 << mesh.tags[t])) == 0)
        {
            return false;
        }
        extra += (ulong)mesh.penalties[t] + mesh.transientPenalty[t] + costs.TagPenalties[mesh.tags[t]];
        return true;
    }

    // Where the line o + s·d meets edge a-b (with a little slack at the edge's ends), as s.
    private static bool Cross(Vector3 a3, Vector3 b3, Vector2 o, Vector2 d, out float s)
    {
        var a = new Vector2(a3.X, a3.Z);
        var e = new Vector2(b3.X, b3.Z) - a;
        float denom = d.X * e.Y - d.Y * e.X;
        s = 0f;
        if (MathF.Abs(denom) < 1e-12f)
        {
            return false;
        }
        var w = a - o;
        s = (w.X * e.Y - w.Y * e.X) / denom;
        float u = (w.X * d.Y - w.Y * d.X) / denom;
        return u >= -1e-4f && u <= 1f + 1e-4f;
    }


}
