using System.Globalization;
using System.Numerics;

namespace Platform;

/// <summary>
/// An axis-aligned 2D rectangle from a corner (X, Y) and a size. A negative width or height
/// extends to the other side of the corner; Min and Max are always ordered.
/// </summary>
public struct Rect : IEquatable<Rect>
{
    public float X;
    public float Y;
    public float Width;
    public float Height;

    public Rect(float x, float y, float width, float height)
    {
        X = x; Y = y; Width = width; Height = height;
    }

    public Rect(Vector2 position, Vector2 size) : this(position.X, position.Y, size.X, size.Y) { }

    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min, max - min);

    public Vector2 Position
    {
        readonly get => new(X, Y);
        set { X = value.X; Y = value.Y; }
    }

    public Vector2 Size
    {
        readonly get => new(Width, Height);
        set { Width = value.X; Height = value.Y; }
    }

    public readonly Vector2 Min => new(MathF.Min(X, X + Width), MathF.Min(Y, Y + Height));

    public readonly Vector2 Max => new(MathF.Max(X, X + Width), MathF.Max(Y, Y + Height));

    public readonly Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>
    /// Min edges inside, max edges outside, so that a point on a shared edge of two
    /// neighbouring rects belongs to exactly one of them.
    /// </summary>
    public readonly bool Contains(Vector2 point)
    {
        Vector2 min = Min, max = Max;
        return point.X >= min.X && point.X < max.X && point.Y >= min.Y && point.Y < max.Y;
    }

    /// <summary>True when the rects share some area; touching edges do not count.</summary>
    public readonly bool Overlaps(Rect other)
    {
        Vector2 min = Min, max = Max, otherMin = other.Min, otherMax = other.Max;
        return min.X < otherMax.X && max.X > otherMin.X && min.Y < otherMax.Y && max.Y > otherMin.Y;
    }

    public readonly bool Equals(Rect other) =>
        X.Equals(other.X) && Y.Equals(other.Y) && Width.Equals(other.Width) && Height.Equals(other.Height);

    public override readonly bool Equals(object? obj) => obj is Rect other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Width, Height);

    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);

    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"Rect(x {X}, y {Y}, width {Width}, height {Height})");
}
