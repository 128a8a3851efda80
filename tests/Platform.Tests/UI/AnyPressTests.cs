/*
 * Checks that Keys.AnyPressedThisFrame is true only for the frame in which a key or finger goes
 * down, not while it is held, lifted or moved.
 */
namespace Platform.Tests.UI;

public sealed class AnyPressTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AKeyOrAFingerGoingDownIsSeenInThatFrameOnly(bool key)
    {
        using var host = new Host();
        var input = host.Module<InputSystem>();
        var seen = new List<bool>();
        // Samples once per step at the end of the frame; nothing is released, so the two later
        // entries show that holding does not count.
        host.AddHook(FramePhase.EndOfFrame, () => seen.Add(Keys.AnyPressedThisFrame));

        if (key) input.PressKey(KeyCode.A);
        else input.Down(0, new Vector2(5f, 5f));
        host.Step(3);

        Assert.Equal(new[] { true, false, false }, seen);
    }

    [Fact]
    public void LiftingAndMovingAreNoPress()
    {
        using var host = new Host();
        var input = host.Module<InputSystem>();
        input.PressKey(KeyCode.A);
        input.Down(0, Vector2.Zero);
        // This step uses up both presses, leaving only the release and the move for the next
        // frame.
        host.Step();

        input.ReleaseKey(KeyCode.A);
        input.Move(0, Vector2.One);
        host.Step();
        Assert.False(Keys.AnyPressedThisFrame);
    }
}
