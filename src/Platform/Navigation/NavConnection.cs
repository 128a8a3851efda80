namespace Platform.Navigation;

/// <summary>A one-way link from a node to a neighbour; the cost is 1000 per metre between node positions.</summary>
public readonly record struct NavConnection(NavNode Node, uint Cost);
