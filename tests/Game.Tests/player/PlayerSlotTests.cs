/*
 * Checks the answers the player's driver gives to the rest of the game: vehicle and swimming
 * input, lean, the loadout screen, the chosen spawn point and the switch between first- and
 * third-person cameras. Most tests set up an input or a state through the fixture and then ask the
 * driver directly. The fall test instead runs the whole sequence from ragdoll to standing and
 * compares positions along the way.
 */
namespace Game.Tests.Player;

[Collection("Process")]
public sealed class PlayerSlotTests
{
    [Fact]
    public void VehicleAndSwimmingInputComeFromTheStickAndTheLookPad()
    {
        using var f = PlayerFixture.Start();
        f.Touch.PushStick(45f, 0.8f);
        f.Driver.inputTmpForHelicopter = new Vector2(0.5f, -0.25f);

        Assert.Equal(new Vector2(1f, 1f), f.Driver.CarInput());
        Assert.Equal(f.Driver.CarInput(), f.Driver.BoatInput());
        // The stick at 45 degrees gives the first two values. The look is scaled per axis: 0.5 *
        // 20 = 10 and -0.25 * 30 = -7.5.
        Assert.Equal(new Vector4(1f, 1f, 10f, -7.5f), f.Driver.HelicopterInput());
        var tp = f.Driver.tpCamera!.Transform;
        // The swim direction follows the third-person camera, and the plain sum shows that it is
        // not normalised.
        Assert.Equal(tp.Forward + tp.Right, f.Driver.SwimInput());

        // Aiming holds the helicopter's look still.
        f.Touch.Tap(TouchCanvasTemplate.AIM);
        // Set again after the tap, so the zeros below come from aiming and not from a look value
        // that has been cleared meanwhile.
        f.Driver.inputTmpForHelicopter = new Vector2(0.5f, -0.25f);
        Assert.Equal(new Vector4(1f, 1f, 0f, 0f), f.Driver.HelicopterInput());
    }

    [Fact]
    public void SprintingLeansNot()
    {
        using var f = PlayerFixture.Start();
        f.Input.SetAxis(FpsActorController.LEAN_AXIS, -1f);
        f.Host.Step();
        Assert.Equal(-1f, f.Driver.Lean());
        Assert.Equal(-1f, f.View.lean);

        f.Touch.Tap(TouchCanvasTemplate.RUN);

        // The lean axis is still at -1 here; sprinting alone brings the answer to 0.
        Assert.Equal(0f, f.Driver.Lean());
        Assert.Equal(0f, f.View.lean);
    }

    [Fact]
    public void TheLoadoutButtonOpensAndClosesTheScreenAndTheLookWithIt()
    {
        using var f = PlayerFixture.Start();
        f.AddLoadoutScreen();

        f.Host.Step(f.Input.TapButton(FpsActorController.LOADOUT_BUTTON));
        Assert.True(LoadoutUi.IsOpen());
        Assert.False(f.Mover.m_MouseLook.enabled);
        Assert.False(f.Driver.Aiming());
        Assert.False(f.Driver.Reload());

        f.Host.Step(f.Input.TapButton(FpsActorController.LOADOUT_BUTTON));
        Assert.False(LoadoutUi.IsOpen());
        Assert.True(f.Mover.m_MouseLook.enabled);
    }

    /// <summary>
    /// The first row is the one accepted case. Each of the others changes a single value of it, so
    /// a refusal points to exactly one condition: the owner, the screen never opened, or
    /// spectating.
    /// </summary>
    public static TheoryData<bool, bool, int, bool> SpawnChoices => new()
    {
        // loadout screen opened once, spectating, owner of the chosen point, the choice stands
        { true, false, 0, true },
        { true, false, 1, false },
        { false, false, 0, false },
        { true, true, 0, false },
    };

