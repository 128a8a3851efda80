/*
 * Checks what a soldier's death sets off: the order of the blood, weapon, driver and ragdoll
 * steps, the score and kill texts, the killer camera, kill zones, repeated deaths and the hiding
 * of the body. Tests that need a scene build their own SoldierFixture, kill through Damage, Die or
 * a Death trigger, then step the fixture's Host so that camera moves and timers can run. Team 0 is
 * blue and team 1 is red, and a death scores for the other side. PlayerAndKiller sets up the same
 * scene for the tests that watch the camera.
 */
using Game.Tests.Fixtures;

namespace Game.Tests.Battle;

public sealed class DeathTests
{
    /// <summary>
    /// Finds active objects only, so drops that lie switched off in the pool are not counted.
    /// </summary>
    private static int LiveBloodDrops() => World.FindAll<BloodParticle>().Length;

    /// <summary>
    /// Fills exactly two weapon slots, the number the death test expects to find and to see
    /// removed.
    /// </summary>
    private static WeaponManager.LoadoutSet TwoWeapons() => new()
    {
        primary = SoldierFixture.WeaponEntry("M1"),
        secondary = SoldierFixture.WeaponEntry("S-IND7"),
    };

    /// <summary>The local player (blue) at the origin with a third-person camera, and a red bot 20 m ahead.</summary>
    private static (Actor Victim, ScriptedController Driver, Transform Camera, Actor Firer) PlayerAndKiller(SoldierFixture f)
    {
        // The loadout is set before SpawnAt, so the soldier comes to life with both weapons.
        var (victim, driver) = f.CreateSoldier(team: 0);
        f.MakeLocalPlayer(victim);
        driver.loadout = TwoWeapons();
        victim.SpawnAt(Vector3.Zero);
        // The camera carries the name constant that Actor declares and hangs under the victim.
        // With the victim at the origin, its local offset puts it at (0, 2, -3) in the world, 2 m
        // up and 3 m back from the side where the killer stands.
        var camera = new SceneObject(Actor.THIRD_PERSON_CAMERA_NAME);
        camera.Transform.SetParent(victim.Transform, false);
        camera.Transform.LocalPosition = new Vector3(0f, 2f, -3f);
        var (firer, _) = f.SpawnSoldier(new Vector3(0f, 0f, 20f), team: 1);
        f.Host.Step();
        return (victim, driver, camera.Transform, firer);
    }

