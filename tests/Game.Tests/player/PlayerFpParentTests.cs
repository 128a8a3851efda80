/*
 * Checks the first-person view: field of view, aim blend, screen shake, recoil, weapon snap, walk
 * bob and lean. The first test wires a bare camera and view by hand; the rest start a
 * PlayerFixture, feed it touches, axis values or direct calls, advance the host's clock and then
 * read the view or the camera. Screen, Clock and World are static state, so the shared xUnit
 * collection matters: classes in it do not run in parallel with one another.
 */
using static Game.Tests.Battle.Weapons.WeaponTestKit;

namespace Game.Tests.Player;

[Collection("Process")]
public sealed class PlayerFpParentTests
{
    /// <summary>
    /// The option is a horizontal angle, and the vertical one is 2 * atan(tan(option / 2) /
    /// aspect). For 90 degrees at 1920x1080: tan 45 = 1, divided by 1.7778 is 0.5625, whose
    /// arctangent is 29.358, doubled 58.7155. On a square screen the angle is unchanged.
    /// </summary>
    [Theory]
    [InlineData(90f, 1920, 1080, 58.7155f)]
    [InlineData(90f, 1080, 1080, 90f)]
    [InlineData(60f, 2400, 1080, 29.1278f)]
    public void TheFieldOfViewOptionIsTurnedIntoTheVerticalViewOfTheScreen(float option, int width, int height, float vertical)
    {
        using var host = new Host();
        Screen.SetResolution(width, height);
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        var parent = new SceneObject("Camera Parent");
        camera.Transform.SetParent(parent.Transform);
        var rig = Templates.Build(() =>
        {
            var o = new SceneObject("FP Parent");
            o.AddComponent<PlayerFpParent>();
            return o;
        });
        var view = World.Instantiate(rig, parent.Transform).GetComponent<PlayerFpParent>()!;
        // The camera has to be assigned before SetupVerticalFov, since the result is read back
        // from it as well as from the view's own fields.
        view.fpCamera = camera;

        view.SetupVerticalFov(option);

        Assert.Equal(vertical, camera.FieldOfView, 2);
        Assert.Equal(vertical, view.verticalFov, 2);
        Assert.Equal(vertical, view.normalFov, 2);
    }

    [Theory]
    // the slider's value as set, the value the view is made from
    [InlineData(30f, 60f)]
    [InlineData(60f, 60f)]
    [InlineData(100f, 100f)]
    [InlineData(120f, 120f)]
    [InlineData(500f, 120f)]
    public void TheOptionsSliderTurnsTheViewWithinItsRange(float set, float used)
    {
        using var f = PlayerFixture.Start();
        var panel = Game.Tests.Shell.OptionsPanelTests.BuildPanel();
        var camera = f.Driver.fpCamera!;

        panel.fieldOfView!.Value = set;
        panel.UpdateFieldOfView();

        // The same conversion worked in radians: PI / 360 halves the angle and converts it in one
        // go. It starts from the clamped value, so a slider set to 30 is expected to give the view
        // of 60.
        float vertical = (float)(2.0 * Math.Atan(Math.Tan(used * Math.PI / 360.0) / Screen.Aspect) * 180.0 / Math.PI);
        Assert.Equal(vertical, f.View.verticalFov, 3);
        Assert.Equal(vertical, camera.FieldOfView, 3);
    }

    [Fact]
    public void AimingBlendsToTheAimedViewInAFifthOfASecond()
    {
        using var f = PlayerFixture.Start(() => [Entry("M1", c => c.aimFov = 40f)]);
        var camera = f.Driver.fpCamera!;
        Assert.Equal(f.View.verticalFov, camera.FieldOfView, 3);

        f.Touch.Press(TouchCanvasTemplate.AIM);
        f.Host.RunUntil(() => f.View.aiming, 1f);
        // The clock is read only after the step in which aiming was first seen, so the blend may
        // already be one step old. That is why the range below allows a fixed step on either side
        // of 0.2 s.
        float start = Clock.Time;
        f.Host.RunUntil(() => f.View.fovRatio >= 1f, 1f);

        Assert.InRange(Clock.Time - start, 0.2f - Clock.FixedDeltaTime - 1e-4f, 0.2f + Clock.FixedDeltaTime);
        Assert.Equal(40f, camera.FieldOfView, 3);
    }

