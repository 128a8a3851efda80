/*
 * Checks the static LevelBounds.IsInside, which answers from the bounds object present in the
 * current host. Each test makes its own host, so bounds from one test do not limit the next.
 */
namespace Game.Tests.Battle.Registry;

public sealed class LevelBoundsTests
{
    [Fact]
    public void WithoutBoundsEveryPointIsInside()
    {
        using var host = new Host();
        Assert.True(LevelBounds.IsInside(new Vector3(1e6f, -1e6f, 0f)));
    }

    /// <summary>
    /// Centre 10 and scale 100 give x from -40 to 60; y runs from -5 to 5 and z from -20 to 20. The
    /// faces count as inside, so 60 passes and 60.01 does not.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 0f, true)]
    [InlineData(60f, 5f, -20f, true)]   // a corner of the box
    [InlineData(60.01f, 5f, 0f, false)]
    [InlineData(10f, 5.5f, 0f, false)]
    [InlineData(-40f, -5f, 20f, true)]
    public void BoxIsCentredOnTheObjectAndSizedByItsScale(float x, float y, float z, bool inside)
    {
        using var host = new Host();
        var level = new SceneObject("Bounds");
        level.Transform.Position = new Vector3(10f, 0f, 0f);
        level.Transform.LocalScale = new Vector3(100f, 10f, 40f);
        level.AddComponent<LevelBounds>();
        Assert.Equal(inside, LevelBounds.IsInside(new Vector3(x, y, z)));
    }

    [Fact]
    public void BoxMeshIsHidden()
    {
        using var host = new Host();
        var level = new SceneObject("Bounds");
        // The renderer is added first, so that it is already there to be hidden when the bounds
        // component arrives.
        var renderer = level.AddComponent<MeshRenderer>();
        level.AddComponent<LevelBounds>();
        Assert.False(renderer.Enabled);
    }

    [Fact]
    public void DestroyedBoundsNoLongerLimitTheLevel()
    {
        using var host = new Host();
        var level = new SceneObject("Bounds");
        level.AddComponent<LevelBounds>();
        // At the default scale of 1 the box reaches only 0.5 m from its centre, so a point 5 m
        // away is outside until the object is gone.
        Assert.False(LevelBounds.IsInside(new Vector3(5f, 0f, 0f)));
        World.DestroyImmediate(level);
        Assert.True(LevelBounds.IsInside(new Vector3(5f, 0f, 0f)));
    }
}
