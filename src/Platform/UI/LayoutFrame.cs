namespace Platform.UI;

/// <summary>A parent's rectangle as its children lay out against it: its size and pivot in its own units.</summary>
internal readonly record struct LayoutFrame(Vector2 Size, Vector2 Pivot)
{
    /// <summary>No parent rectangle: children are placed relative to the parent's origin.</summary>
    public static readonly LayoutFrame None = default;
}
