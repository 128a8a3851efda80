using System.Numerics;

namespace Platform.Navigation;

/// <summary>Result of a nearest-node query: the node (null when none qualifies), the closest point on it and its distance.</summary>
public readonly record struct NearestNodeHit(NavNode? Node, Vector3 Point, float Distance)
{
    public static readonly NearestNodeHit Nothing = new(null, default, float.PositiveInfinity);

    public bool Found => Node != null;
}
