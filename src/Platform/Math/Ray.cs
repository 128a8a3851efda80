using System.Globalization;
using System.Numerics;

namespace Platform;

/// <summary>A half-line from an origin. The direction is stored as a unit vector (zero stays zero), so distances along it are in world units.</summary>
public readonly struct Ray : IEquatable<Ray>
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = Mathx.SafeNormalize(direction);
    }

    public Vector3 Origin { get; }

    public Vector3 Direction { get; }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    /// <summary>
    /// Where the ray meets the plane, as a distance along it. False when the ray runs parallel to
    /// the plane or the plane lies behind the origin.
    /// </summary>
    public bool IntersectPlane(Plane plane, out float distance)
    {
        float along = Vector3.Dot(plane.Normal, Direction);
        if (MathF.Abs(along) < 1e-6f)
        {
            distance = 0f;
            return false;
        }
        distance = -(Vector3.Dot(plane.Normal, Origin) + plane.D) / along;
        if (distance >= 0f) return true;
        distance = 0f;
        return false;
    }

    public bool Equals(Ray other) => Origin.Equals(other.Origin) && Direction.Equals(other.Direction);

    public override bool Equals(object? obj) => obj is Ray other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Origin, Direction);

    public static bool operator ==(Ray a, Ray b) => a.Equals(b);
    public static bool operator !=(Ray a, Ray b) => !a.Equals(b);

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"Ray(origin {Origin}, direction {Direction})");
}
