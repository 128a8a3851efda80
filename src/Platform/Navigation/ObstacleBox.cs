using System.Numerics;

namespace Platform.Navigation;

/// <summary>A solid oriented box that walkers cannot pass (a building, a wall, a crate).</summary>
public readonly record struct ObstacleBox(Vector3 Center, Vector3 HalfExtents, Quaternion Rotation)
{
    public ObstacleBox(Vector3 center, Vector3 halfExtents)
        : this(center, halfExtents, Quaternion.Identity)
    {
    }

    /// <summary>The eight corners in world space.</summary>
    public void GetCorners(Span<Vector3> corners)
    {
        int i = 0;
        for (int sx = -1; sx <= 1; sx += 2)
        {
            for (int sy = -1; sy <= 1; sy += 2)
            {
                for (int sz = -1; sz <= 1; sz += 2)
                {
                    var local = new Vector3(sx * HalfExtents.X, sy * HalfExtents.Y, sz * HalfExtents.Z);
                    corners[i++] = Center + Vector3.Transform(local, Rotation);
                }
            }
        }
    }
}
