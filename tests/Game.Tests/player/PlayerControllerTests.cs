/*
 * Checks the local player's controller on the full player rig: waiting place, spawn, death,
 * crouching, weapon bag, reaction to hits and online loadout. PlayerFixture.Start builds the level
 * and the rig and, unless told otherwise, spawns the soldier and waits until he has landed. Tests
 * that must prepare something earlier pass spawn: false or a beforePlayer callback, then call
 * Spawn themselves. Input goes through the touch canvas or straight to the actor, and the host is
 * run for the frames in which the controller reacts.
 */
using Game.Tests.Net;
using static Game.Tests.Battle.Weapons.WeaponTestKit;

namespace Game.Tests.Player;

/// <summary>
/// Kept in one collection so that the tests run one after another; they set static state such as
/// BattleServer.SelectedArms and TakeDamageEffect.m_fTime.
/// </summary>
[Collection("Process")]
public sealed class PlayerControllerTests
{
    /// <summary>
    /// The player is on team 0 and the points lie at x = 5, 20 and -30. In the first row 20 and -30
    /// are his and 20 wins as the nearer; in the second only -30 is his; in the third none is, so
    /// point 0 is used.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 0, 0 }, 1)]
    [InlineData(new[] { 1, 1, 0 }, 2)]
    [InlineData(new[] { 1, 1, 1 }, 0)]
    public void TheRigWaitsAtTheNearestCapturePointOfItsTeamOrTheFirstOne(int[] owners, int expected)
    {
        var xs = new[] { 5f, 20f, -30f };
        var points = new List<CapturePoint>();
        // The callback runs before the rig is instantiated, so the points already stand under
        // their named parent when the controller looks for them. Without a spawn the rig stays
        // where it waits.
        using var f = PlayerFixture.Start(spawn: false, beforePlayer: _ =>
        {
            var level = new LevelBuilder();
            var parent = new SceneObject(FpsActorController.CAPTURE_POINT_PARENT_NAME);
            for (int i = 0; i < owners.Length; i++)
            {
                var point = level.CapturePoint("Point " + i, new Vector3(xs[i], 0f, 0f), owners[i]);
                point.Transform.SetParent(parent.Transform);
                points.Add(point);
            }
        });

        Assert.Equal(points[expected].Transform.Position, f.Rig.Transform.Position);
    }

    [Fact]
    public void BeforeTheFirstSpawnTheSceneryShowsAndThePlayerHasNoInput()
    {
        // The scenery camera has to exist before the rig does, hence the callback.
        using var f = PlayerFixture.Start(spawn: false, beforePlayer: _ =>
            new SceneObject("Scenery Camera").AddComponent<Camera>().Owner.AddComponent<SceneryCamera>());
        var scenery = SceneryCamera.instance!.camera!;

        Assert.True(scenery.Enabled);
        Assert.False(f.Driver.inputEnabled);
        Assert.False(f.Rig.GetComponent<CharacterMover>()!.Enabled);
        Assert.Equal(0, FpsActorController.playerTeam);

        // Spawning swaps the scenery camera for the first-person one and hides the player's own
        // body mesh.
        f.Spawn(Vector3.Zero);
        Assert.False(scenery.Enabled);
        Assert.True(f.Driver.inputEnabled);
        Assert.True(f.Driver.fpCamera!.Enabled);
        Assert.False(f.Driver.tpCamera!.Enabled);
        Assert.False(f.Driver.playSkinnedMeshRenderer!.Enabled);
    }

