namespace Platform.Navigation;

/// <summary>Which nodes a nearest-node query may return.</summary>
public sealed class NearestNodeConstraint
{
    /// <summary>Every node of every graph.</summary>
    public static readonly NearestNodeConstraint None = new() { WalkableOnly = false };

    /// <summary>Walkable nodes of every graph.</summary>
    public static readonly NearestNodeConstraint Walkable = new();

    public bool WalkableOnly { get; init; } = true;

    /// <summary>Bit i admits graph i of the world's list.</summary>
    public int GraphMask { get; init; } = -1;

    /// <summary>Bit t admits nodes with tag t.</summary>
    public int TagMask { get; init; } = -1;

    /// <summary>Nodes farther than this are not returned.</summary>
    public float MaxDistance { get; init; } = float.PositiveInfinity;

    internal bool AdmitsGraph(int graphIndex) => graphIndex < 0 || graphIndex > 31 || (GraphMask & (1 << graphIndex)) != 0;
}
