namespace Platform;

/// <summary>The six planes of a camera's view volume in world space, normals pointing inwards.</summary>
public readonly struct CameraFrustum
{
    private readonly Plane left, right, bottom, top, near, far;

    internal CameraFrustum(Plane left, Plane right, Plane bottom, Plane top, Plane near, Plane far)
    {
        this.left = left;
        this.right = right;
        this.bottom = bottom;
        this.top = top;
        this.near = near;
        this.far = far;
    }

    /// <summary>The plane by index: 0 left, 1 right, 2 bottom, 3 top, 4 near, 5 far.</summary>
    public Plane this[int index] => index switch
    {
        0 => left,
        1 => right,
        2 => bottom,
        3 => top,
        4 => near,
        5 => far,
        _ => throw new ArgumentOutOfRangeException(nameof(index)),
    };

    public bool Contains(Vector3 point) =>
        Inside(left, point) && Inside(right, point) && Inside(bottom, point) && Inside(top, point) &&
        Inside(near, point) && Inside(far, point);

    /// <summary>
    /// Whether the box may be in view: false only when it lies wholly outside one plane, so a box
    /// near a corner of the volume can count as seen. Boxes touching a plane count as inside.
    /// </summary>
    public bool Intersects(Bounds box) =>
        Reaches(left, box) && Reaches(right, box) && Reaches(bottom, box) && Reaches(top, box) &&
        Reaches(near, box) && Reaches(far, box);

    private static bool Inside(Plane p, Vector3 point) => Vector3.Dot(p.Normal, point) + p.D >= 0f;

    private static bool Reaches(Plane p, Bounds box)
    {
        var n = p.Normal;
        var e = box.Extents;
        float radius = MathF.Abs(n.X) * e.X + MathF.Abs(n.Y) * e.Y + MathF.Abs(n.Z) * e.Z;
        return Vector3.Dot(n, box.Center) + p.D + radius >= 0f;
    }
}
