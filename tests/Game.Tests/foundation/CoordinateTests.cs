/*
 * Checks the integer cell Coordinate: how points and scaled coordinates are rounded to cells, and
 * how distances, operators, equality and the conversion to a vector behave.
 */
using Coordinate = Game.Foundation.CellBlockUtils.Coordinate;

namespace Game.Tests.Foundation;

public sealed class CoordinateTests
{
    [Theory]
    [InlineData(0.5f, 1.5f, -2.5f, 0, 2, -2)]
    [InlineData(0.51f, -0.49f, 2.4999f, 1, 0, 2)]
    public void APointGoesToItsNearestCellWithHalvesToEven(float x, float y, float z, int cx, int cy, int cz)
    {
        Assert.Equal(new Coordinate(cx, cy, cz), new Coordinate(new Vector3(x, y, z)));
    }

    [Fact]
    public void ScalingRoundsEachComponentToEven()
    {
        // The products are 2.5, 0.5 and -3.5, and each half goes to its even neighbour.
        Assert.Equal(new Coordinate(2, 0, -4), new Coordinate(5, 1, -7) * 0.5f);
    }

    [Fact]
    public void DistancesAndArithmeticWorkPerComponent()
    {
        var a = new Coordinate(1, 2, 3);
        var b = new Coordinate(4, -2, 3);

        // The difference is (3, -4, 0), which gives 3 + 4 = 7 here and the root of 9 + 16, 5,
        // below.
        Assert.Equal(7, Coordinate.ManhattanDistance(a, b));
        Assert.Equal(5f, Coordinate.Distance(a, b), 5);
        Assert.Equal(new Coordinate(5, 0, 6), a + b);
        Assert.True(a - a == Coordinate.Zero);
        Assert.True(a != b);
        Assert.Equal(a.GetHashCode(), new Coordinate(1, 2, 3).GetHashCode());
        Assert.False(a.Equals((object)new Vector3(1f, 2f, 3f)));
        Assert.Equal(new Vector3(1f, 2f, 3f), (Vector3)a);
    }
}
