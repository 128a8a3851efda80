using Platform.Navigation;

namespace Game.AI;

// The search for cover along the edges of the infantry mesh, by rays and sphere casts against the graph's layers.
public sealed partial class CoverPlacer
{
    private const float DROP_HEIGHT = 2f;
    private const float DROP_LENGTH = 10f;
    private const float SNAP_HEIGHT = 0.5f;

    /// <summary>Searches each edge of the node, from corner i − 1 to corner i, with the node's centre inside.</summary>
    private void GenerateCover(TriangleNode node)
    {
        var centre = node.Position;
        for (int i = 0; i < 3; i++)
        {
            SearchEdge(node.GetVertex((i + 2) % 3), node.GetVertex(i), centre);
        }
    }

    private void SearchEdge(Vector3 from, Vector3 to, Vector3 centre)
    {
        var edge = to - from;
        float length = edge.Length();
        if (!(length > 1e-6f))
        {
            return;
        }
        int samples = (int)MathF.Ceiling(length / COVER_POINT_SAMPLE_SPACING);
        var step = edge / samples;
        var outwards = Vector3.Cross(step, Vector3.UnitY);
        // Away from the node's centre: past the edge, where an obstacle would stand.
        if (Vector3.Dot(outwards, from - centre) < 0f)
        {
            outwards = -outwards;
        }
        float horizontal = outwards.Length();
        if (!(horizontal > 1e-9f))
        {
            return;
        }
        outwards /= horizontal;
        float probeLength = 2f * graph!.CharacterRadius;
        int mask = graph.CollisionMask;

        for (int k = 0; k < samples;)
        {
            var above = from + step * k + Vector3.UnitY * DROP_HEIGHT;
            if (Physics.Raycast(above, -Vector3.UnitY, out var ground, DROP_LENGTH, mask, QueryTriggers.Ignore)
                && Accept(ground.Point, outwards, probeLength, mask, out var type))
            {
                MakeCoverPoint(ground.Point, outwards, type, probeLength, mask);
                k += FOUND_POINT_SKIP_SAMPLES + 1;
            }
            else
            {
                k++;
            }
        }
    }

    /// <summary>Whether a soldier at p facing outwards has something to hide behind, and how he would use it.</summary>
    private static bool Accept(Vector3 p, Vector3 outwards, float probeLength, int mask, out CoverPoint.Type type)
    {
        type = CoverPoint.Type.Crouch;
        var up = Vector3.UnitY;
        if (!Physics.Raycast(p + up * COVER_POINT_LOW_HEIGHT, outwards, out _, probeLength, mask, QueryTriggers.Ignore))
        {
            return false;
        }
        // The soldier's right-hand side when facing the obstacle.
        var side = Vector3.Cross(up, outwards);
        var high = p + up * COVER_POINT_HIGH_HEIGHT;
        float reach = 3f * probeLength;
        if (!Physics.SphereCast(high, SPHERECAST_RADIUS, outwards, out _, reach, mask, QueryTriggers.Ignore))
        {
            return true;
        }
        if (!Physics.SphereCast(high + side * LEAN_DISTANCE, SPHERECAST_RADIUS, outwards, out _, reach, mask, QueryTriggers.Ignore))
        {
            type = CoverPoint.Type.LeanRight;
            return true;
        }
        if (!Physics.SphereCast(high - side * LEAN_DISTANCE, SPHERECAST_RADIUS, outwards, out _, reach, mask, QueryTriggers.Ignore))
        {
            type = CoverPoint.Type.LeanLeft;
            return true;
        }
        return false;
    }

    /// <summary>Makes a point facing the obstacle, moved to stand a soldier's radius in front of it.</summary>
    private void MakeCoverPoint(Vector3 p, Vector3 direction, CoverPoint.Type type, float probeLength, int mask)
    {
        if (Physics.SphereCast(p + Vector3.UnitY * SNAP_HEIGHT, SPHERECAST_PLAYER_RADIUS, direction, out var hit, 3f * probeLength, mask, QueryTriggers.Ignore))
        {
            p = new Vector3(hit.Point.X - SPHERECAST_PLAYER_RADIUS * direction.X, p.Y, hit.Point.Z - SPHERECAST_PLAYER_RADIUS * direction.Z);
        }
        var cover = CoverPoint.Create(p, Mathx.LookRotation(direction, Vector3.UnitY), type, Transform);
        newCoverPoints.Add(cover);
    }
}