    [Fact]
    public void DeathRunsItsStepsInOrderAndTheKillerCameraMovesHoldsAndReturns()
    {
        using var f = new SoldierFixture();
        var (victim, driver, camera, firer) = PlayerAndKiller(f);
        // Kept before the kill, because the death clears the victim's slots and the objects could
        // not be reached through them later. Empty slots are left out.
        var weapons = victim.weapons.Where(w => w != null).Select(w => w!).ToArray();
        Assert.Equal(2, weapons.Length);
        var cameraStart = camera.Position;
        var cameraEuler = camera.EulerAngles;

        (bool WeaponsGone, int Blood, string Overlay, ActiveRaggy.State Ragdoll, bool InputOn)? atDeath = null;
        // Takes a snapshot in the middle of the Damage call, at the moment the driver is told to
        // die. Reading the same values after Damage returns would show only the end state and
        // prove nothing about the order. The value stays null if Die is never called.
        driver.observer = call =>
        {
            if (call != nameof(ScriptedController.Die)) return;
            atDeath = (victim.weapons.All(w => w == null) && victim.activeWeapon == null, LiveBloodDrops(),
                f.Overlay.overlayText!.Value, victim.ragdoll!.state, driver.inputEnabled);
        };

        Assert.True(victim.Damage(150f, 0f, false, victim.CenterPosition(), -Vector3.UnitZ, new Vector3(0f, 0f, -50f), firer, 0,
            false, KillType.killType.normal));

        // Blood, then weapons, then the driver; the ragdoll and the kill texts come after it.
        Assert.NotNull(atDeath);
        Assert.True(atDeath.Value.WeaponsGone);
        Assert.Equal(15, atDeath.Value.Blood);
        Assert.Equal("", atDeath.Value.Overlay);
        Assert.Equal(ActiveRaggy.State.Animate, atDeath.Value.Ragdoll);
        Assert.True(atDeath.Value.InputOn);
        // Input is still on in the snapshot and DisableInput is the last recorded call, so input
        // goes off only after the driver's Die.
        Assert.Equal(nameof(ScriptedController.DisableInput), driver.calls[^1]);

        Assert.True(victim.dead);
        Assert.Equal(ActiveRaggy.State.Ragdoll, victim.ragdoll!.state);
        Assert.False(victim.animator!.Enabled);
        Assert.True(victim.animator.GetBool("dead"));
        Assert.Equal(firer.id + Actor.KILLED_YOU_TEXT, f.Overlay.overlayText!.Value);
        Assert.False(f.Hud.IsShown);
        Assert.DoesNotContain(victim, ActorManager.AliveActorsOnTeam(0));
        Assert.Equal((0, 1), (f.Score.blueScore, f.Score.redScore));
        // Exact equality holds because no frame has run since the Damage call, so the clock has
        // not moved.
        Assert.Equal(Clock.TimeAsDouble, victim.deathTimestamp);

        // The slots were emptied during the death itself, but the weapon objects are only required
        // to be gone after the next frame.
        f.Host.Step();
        Assert.All(weapons, w => Assert.False(w.Exists()));

        var target = Actor.KillerCameraPoint(victim.Position(), firer.Position());
        // The camera's timeline after the kill: at 0.5 s it is roughly half way (30 to 70 % of the
        // distance), at 1.1 s it sits exactly on the target under the killer, at 2.9 s it is still
        // held there, and at 3.2 s it is back under the victim. That fits about 1 s of travel and
        // 2 s of holding.
        f.Host.RunFor(0.5f);
        var halfway = camera.Position;
        Assert.InRange(Vector3.Distance(halfway, cameraStart), 0.3f * Vector3.Distance(target, cameraStart),
            0.7f * Vector3.Distance(target, cameraStart));

        f.Host.RunFor(0.6f);
        Assert.Equal(target, camera.Position);
        Assert.Same(firer.Transform, camera.Parent);

        f.Host.RunFor(1.8f);
        Assert.Same(firer.Transform, camera.Parent);

        f.Host.RunFor(0.3f);
        Assert.Same(victim.Transform, camera.Parent);
        // Compared with rounding, since the return goes through reparenting and leaves small float
        // errors.
        Assert.Equal(cameraStart.X, camera.Position.X, 3);
        Assert.Equal(cameraStart.Y, camera.Position.Y, 3);
        Assert.Equal(cameraStart.Z, camera.Position.Z, 3);
        Assert.Equal(cameraEuler.Y, camera.EulerAngles.Y, 1);
    }

    /// <summary>5 m from the killer towards the point 5 m above the victim; a killer on the body looks from straight above.</summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 0f, 2.5f, 5f)]
    [InlineData(3f, 0f, 0f, 5f, 8.333f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 5f, 0f)]
    public void TheKillerCameraGoesToAPointNearTheKiller(float victimX, float firerX, float firerZ, float x, float y, float z)
    {
        // The step from the killer is scaled by 5 divided by the distance between the soldiers,
        // not by the slanted length. At 10 m the factor is 0.5, giving (0, 2.5, 5). At 3 m it is
        // 5/3, so the point overshoots the victim: (3, 5, 0) x 5/3 = (5, 8.333, 0). At distance 0
        // there is no direction, and the point straight above is expected.
        var point = Actor.KillerCameraPoint(new Vector3(victimX, 0f, 0f), new Vector3(firerX, 0f, firerZ));
        Assert.Equal(x, point.X, 3);
        Assert.Equal(y, point.Y, 3);
        Assert.Equal(z, point.Z, 3);
    }

