using Platform.Navigation;

namespace Game.Tests.AI;

public sealed class DistanceFieldTests
{
    // Columns every 5 m along x with their ground heights; the navigation mesh spans 20 × 15 × 10 m.
    private static readonly float[] ColumnGround = [0f, 4f, 7f, 15f];

    private static DistanceField Field()
    {
        NavWorld.Current.SetGraph(0, NavMeshBuilder.Build(HeightField.FromSampler(Vector3.Zero, 1f, 21, 11, (x, _) => x * 0.75f)));
        for (int i = 0; i < ColumnGround.Length; i++)
        {
            var step = new SceneObject("step");
            step.Transform.Position = new Vector3(i * 5f, ColumnGround[i] - 0.5f, 2.5f);
            step.AddComponent<BoxCollider>().Size = new Vector3(5f, 1f, 10f);
        }
        var field = new SceneObject("Distance Field").AddComponent<DistanceField>();
        field.Generate();
        return field;
    }

    [Theory]
    // a position; how high above its column's ground it lies (whole cells of 5 m) plus how far outside the bounds
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0f, 7f, 0f, 5f)] // 7 m is nearer the cell at 5 m
    [InlineData(0f, 10f, 0f, 10f)]
    [InlineData(5f, 10f, 5f, 5f)] // ground at 4 m counts as the cell at 5 m
    [InlineData(11f, 14f, 9f, 5f)] // ground at 7 m, same cell
    [InlineData(15f, 14f, 0f, 0f)] // ground above the top cell
    [InlineData(0f, 20f, 0f, 15f)] // 5 m over the top: the top cell plus the distance
    [InlineData(-3f, 0f, -4f, 5f)]
    public void FieldGivesHeightAboveGroundInCellsPlusDistanceOutside(float x, float y, float z, float expected)
    {
        using var host = new Host();
        var field = Field();

        Assert.Same(field, DistanceField.instance);
        Assert.Equal((4, 3, 2), (field.width, field.height, field.depth));
        Assert.Equal(expected, field.DistanceAtPosition(new Vector3(x, y, z)), 3);
    }

    [Fact]
    public void GenerationLogsItsSizeAndAFlatLevelStillHasOneCellPerAxis()
    {
        using var host = new Host();
        using var log = new LogCapture();
        Field();
        Assert.Contains(log.Texts(LogLevel.Info), t => t.StartsWith("Generating distance field of size 4, 3, 2 (", StringComparison.Ordinal) && t.EndsWith(" MBs)", StringComparison.Ordinal));

        using var flatHost = new Host();
        NavWorld.Current.SetGraph(0, NavMeshBuilder.Build(HeightField.Flat(Vector3.Zero, 1f, 11, 11)));
        var flat = new SceneObject("Distance Field").AddComponent<DistanceField>();
        Assert.Equal(0f, flat.DistanceAtPosition(new Vector3(3f, 0f, 3f)));
        flat.Generate();
        Assert.Equal((2, 1, 2), (flat.width, flat.height, flat.depth));
        Assert.Equal(0f, flat.DistanceAtPosition(new Vector3(3f, 40f, 3f)) - 40f, 3);
    }
}