    [Fact]
    public void OnlineOnlyTheFirstSpawnIsReported()
    {
        var socket = new RecordingSocket();
        using var f = PlayerFixture.Start(socket: socket);
        Assert.NotNull(f.Driver.sync);
        Assert.True(f.Driver.sync!.HasLocalControl);

        // A second spawn: Start has already made the first, so a report per spawn would leave two
        // messages and fail Assert.Single.
        f.Actor.SpawnAt(new Vector3(3f, 0f, 0f));
        f.Host.Step();

        var reports = PlayerFixture.SentOfType(socket, CustomMsgType.game_self_has_create);
        // The whole message is these three bytes; the report carries no further data.
        Assert.Equal([0x01, (byte)MsgType.CUSTOM_CMD, (byte)CustomMsgType.game_self_has_create], Assert.Single(reports));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void OfflineTheLoadoutScreenReturnsTwoSecondsAfterDeath(bool online, bool reopens)
    {
        // Passing a socket is what makes the fixture an online battle; null leaves it offline.
        using var f = PlayerFixture.Start(socket: online ? new RecordingSocket() : null);
        f.AddLoadoutScreen();
        // Running is switched on so that its release at death can be seen.
        f.Touch.Tap(TouchCanvasTemplate.RUN);
        Assert.True(f.Touch.Running);

        f.Actor.Die(Vector3.Zero);
        // The held toggles let go with the death.
        Assert.False(f.Touch.Running);
        Assert.True(f.Driver.tpCamera!.Enabled);
        Assert.False(f.Driver.fpCamera!.Enabled);
        // Looks at 1.9 s and again at 2.1 s, on either side of the two-second delay.
        f.Host.RunFor(1.9f);
        Assert.False(LoadoutUi.IsOpen());
        f.Host.RunFor(0.2f);

        Assert.Equal(reopens, LoadoutUi.IsOpen());
        // Mouse look is off exactly when the screen has opened.
        Assert.Equal(reopens, !f.Mover.m_MouseLook.enabled);
    }

    [Fact]
    public void CrouchingLowersTheViewAndUnderALowCeilingThePlayerStaysCrouched()
    {
        using var f = PlayerFixture.Start();
        var mover = f.Rig.GetComponent<CharacterMover>()!;
        // The squat button is a toggle: this tap crouches and the next one asks to stand.
        f.Touch.Tap(TouchCanvasTemplate.SQUAT);
        f.Host.RunFor(0.5f);
        Assert.True(f.Driver.crouching);
        Assert.Equal(FpsActorController.CROUCH_HEIGHT, mover.Height);
        // The view drops with the capsule; the soldier's feet stay on the ground.
        Assert.InRange(f.Driver.fpCamera!.Transform.Position.Y, 0.94f, 1f);
        Assert.Equal(0f, f.Actor.Transform.Position.Y, 1);

        // Put up only once the player is crouched, so that he is already beneath it when he tries
        // to rise.
        var ceiling = Box("Ceiling", new Vector3(0f, 1.5f, 0f), new Vector3(4f, 0.2f, 4f));
        f.Touch.Tap(TouchCanvasTemplate.SQUAT);
        f.Host.RunFor(0.5f);
        // EndCrouch returns false when there is no room, and leaves the capsule at crouch height.
        Assert.False(f.Driver.EndCrouch());
        Assert.True(f.Driver.crouching);
        Assert.Equal(FpsActorController.CROUCH_HEIGHT, mover.Height);

        // No further tap follows. The wish to stand is still pending, so the player rises by
        // himself once the ceiling is gone.
        World.DestroyImmediate(ceiling);
        f.Host.RunFor(0.5f);
        Assert.False(f.Driver.crouching);
        Assert.Equal(FpsActorController.STAND_HEIGHT, mover.Height);
        Assert.True(f.Mover.OnGround());
    }

    /// <summary>
    /// Slot 1 is drawn at the start. Input 0 switches to slot 0, 1 stays on slot 1, 2 changes
    /// nothing and 3 ends on slot 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 4)]
    [InlineData(3, 0)]
    public void TheWeaponBagsFixedSlotsSwitchOrAreDropped(int fixedSlot, int slotAfter)
    {
        // Spawning is put off because the loadout screen must hold the two weapons before the
        // soldier is armed.
        using var f = PlayerFixture.Start(() => [Entry("M1"), Entry("ak")], spawn: false);
        var screen = f.AddLoadoutScreen();
        screen.loadout = new WeaponManager.LoadoutSet { primary = f.Catalogue.weapons[0], secondary = f.Catalogue.weapons[1] };
        f.Spawn(Vector3.Zero);
        f.Actor.SwitchWeapon(1);
        f.Host.Step();
        var bag = InGameWeaponBagUI.ins!;
        // Slot 4 stands for "the weapon of slot 1 is still drawn".
        int expected = slotAfter == 4 ? 1 : slotAfter;

        bag.InputFixedSlot = fixedSlot;
        f.Host.Step();

        // The bag sets the request back to -1 once it has handled it, also when no switch follows.
        Assert.Equal(-1, bag.InputFixedSlot);
        Assert.Equal(expected, f.Actor.activeWeaponSlot);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(90f, -90f)]
    [InlineData(180f, 180f)]
    [InlineData(-90f, 90f)]
    public void TheDamageArrowPointsWhereTheHitCameFrom(float fromYaw, float angle)
    {
        using var f = PlayerFixture.Start();
        var from = Vector3.Transform(Vector3.UnitZ, Mathx.Euler(0f, fromYaw, 0f));

        // The method takes the direction in which the hit travels, so the direction it came from
        // is negated: a hit from yaw 90 must give -90.
        float shown = f.Driver.DamageIndicatorAngle(-from);

        // Compared as a difference of angles, so that 180 and -180 count as equal.
        Assert.Equal(0f, Mathx.DeltaAngle(angle, shown), 2);
    }

    [Fact]
    public void AHitShakesKicksAndFlashesTheView()
    {
        using var f = PlayerFixture.Start();
        // The timer is static; zeroing it makes sure the value read later was set by this hit.
        TakeDamageEffect.m_fTime = 0f;

        f.Actor.Damage(10f, 45f, false, f.Actor.CenterPosition(), -Vector3.UnitX, Vector3.Zero, null, 0);

        Assert.Equal(TakeDamageEffect.PlaySeconds, TakeDamageEffect.m_fTime);
        Assert.True(f.View.screenshake);
        Assert.False(f.View.fpKickAction.TrueDone());
        // Three steps of 0.17 s (each ends on the first frame after it) for a balance hit of 45.
        float start = Clock.Time;
        f.Host.RunUntil(() => !f.View.screenshake, 2f);
        Assert.InRange(Clock.Time - start, 3 * PlayerFpParent.SCREENSHAKE_ITERATION_TIME, 3 * (PlayerFpParent.SCREENSHAKE_ITERATION_TIME + Clock.FixedDeltaTime));
    }

    /// <summary>
    /// The list holds one class, so only index 0 exists; -1 and 7 lie on either side of it and must
    /// give null and a logged error.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(7)]
    public void OnlineTheLoadoutIsTheChosenInfantryClassAndAMissingClassIsLogged(int arms)
    {
        LogGuard.Expect("no infantry class");
        using var f = PlayerFixture.Start(() => [Entry("M1"), Entry("ak")], spawn: false);
        var classes = new List<WeaponManager.InfantryEntry> { new() };
        // The weapons go in opposite to their catalogue order, so a loadout taken straight from
        // the catalogue would fail.
        classes[0].m_pWeaponEntryArray[0] = f.Catalogue.weapons[1];
        classes[0].m_pWeaponEntryArray[1] = f.Catalogue.weapons[0];
        f.Catalogue.m_pInfantryEntryList = classes;
        BattleServer.SelectedNetworkMode = true;
        BattleServer.SelectedArms = arms;
        using var log = new LogCapture();

        var loadout = f.Driver.GetLoadout(ActorManager.GameType.Normal);

        if (arms == 0)
        {
            Assert.Same(f.Catalogue.weapons[1], loadout!.primary);
            Assert.Same(f.Catalogue.weapons[0], loadout.secondary);
            // Only the first two entries of the class are filled, so the gear stays empty.
            Assert.Null(loadout.gear1);
        }
        else
        {
            Assert.Null(loadout);
            Assert.Contains(log.Errors, e => e.Text.Contains("infantry class " + arms));
        }
    }
}