    /// <summary>
    /// The ways to die that the theory below runs through; it switches on the value twice, once to
    /// cause the death and once to check the texts.
    /// </summary>
    public enum Killer
    {
        LivingBotKillsPlayer,
        DeadBotKillsPlayer,
        PlayerKillsBot,
        KillZone,
    }

    /// <summary>
    /// The second value says whether the camera must have left its start half a second after the
    /// death. A living killer of the local player is the one case where it does.
    /// </summary>
    [Theory]
    [InlineData(Killer.LivingBotKillsPlayer, true)]
    [InlineData(Killer.DeadBotKillsPlayer, false)]
    [InlineData(Killer.PlayerKillsBot, false)]
    [InlineData(Killer.KillZone, false)]
    public void KillTextsNameTheKillerAndOnlyALivingOneGetsTheCamera(Killer killer, bool cameraMoves)
    {
        using var f = new SoldierFixture();
        var (player, _, camera, bot) = PlayerAndKiller(f);
        var cameraStart = camera.Position;
        switch (killer)
        {
            case Killer.LivingBotKillsPlayer:
                player.Damage(150f, 0f, false, player.CenterPosition(), Vector3.UnitZ, Vector3.Zero, bot, 0);
                break;
            case Killer.DeadBotKillsPlayer:
                // Sets only the health, without running the bot's death, so the bot keeps its
                // place and name but no longer counts as a living killer. The kill text must still
                // name it.
                bot.health = 0f;
                player.Damage(150f, 0f, false, player.CenterPosition(), Vector3.UnitZ, Vector3.Zero, bot, 0);
                break;
            case Killer.PlayerKillsBot:
                bot.Damage(150f, 0f, false, bot.CenterPosition(), Vector3.UnitZ, Vector3.Zero, player, 0, true, KillType.killType.head);
                break;
            case Killer.KillZone:
                var zone = new SceneObject("Kill Zone");
                // A 4 m cube centred 1 m up reaches 2 m sideways from the origin. It takes in the
                // player but not the bot 20 m away, so just one death is scored.
                zone.Transform.Position = new Vector3(0f, 1f, 0f);
                zone.AddComponent<BoxCollider>().IsTrigger = true;
                zone.GetComponent<BoxCollider>()!.Size = new Vector3(4f, 4f, 4f);
                zone.AddComponent<Death>();
                // Frames must run for the trigger to notice the soldier inside it; adding the
                // component kills nobody by itself.
                f.Host.Step(2);
                break;
        }
        f.Host.Step();

        var feed = f.Overlay.KillMessage!.Transform;
        switch (killer)
        {
            case Killer.PlayerKillsBot:
                Assert.True(bot.dead);
                // The caller's kill text is replaced at once by the streak count.
                Assert.Equal("x1", f.Overlay.overlayText!.Value);
                Assert.Equal(1, feed.ChildCount);
                Assert.Equal(player.id + OverlayUi.KILLED_KEY + bot.id, feed.GetChild(0).Owner.GetComponent<Text>()!.Value);
                // The popup shows the full 150 passed to Damage, with nothing added for the head
                // kill.
                var number = World.FindFirst<PopupDamage>()!;
                Assert.Equal(150, number.Value);
                Assert.Equal((1, 0), (f.Score.blueScore, f.Score.redScore));
                break;
            case Killer.KillZone:
                // No firer: no texts at all, though the kill zone names the victim as the one who hit.
                Assert.True(player.dead);
                Assert.Equal("", f.Overlay.overlayText!.Value);
                Assert.Equal(0, feed.ChildCount);
                Assert.Equal((0, 1), (f.Score.blueScore, f.Score.redScore));
                break;
            default:
                Assert.True(player.dead);
                Assert.Equal(bot.id + Actor.KILLED_YOU_TEXT, f.Overlay.overlayText!.Value);
                // The local player's own death adds no kill-feed line.
                Assert.Equal(0, feed.ChildCount);
                break;
        }

        // Half a second falls in the middle of the camera's travel. The camera hangs under the
        // player, so the unmoved cases also require that the player's own transform has stayed
        // put.
        f.Host.RunFor(0.5f);
        Assert.Equal(cameraMoves, camera.Position != cameraStart);
    }

