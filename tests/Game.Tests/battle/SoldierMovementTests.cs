/*
 * Checks how a soldier moves, turns, crouches, regains balance and hides its weapon when its
 * driver is a ScriptedController. A test builds a SoldierFixture, gets the soldier and its driver,
 * sets the driver's public fields, then advances the fixture's Host by frames or seconds. The
 * soldier reads those fields as it updates, so an answer must be set before the step that should
 * use it. Results are read back from the soldier's transform, its animator and the driver's record
 * of calls.
 */
using Game.Tests.Fixtures;

namespace Game.Tests.Battle;

public sealed class SoldierMovementTests
{
    private const float Speed = 3f;

    /// <summary>Camera 10 m behind the soldier: full rate. 250 m away at 60 degrees (beyond 200 m): the low rate.</summary>
    [Theory]
    [InlineData(10f, 0f, false)]
    [InlineData(250f, 0.05f, true)]
    [InlineData(250f, 0.15f, true)]
    public void SoldierFacesAndMovesAsDrivenAtItsUpdateRate(float cameraDistance, float phase, bool lowRate)
    {
        using var f = new SoldierFixture();
        f.AddMainCamera(new Vector3(0f, 1.5f, -cameraDistance));
        var (actor, driver) = f.SpawnSoldier(Vector3.Zero);
        // Overwrites the phase after spawning, so that the grid the updates must fall on is known
        // to the test.
        actor.lqUpdatePhase = phase;
        driver.velocity = new Vector3(0f, 0f, Speed);
        f.Host.Step();

        var updates = new List<float>();
        float startZ = actor.Transform.Position.Z;
        float startUpdate = actor.lastUpdate;
        float lastZ = startZ;
        for (int frame = 0; frame < 60; frame++)
        {
            f.Host.Step();
            float z = actor.Transform.Position.Z;
            // The driven velocity is constant and not zero, so a changed Z marks a frame in which
            // the soldier updated. At the low rate the frames between updates leave Z exactly as
            // it was.
            if (z != lastZ) updates.Add(Clock.Time);
            lastZ = z;
        }

        Assert.Equal(lowRate, actor.lqUpdate);
        if (lowRate)
        {
            // Sixty frames of 1/30 s last 2 s, which holds ten intervals of 0.2 s. One more or one
            // fewer is allowed, depending on where the window starts on the grid.
            Assert.InRange(updates.Count, 9, 11);
            foreach (var time in updates)
            {
                // Each update falls on the 0.2 s grid shifted by the soldier's own phase.
                float offset = ((time - phase) % Actor.LQ_UPDATE_RATE + Actor.LQ_UPDATE_RATE) % Actor.LQ_UPDATE_RATE;
                // An update comes on the first frame at or after a grid point, so it is less than
                // one frame late, with 1e-3 for rounding. With phase 0.05, an update at 1.27 gives
                // 1.22 % 0.2 = 0.02, which passes. Adding the rate and taking the remainder again
                // keeps the offset positive when the time is smaller than the phase.
                Assert.True(offset < 1f / 30f + 1e-3f, $"update at {time} is off the grid of phase {phase}");
            }
        }
        else
        {
            Assert.Equal(60, updates.Count);
        }
        // Each step spans the whole gap since the last update, so the low rate loses no distance.
        Assert.Equal(startZ + Speed * (actor.lastUpdate - startUpdate), actor.Transform.Position.Z, 3);
        Assert.Equal(0f, actor.Transform.Position.Y, 2);
    }

    /// <summary>
    /// The body turns only by what exceeds 50 degrees: a view at 80 pulls it to 30 and one at -120
    /// to -70, while 40 is within the limit and leaves it at 0.
    /// </summary>
    [Theory]
    [InlineData(80f, 30f)]
    [InlineData(40f, 0f)]
    [InlineData(-120f, -70f)]
    public void BodyLagsAtMostFiftyDegreesBehindTheView(float viewYaw, float bodyYaw)
    {
        using var f = new SoldierFixture();
        var (actor, driver) = f.SpawnSoldier(Vector3.Zero);
        // The view also points slightly downwards, so the pitch check below proves that only the
        // yaw reaches the body.
        driver.facing = Vector3.Transform(Vector3.UnitZ, Mathx.Euler(0f, viewYaw, 0f)) + new Vector3(0f, -0.3f, 0f);
        f.Host.Step();
        Assert.Equal(bodyYaw, Mathx.DeltaAngle(0f, actor.Transform.EulerAngles.Y), 1);
        Assert.Equal(0f, Mathx.DeltaAngle(0f, actor.Transform.EulerAngles.X), 1);
    }

