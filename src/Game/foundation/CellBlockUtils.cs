/*
 * Provides an immutable integer cell for block grids, with arithmetic, two distances and value
 * equality. Turning a cell into a Vector3 is implicit, while the way back needs the constructor
 * because it rounds.
 */
namespace Game.Foundation;

public static class CellBlockUtils
{
    /// <summary>An integer grid cell.</summary>
    public readonly struct Coordinate : IEquatable<Coordinate>
    {
        public static readonly Coordinate Zero = new(0, 0, 0);

        public readonly int x;
        public readonly int y;
        public readonly int z;

        public Coordinate(int x, int y, int z)
        {
            this.x = x;
            this.y = y;
            this.z = z;
        }

        /// <summary>The cell nearest to a point; halves round to even.</summary>
        public Coordinate(Vector3 v)
            : this(RoundToInt(v.X), RoundToInt(v.Y), RoundToInt(v.Z))
        {
        }

        public static implicit operator Vector3(Coordinate c) => new(c.x, c.y, c.z);

        public static int ManhattanDistance(Coordinate c1, Coordinate c2) =>
            Math.Abs(c1.x - c2.x) + Math.Abs(c1.y - c2.y) + Math.Abs(c1.z - c2.z);

        /// <summary>
        /// Both cells convert to Vector3 implicitly. From (0, 0, 0) to (3, 4, 0) this gives 5, and
        /// ManhattanDistance gives 7.
        /// </summary>
        public static float Distance(Coordinate c1, Coordinate c2) => Vector3.Distance(c1, c2);

        public static Coordinate operator +(Coordinate a, Coordinate b) => new(a.x + b.x, a.y + b.y, a.z + b.z);

        public static Coordinate operator -(Coordinate a, Coordinate b) => new(a.x - b.x, a.y - b.y, a.z - b.z);

        /// <summary>
        /// Rounds each axis separately, so the direction can shift: (1, 3, 5) * 0.5 becomes (0, 2,
        /// 2).
        /// </summary>
        public static Coordinate operator *(Coordinate c, float m) =>
            new(RoundToInt(c.x * m), RoundToInt(c.y * m), RoundToInt(c.z * m));

        public static bool operator ==(Coordinate a, Coordinate b) => a.Equals(b);

        public static bool operator !=(Coordinate a, Coordinate b) => !a.Equals(b);

        public bool Equals(Coordinate other) => x == other.x && y == other.y && z == other.z;

        public override bool Equals(object? obj) => obj is Coordinate other && Equals(other);

        /// <summary>
        /// Ignores the order of the axes: (1, 2, 3) and (3, 2, 1) share the hash 0, and Equals
        /// tells them apart.
        /// </summary>
        public override int GetHashCode() => x ^ y ^ z;

        public override string ToString() => $"({x}, {y}, {z})";

        private static int RoundToInt(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);
    }
}
