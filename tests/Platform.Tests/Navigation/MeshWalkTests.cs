/*
 * Checks the extra-cost limit of MeshWalk.Run by first walking without a limit and then repeating
 * the same walk with a limit derived from that total.
 */
using Platform.Navigation;

namespace Platform.Tests.Navigation;

public sealed class MeshWalkTests
{
    private static readonly Vector3 From = new(2.5f, 0f, 2.3f);
    private static readonly Vector3 To = new(30.5f, 0f, 20.7f);

    private static NavMeshGraph PenalisedGround()
    {
        var mesh = NavFixtures.OpenGround();
        // The tag costs are zero, so these penalties are what makes the extra cost positive.
        for (int i = 0; i < mesh.NodeCount; i++) mesh.GetNode(i).Penalty = 7;
        return mesh;
    }

    private static SearchCosts AnyTag() => new(new uint[PathCosts.TagCount], -1);

    [Fact]
    public void AWalkWithinItsLimitGivesTheSameExtraCostAsAnUnlimitedWalk()
    {
        var mesh = PenalisedGround();
        Assert.True(MeshWalk.Run(mesh, From, To, AnyTag(), out ulong unlimited));
        Assert.True(unlimited > 0);
        // A limit equal to the total must still pass.
        Assert.True(MeshWalk.Run(mesh, From, To, AnyTag(), out ulong limited, unlimited));
        Assert.Equal(unlimited, limited);
    }

    [Theory]
    [InlineData(1UL)]
    [InlineData(7UL)]
    public void AWalkFailsOnceItsExtraCostPassesTheLimit(ulong below)
    {
        var mesh = PenalisedGround();
        Assert.True(MeshWalk.Run(mesh, From, To, AnyTag(), out ulong full));
        // The subtraction is unsigned: a total smaller than below would wrap to a huge limit.
        Assert.False(MeshWalk.Run(mesh, From, To, AnyTag(), out ulong partial, full - below));
        Assert.True(partial <= full);
    }
}