    /// <summary>Walking turns the body towards the way it goes; backing up turns it towards the opposite way and mirrors the sideways part.</summary>
    [Theory]
    [InlineData(1f, 2f, 1f, 1f)]
    [InlineData(1f, -2f, -1f, -1f)]
    [InlineData(-1f, -2f, 1f, 1f)]
    public void MovementFeedsTheAnimationAndTurnsTheBody(float x, float z, float movementXSign, float turnSign)
    {
        using var f = new SoldierFixture();
        var (actor, driver) = f.SpawnSoldier(Vector3.Zero);
        driver.velocity = new Vector3(x, 0f, z);
        // The first frame starts the soldier's clock; the second is a full frame step.
        f.Host.Step(2);

        // One sixth of the way (5 dt) towards the local movement, x mirrored when backing up.
        Assert.Equal(movementXSign * MathF.Abs(x) / 6f, actor.movement.X, 3);
        Assert.Equal(z / 6f, actor.movement.Y, 3);
        Assert.Equal(actor.movement.Y, actor.animator!.GetFloat("movement y"));
        Assert.True(actor.animator.GetBool("moving"));

        // Two further seconds let the body's turn converge, since it approaches its target
        // gradually.
        f.Host.Step(60);
        float yaw = Mathx.DeltaAngle(0f, actor.Transform.EulerAngles.Y);
        // The angle between the walking line and the Z axis, the same in all three rows: atan2(1,
        // 2) is about 26.6 degrees. For x = 1, z = -2 the body faces the opposite way, (-1, 2),
        // which is a yaw of -26.6, hence a turnSign of -1.
        float target = MathF.Atan2(MathF.Abs(x), 2f) * Mathx.Rad2Deg;
        // The slerp closes in on the walking line without overshooting it.
        Assert.InRange(turnSign * yaw, target - 1f, target + 0.01f);
        Assert.Equal(z < 0f, actor.movement.Y < 0f);
    }

    /// <summary>
    /// The last column counts how often the soldier asks to stand up during three frames. It asks
    /// nothing while crouching is still wanted, asks again on each of the three frames while
    /// refused, and asks once when the first answer is yes.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, 1f, 0)]
    [InlineData(false, false, true, 1f, 3)]
    [InlineData(false, true, false, 0f, 1)]
    public void CrouchFollowsTheDriverUnlessStandingUpIsRefused(bool stillWanted, bool mayStandUp, bool crouched,
        float crouchLayerWeight, int standUpQuestions)
    {
        using var f = new SoldierFixture();
        var (actor, driver) = f.SpawnSoldier(Vector3.Zero);
        driver.crouch = true;
        f.Host.Step();
        Assert.Equal(1f, actor.animator!.GetLayerWeight(Actor.CROUCH_ANIMATION_LAYER));

        driver.crouch = stillWanted;
        driver.mayStandUp = mayStandUp;
        f.Host.Step(3);

        Assert.Equal(crouched, actor.animator.GetBool("crouched"));
        Assert.Equal(crouchLayerWeight, actor.animator.GetLayerWeight(Actor.CROUCH_ANIMATION_LAYER));
        // Still one after the refusals: a soldier kept down stays crouched and does not start
        // crouching anew.
        Assert.Equal(1, driver.Count(nameof(ScriptedController.StartCrouch)));
        Assert.Equal(standUpQuestions, driver.Count(nameof(ScriptedController.EndCrouch)));
    }

    /// <summary>The first step after a respawn covers one frame, not the time spent dead.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheFirstStepAfterARespawnIgnoresTheTimeSpentDead(bool diedFirst)
    {
        using var f = new SoldierFixture();
        // A soldier that was created but not yet spawned also counts as dead, so the first spawn
        // and a respawn run through the same checks.
        var (actor, driver) = diedFirst ? f.SpawnSoldier(Vector3.Zero) : f.CreateSoldier();
        f.Host.Step();
        if (diedFirst) actor.Die(Vector3.Zero);
        Assert.True(actor.dead);
        f.Host.RunFor(10f);

        driver.velocity = new Vector3(0f, 0f, Speed);
        actor.SpawnAt(new Vector3(20f, 0f, 0f));
        f.Host.Step(2);

        // The spawn point has Z = 0, so Z is the distance walked. Three frames at 3 m/s allow 0.3
        // m, whereas a step that included the ten seconds of death would cover about 30 m.
        Assert.InRange(actor.Transform.Position.Z, 0f, Speed * 3f / 30f);
    }

    [Fact]
    public void AFarBotHidesItsWeaponAndShowsItAgainWhenNear()
    {
        using var f = new SoldierFixture();
        var camera = f.AddMainCamera(new Vector3(0f, 1.5f, -250f));
        // Created without spawning, because the loadout has to be in the driver before SpawnAt for
        // the soldier to receive the weapon.
        var (actor, driver) = f.CreateSoldier();
        driver.loadout = new WeaponManager.LoadoutSet { primary = SoldierFixture.WeaponEntry("M1") };
        actor.SpawnAt(Vector3.Zero);
        f.Host.Step(2);
        var renderer = actor.activeWeapon!.GetComponentInChildren<Renderer>()!;
        Assert.False(renderer.Enabled);

        camera.Transform.Position = new Vector3(0f, 1.5f, -10f);
        f.Host.Step();
        Assert.True(renderer.Enabled);
    }

    /// <summary>
    /// The rows give -50 + 3 x 10 = -20 and -100 + 10 x 10 = 0. In the last one 95 + 10 would be
    /// 105, so it shows the cap at 100.
    /// </summary>
    [Theory]
    [InlineData(-50f, 3f, -20f)]
    [InlineData(-100f, 10f, 0f)]
    [InlineData(95f, 1f, 100f)]
    public void BalanceRegainsTenPerSecondUpToAHundred(float start, float seconds, float expected)
    {
        using var f = new SoldierFixture();
        var (actor, _) = f.SpawnSoldier(Vector3.Zero);
        f.Host.Step();
        actor.balance = start;
        f.Host.RunFor(seconds);
        Assert.Equal(expected, actor.balance, 1);
    }
}
