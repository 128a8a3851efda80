/*
 * Checks walking, heading, sprinting and how sprinting interacts with fire, crouch and reload.
 * Input goes in through the on-screen stick and buttons, the host runs long enough for the speed
 * to settle, and the outcome is read from the ground speed, the rig's position and the driver's
 * answers. Expected speeds come from the mover's own m_WalkSpeed and m_RunSpeed, so retuning them
 * does not break the tests.
 */
using static Game.Tests.Battle.Weapons.WeaponTestKit;

namespace Game.Tests.Player;

[Collection("Process")]
public sealed class PlayerMovementTests
{
    /// <summary>
    /// Stick angles run counter-clockwise from the right: 0 is right, 90 forward, 180 left. The
    /// diagonals 45 and 225 must not be faster than the straight directions.
    /// </summary>
    [Theory]
    [InlineData(45f, 1f, 1f)]
    [InlineData(90f, 0f, 1f)]
    [InlineData(180f, -1f, 0f)]
    [InlineData(225f, -1f, -1f)]
    public void AStickDragOutsideTheDeadZoneWalksAtWalkingSpeed(float angle, float right, float forward)
    {
        using var f = PlayerFixture.Start();
        var start = f.Rig.Transform.Position;

        f.Touch.PushStick(angle, 0.8f);
        f.Host.RunFor(1f);

        Assert.Equal(f.Mover.m_WalkSpeed, f.GroundSpeed, 2);
        var moved = f.Rig.Transform.Position - start;
        var expected = Vector3.Normalize(new Vector3(right, 0f, forward));
        // The dot product of two unit vectors is 1 only when they point the same way. For 45
        // degrees the expected one is (0.707, 0, 0.707); height is dropped so that settling on the
        // ground does not count.
        Assert.Equal(1f, Vector3.Dot(Vector3.Normalize(moved with { Y = 0f }), expected), 3);
    }

    [Fact]
    public void ADragInsideTheDeadZoneDoesNotMove()
    {
        using var f = PlayerFixture.Start();

        f.Touch.PushStick(45f, 0.1f);
        f.Host.RunFor(0.5f);

        Assert.Equal(0f, f.GroundSpeed, 3);
    }

    [Fact]
    public void WalkingFollowsTheViewsHeading()
    {
        using var f = PlayerFixture.Start();
        // With the view turned 90 degrees about Y, a forward push, which would be +Z, has to come
        // out as +X.
        f.Mover.cameraParent!.LocalEulerAngles = new Vector3(0f, 90f, 0f);

        f.Touch.PushStick(90f, 0.8f);
        f.Host.RunFor(0.5f);

        var v = f.Driver.Velocity();
        Assert.Equal(f.Mover.m_WalkSpeed, v.X, 2);
        Assert.Equal(0f, v.Z, 2);
    }

    [Fact]
    public void TheRunToggleRunsForwardAndBlocksFireUntilAFifthOfASecondAfterTheSprint()
    {
        using var f = PlayerFixture.Start();
        f.Touch.HoldFire();
        Assert.True(f.Driver.Fire());

        f.Touch.Tap(TouchCanvasTemplate.RUN);
        f.Host.RunFor(0.5f);

        Assert.True(f.Driver.IsSprinting());
        // No finger is on the stick: the toggle itself produces the full forward push.
        Assert.Equal((0f, 1f), f.Touch.StickOutput);
        Assert.Equal(f.Mover.m_RunSpeed, f.GroundSpeed, 2);
        Assert.True(f.Driver.Velocity().Z > 0f);
        Assert.False(f.Driver.Fire());

        // The fire button is still held; the run toggle goes off.
        float lastSprintingFrame = Clock.Time;
        f.Touch.Input.Down(TouchDriver.OTHER_FINGER, TouchDriver.CentreOf(f.Touch.Object(TouchCanvasTemplate.RUN)));
        f.Host.Step();
        Assert.False(f.Driver.IsSprinting());
        f.Host.RunUntil(() => f.Driver.Fire(), 1f);
        Assert.InRange(Clock.Time - lastSprintingFrame, 0.2f - 1e-4f, 0.2f + Clock.FixedDeltaTime);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void SprintingNeedsTheRunToggleAndNoCrouch(bool crouching, bool sprints)
    {
        using var f = PlayerFixture.Start();
        if (crouching) f.Touch.Tap(TouchCanvasTemplate.SQUAT);

        f.Touch.Tap(TouchCanvasTemplate.RUN);
        f.Host.Step();

        Assert.Equal(sprints, f.Driver.IsSprinting());
        Assert.Equal(sprints, f.Mover.sprinting);
    }

    /// <summary>
    /// Follows one sprint through a reload: running, slowed to a walk while the magazine is out,
    /// then running again without a new tap on the toggle.
    /// </summary>
    [Fact]
    public void AReloadStopsTheSprintUntilTheMagazineIsIn()
    {
        using var f = PlayerFixture.Start(() => [Entry("ak")]);
        var rifle = f.Actor.activeWeapon!;
        f.Touch.HoldFire();
        f.Host.RunFor(0.3f);
        f.Touch.ReleaseFire();
        // Makes sure rounds are missing, so that the reload has something to fill.
        Assert.True(rifle.ammo < rifle.configuration.ammo);
        f.Touch.Tap(TouchCanvasTemplate.RUN);
        f.Host.RunFor(0.5f);
        Assert.True(f.Driver.IsSprinting());
        Assert.Equal(f.Mover.m_RunSpeed, f.GroundSpeed, 2);

        f.Touch.Tap(TouchCanvasTemplate.RELOAD);
        f.Host.RunFor(0.5f);

        // The run toggle stays on and still pushes forward, at walking pace.
        Assert.True(rifle.reloading);
        Assert.True(f.Touch.Running);
        Assert.False(f.Driver.IsSprinting());
        Assert.False(f.Mover.sprinting);
        Assert.Equal(f.Mover.m_WalkSpeed, f.GroundSpeed, 2);

        // Half a second of the reload has already passed, so the full reload time is a sufficient
        // limit. The extra half second afterwards lets the speed climb back to a run.
        f.Host.RunUntil(() => !rifle.reloading, rifle.configuration.reloadTime);
        f.Host.RunFor(0.5f);
        Assert.Equal(rifle.configuration.ammo, rifle.ammo);
        Assert.True(f.Driver.IsSprinting());
        Assert.Equal(f.Mover.m_RunSpeed, f.GroundSpeed, 2);
    }
}
