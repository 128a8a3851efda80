/*
 * Steps a Spring through one frame of 0.1 s and compares velocity and position with values worked
 * out by hand. The constructor sets up the static Clock before each test and Dispose resets it, so
 * the frame time does not leak into other tests.
 */
namespace Game.Tests.Foundation;

[Collection("Process")]
public sealed class SpringTests : IDisposable
{
    private static readonly Vector3 Box = new(1f, 1f, 1f);

    public SpringTests()
    {
        Clock.Reset();
        Clock.BeginFrame(0.1f, 0.1);
    }

    public void Dispose() => Clock.Reset();

    [Theory]
    // Semi-implicit steps: the new velocity moves the position within the same sub-step.
    [InlineData(1, -0.5f, 0.45f)]
    [InlineData(2, -0.49375f, 0.4628125f)]
    public void EachFrameIsSplitIntoEqualSubSteps(int iterations, float velocity, float position)
    {
        // With two sub-steps of 0.05 s: v = -0.25 and x = 0.4875, then v = -0.25 - 0.24375 =
        // -0.49375 and x = 0.4628125.
        var spring = new Spring(10f, 0f, -Box, Box, iterations) { position = new Vector3(0.5f, 0f, 0f) };

        spring.Update();

        Assert.Equal(velocity, spring.velocity.X, 5);
        Assert.Equal(position, spring.position.X, 5);
    }

    [Fact]
    public void TheBoxHoldsThePositionButNotTheVelocity()
    {
        var spring = new Spring(0f, 1f, -Box, Box, 4);
        spring.AddVelocity(new Vector3(100f, 0f, -50f));

        spring.Update();

        // Drag alone: four sub-steps of 0.025 s each scale the velocity by 0.975.
        float decay = MathF.Pow(0.975f, 4);
        // The position stops at the box faces while the velocity keeps about 90.4 of its 100.
        Assert.Equal(new Vector3(1f, 0f, -1f), spring.position);
        Assert.Equal(100f * decay, spring.velocity.X, 3);
        Assert.Equal(-50f * decay, spring.velocity.Z, 3);
    }

    [Fact]
    public void ASpringWithoutSubStepsStandsStill()
    {
        var spring = new Spring(10f, 1f, -Box, Box, 0) { position = new Vector3(0.5f, 0f, 0f) };
        spring.AddVelocity(Vector3.One);

        spring.Update();

        Assert.Equal(new Vector3(0.5f, 0f, 0f), spring.position);
        // Even the drag of 1 is not applied.
        Assert.Equal(Vector3.One, spring.velocity);
    }
}