    [Fact]
    public void ASecondShakeReplacesTheFirstAndRecoilDoesNotKickUntilItEnds()
    {
        using var f = PlayerFixture.Start();
        var view = f.View;
        // At 0.2 s a step, five steps would last until 1.0 s. The last check comes about 0.75 s
        // after this call but 0.45 s after the second, so the shake can only be over if the second
        // replaced the first.
        view.ApplyScreenshake(6f, 5);
        f.Host.RunFor(0.3f);

        view.ApplyScreenshake(3f, 2);
        f.Host.RunFor(0.2f);
        Assert.True(view.screenshake);
        // Stopping the kick first makes TrueDone true, so that it still being true after
        // ApplyRecoil shows the recoil started nothing.
        view.fpKickAction.Stop();
        view.ApplyRecoil(new Vector3(0f, 0f, -0.05f));
        Assert.True(view.fpKickAction.TrueDone());

        // The replacing shake of two steps ends after 0.4 s, long before the first would have.
        f.Host.RunFor(0.25f);
        Assert.False(view.screenshake);
        view.ApplyRecoil(new Vector3(0f, 0f, -0.05f));
        Assert.False(view.fpKickAction.TrueDone());
        // The backward impulse on Z arrives as a rotation about X, with its sign kept and scaled
        // by the multiplier.
        Assert.Equal(new Vector3(-0.05f, 0f, 0f) * PlayerFpParent.CAMERA_KICK_MULTIPLIER, view.kickEuler);
    }

    [Fact]
    public void AShotRecoilsTheViewAndSnapsTheWeapon()
    {
        using var f = PlayerFixture.Start(() => [Entry("M1", c =>
        {
            c.snapDuration = 0.6f;
            c.snapMagnitude = 0.4f;
            c.snapFrequency = 6f;
        })]);
        var view = f.View;
        var rest = view.Transform.LocalPosition;

        f.Touch.HoldFire();
        f.Host.Step();

        Assert.Equal(0.6f, view.weaponSnapAction.lifetime);
        Assert.Equal(0.4f, view.weaponSnapMagnitude);
        Assert.Equal(6f, view.weaponSnapFrequency);
        Assert.False(view.fpKickAction.TrueDone());
        f.Host.Step(3);
        Assert.NotEqual(rest, view.Transform.LocalPosition);
        f.Touch.ReleaseFire();
        // Two seconds without fire let both the kick and the snap run out before the height is
        // compared with the rest position.
        f.Host.RunFor(2f);
        Assert.Equal(rest.Y, view.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void StandingStillTheWalkBobFadesAtSixHundredthsASecond()
    {
        using var f = PlayerFixture.Start();
        f.Touch.PushStick(90f, 0.8f);
        f.Host.RunFor(2f);
        float walking = f.View.walkOffsetMagnitude;
        Assert.True(walking > 0.01f);

        f.Touch.ReleaseStick();
        // The first 0.1 s lets the walk come to its end, so the next 0.1 s measures fading alone.
        // The fade is linear: a fixed amount per second, not a share of what is left.
        f.Host.RunFor(0.1f);
        float start = f.View.walkOffsetMagnitude;
        f.Host.RunFor(0.1f);

        Assert.Equal(start - 0.1f * PlayerFpParent.WALK_OFFSET_MAGNITUDE_CHANGE_SPEED, f.View.walkOffsetMagnitude, 4);
    }

    [Fact]
    public void LeaningOffsetsAndRollsTheHeadButNotIntoAWall()
    {
        using var f = PlayerFixture.Start();
        var camera = f.Driver.fpCamera!.Transform;
        f.Input.SetAxis(FpsActorController.LEAN_AXIS, 1f);
        f.Host.Step(2);

        Assert.Equal(PlayerFpParent.LEAN_MAX_HEAD_OFFSET, camera.LocalPosition.X, 3);
        // DeltaAngle gives a signed angle, so a roll reported as 350 degrees would compare as -10.
        Assert.Equal(-PlayerFpParent.LEAN_MAX_CAMERA_ROLL_ANGLE, Mathx.DeltaAngle(0f, camera.LocalEulerAngles.Z), 2);

        // A wall 0.4 m to the right of the head: the lean stops short of it by the test sphere's radius.
        Box("Wall", f.Mover.cameraParent!.Position + new Vector3(0.45f, 0f, 0f), new Vector3(0.1f, 3f, 3f));
        // The box is centred 0.45 m away and 0.1 m thick, which puts its near face at 0.4 m. The
        // step lets the lean be worked out again with the wall present.
        f.Host.Step();
        Assert.Equal(0.4f - PlayerFpParent.LEAN_HEAD_SPHERECAST_RADIUS, camera.LocalPosition.X, 2);
    }
}