    [Theory]
    [MemberData(nameof(SpawnChoices))]
    public void TheSpawnChoiceIsTheMinimapsOwnPointOnceTheScreenWasOpen(bool opened, bool spectating, int owner, bool stands)
    {
        // The soldier is not spawned, as the spawn point is a choice made before that.
        using var f = PlayerFixture.Start(spawn: false);
        f.AddLoadoutScreen();
        var settings = new SceneObject("Settings").AddComponent<GameManager>();
        settings.spectating = spectating;
        var map = new SceneObject("Minimap").AddComponent<MinimapUi>();
        var point = new SceneObject("Point").AddComponent<SpawnPoint>();
        point.owner = owner;
        map.selectedSpawnPoint = point;
        if (opened)
        {
            // Opened and closed again: the choice counts once the screen has been shown and does
            // not need it to stay open.
            LoadoutUi.Show();
            LoadoutUi.Hide();
        }

        Assert.Equal(stands ? point : null, f.Driver.SelectedSpawnPoint());
    }

    [Fact]
    public void FallingOverShowsTheThirdPersonViewBehindTheSoldierAndHeGetsUpWhereTheBodyLies()
    {
        using var f = PlayerFixture.Start();
        f.Actor.FallOver();
        // A push sends the body a few metres away.
        foreach (var body in f.Actor.ragdoll!.GetComponentsInChildren<RigidBody>()) body.Velocity = new Vector3(4f, 2f, 0f);
        f.Host.Step();

        Assert.True(f.Driver.tpCamera!.Enabled);
        Assert.False(f.Driver.fpCamera!.Enabled);
        Assert.Same(f.Driver.tpCamera, f.Driver.ActiveCamera);
        var pivot = f.Actor.CenterPosition() + new Vector3(0f, FpsActorController.THIRD_PERSON_PIVOT_UP, 0f);
        var tp = f.Driver.tpCamera.Transform;
        Assert.Equal(FpsActorController.THIRD_PERSON_DISTANCE, Vector3.Distance(pivot, tp.Position), 2);

        // Where the body lies when the soldier begins to get up.
        var hips = Vector3.Zero;
        // The hips are read before each step, so when the loop ends they hold the position from
        // just before getting up began. The 450 steps only keep a soldier who never gets up from
        // looping forever.
        for (int i = 0; i < 450 && !(f.Actor.getupAction.Remaining() > 0f); i++)
        {
            hips = f.Actor.ragdoll.HumanBoneTransform(HumanBone.Hips)!.Position;
            f.Host.Step();
        }
        f.Host.RunUntil(() => !f.Actor.fallenOver && f.Driver.fpCamera.Enabled, 5f);
        Assert.True(f.Driver.fpCamera.Enabled);
        Assert.False(f.Driver.tpCamera.Enabled);
        // Shows that the body really travelled; near the start, the comparison below would pass
        // even if the rig had never moved.
        Assert.True(hips.X > 1f);
        Assert.Equal(hips.X, f.Rig.Transform.Position.X, 1);
        // The rig moves to where the body lay and the actor returns to its usual place inside the
        // rig, rather than staying offset from it.
        Assert.Equal(f.Driver.actorLocalOrigin.X, f.Actor.Transform.LocalPosition.X, 2);
        Assert.Equal(f.Driver.actorLocalOrigin.Z, f.Actor.Transform.LocalPosition.Z, 2);
    }

    [Fact]
    public void TheThirdPersonCameraStopsShortOfAWallBehind()
    {
        using var f = PlayerFixture.Start();
        f.Driver.ThirdPersonCamera();
        var pivot = f.Actor.CenterPosition() + new Vector3(0f, FpsActorController.THIRD_PERSON_PIVOT_UP, 0f);
        var tp = f.Driver.tpCamera!.Transform;
        var wall = new SceneObject("Wall");
        wall.Transform.Position = pivot - tp.Forward * 1.5f;
        // Turned like the camera, so the wall's face is square to the line from the pivot. Its
        // centre is 1.5 m back and half its 0.2 m thickness brings the face to 1.4 m.
        wall.Transform.Rotation = tp.Rotation;
        wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 4f, 0.2f);

        // Called directly, so the camera is placed against the wall without a host step that could
        // move the soldier or the pivot.
        f.Driver.UpdateThirdPersonCamera(false);

        // The wall's face is 1.4 m away; the camera keeps 0.3 m (the probe) and 0.15 m (the pad) off it, roughly.
        float distance = Vector3.Distance(pivot, tp.Position);
        // Subtracting probe and pad gives 1.4 - 0.3 - 0.15 = 0.95 m, near the lower end of the
        // range.
        Assert.InRange(distance, 0.9f, 1.3f);
    }
}
