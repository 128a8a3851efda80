/*
 * Checks how look pad drags become yaw and pitch, and what limits, stops or slows them. Swipes go
 * through the touch driver to MouseLook, and the result is read from the fixture's ViewAngles or
 * from the sensitivity multiplier.
 */
using static Game.Tests.Battle.Weapons.WeaponTestKit;

namespace Game.Tests.Player;

[Collection("Process")]
public sealed class PlayerLookTests
{
    /// <summary>The look pad's gain with the template's sensitivity slider at its default of 10.</summary>
    private const float PAD_GAIN = InputAimerAixs.BASE_SCALE + TouchCanvasTemplate.SENSITIVITY_DEFAULT;

    [Theory]
    [InlineData(320f, 0f)]
    [InlineData(-160f, 0f)]
    [InlineData(0f, 180f)]
    [InlineData(0f, -90f)]
    public void ALookPadDragTurnsTheViewByTheDragsShareOfTheScreen(float dx, float dy)
    {
        using var f = PlayerFixture.Start();
        var before = f.ViewAngles;

        var seen = f.Touch.SwipeLookPad(new Vector2(dx, dy));

        // Default options: sensitivity 0.5 on the look's own factor of 2.
        float yaw = PAD_GAIN * dx / Screen.Width;
        float pitch = PAD_GAIN * dy / Screen.Height;
        // Sensitivity 0.5 times the factor 2 is 1, so the same two numbers are expected from the
        // pad's output and from the turn of the view.
        Assert.Equal(yaw, seen.X, 3);
        Assert.Equal(pitch, seen.Y, 3);
        var after = f.ViewAngles;
        Assert.Equal(yaw, Mathx.DeltaAngle(before.Yaw, after.Yaw), 2);
        Assert.Equal(pitch, after.Pitch - before.Pitch, 2);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void PitchStopsEightySevenDegreesUpOrDown(float way)
    {
        using var f = PlayerFixture.Start();

        // Repeated swipes keep pushing after the limit is reached, so the clamp has to hold and
        // not merely be passed through.
        for (int i = 0; i < 5; i++) f.Touch.SwipeLookPad(new Vector2(0f, way * 500f));

        Assert.Equal(way * 87f, f.ViewAngles.Pitch, 2);
        Assert.Equal(0f, f.ViewAngles.Yaw, 2);
    }

    [Fact]
    public void ThePauseMenuStopsTheLook()
    {
        using var f = PlayerFixture.Start();
        MouseLook.paused = true;

        f.Touch.SwipeLookPad(new Vector2(300f, 300f));

        Assert.Equal((0f, 0f), f.ViewAngles);
    }

    /// <summary>
    /// The slower look needs both conditions: aiming, and an aimed view narrower than 30 degrees.
    /// 25 qualifies, 30 no longer does, and 25 without aiming keeps 0.5.
    /// </summary>
    [Theory]
    [InlineData(25f, true, 0.15f)]
    [InlineData(30f, true, 0.5f)]
    [InlineData(25f, false, 0.5f)]
    public void AimingAFineScopeScalesTheLookDown(float aimFov, bool aim, float sensitivity)
    {
        using var f = PlayerFixture.Start(() => [Entry("M1", c => c.aimFov = aimFov)]);

        if (aim) f.Touch.Tap(TouchCanvasTemplate.AIM);
        f.Host.RunFor(0.5f);

        Assert.Equal(aim, f.Actor.IsAiming());
        Assert.Equal(sensitivity, f.Mover.m_MouseLook.sensitivityMultiplier, 4);
    }
}