    [Fact]
    public void AKillZoneKillsEvenAnArmouredSoldier()
    {
        using var f = new SoldierFixture();
        var (actor, driver) = f.CreateSoldier();
        // Body armour goes into a gear slot before the spawn, because the spawn turns it into the
        // higher starting health checked below.
        driver.loadout = new WeaponManager.LoadoutSet { gear2 = SoldierFixture.WeaponEntry(Actor.BODY_ARMOUR_ENTRY) };
        actor.SpawnAt(Vector3.Zero);
        Assert.Equal(Actor.ARMOURED_HEALTH, actor.health);

        var zone = new SceneObject("Kill Zone");
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(4f, 4f, 4f);
        zone.AddComponent<Death>();
        f.Host.Step(2);

        Assert.True(actor.dead);
        // The zone kills through health alone: balance still rounds to 100.
        Assert.Equal(100f, actor.balance, 0);
    }

    [Fact]
    public void ASecondDeathOfADeadSoldierChangesNothing()
    {
        using var f = new SoldierFixture();
        var (actor, driver) = f.SpawnSoldier(Vector3.Zero, team: 1);
        f.Host.Step();
        actor.Die(Vector3.Zero);
        double diedAt = actor.deathTimestamp;
        // Lets the clock move on, so a second Die that wrote a new timestamp would be caught by
        // the comparison below.
        f.Host.Step(10);
        actor.Die(Vector3.Zero);
        Assert.Equal(1, driver.Count(nameof(ScriptedController.Die)));
        Assert.Equal((1, 0), (f.Score.blueScore, f.Score.redScore));
        Assert.Equal(diedAt, actor.deathTimestamp);
    }

    [Fact]
    public void ADeadBodyVanishesAfterThreeSecondsButNotFromTheNextLife()
    {
        using var f = new SoldierFixture();
        var (actor, driver) = f.SpawnSoldier(Vector3.Zero);
        f.Host.Step();
        actor.Damage(200f, 0f, true, actor.CenterPosition(), Vector3.UnitZ, Vector3.Zero, null, 0);
        // The body object is kept because it is reused in the next life; the last check looks at
        // this same object.
        var body = actor.ragdoll!.ragdollObject!;
        // Brackets the 3 s limit: still shown at 2.9 s, hidden at 3.1 s.
        f.Host.RunFor(2.9f);
        Assert.True(body.ActiveSelf);
        f.Host.RunFor(0.2f);
        Assert.False(body.ActiveSelf);

        // Killed again, back within 3 s and fallen over: the earlier death must not hide the new body.
        actor.SpawnAt(Vector3.Zero);
        f.Host.Step();
        actor.Damage(200f, 0f, true, actor.CenterPosition(), Vector3.UnitZ, Vector3.Zero, null, 0);
        f.Host.RunFor(1f);
        // With firstFall cleared, a spawn 1.5 m up has the soldier fallen over one frame later, so
        // the ragdoll body is in use while the earlier death's 3 s run out.
        actor.firstFall = false;
        actor.SpawnAt(new Vector3(0f, 1.5f, 0f));
        Assert.False(actor.dead);
        Assert.Equal(ActiveRaggy.State.Animate, actor.ragdoll.state);
        Assert.Contains(actor, ActorManager.AliveActorsOnTeam(0));
        // Input is enabled before the driver hears of the spawn.
        Assert.Equal([nameof(ScriptedController.EnableInput), nameof(ScriptedController.SpawnAt)], driver.calls.TakeLast(2));
        f.Host.Step();
        Assert.True(actor.fallenOver);
        // About 3.5 s have now passed since the second death (1 s dead, then 2.5 s alive), so a
        // hide still pending from it would have struck.
        f.Host.RunFor(2.5f);
        Assert.True(body.ActiveSelf);
    }
}
