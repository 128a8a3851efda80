/*
 * Checks how a soldier driven by the server behaves on this client: when it has a velocity, when
 * it sprints, which weapons it carries, and what the timer does to one left lying. The tests send
 * server messages through an OnlineFixture and then read the soldier's controller. The bleeding
 * tests share LyingBesideThePlayer and count blood particles, because the timer's hit leaves
 * health unchanged online and the blood is what shows that it landed.
 */
namespace Online.Tests.Net;

public sealed class RemoteActorControllerTests
{
    [Fact]
    public void BeforeItsFirstFrameARemoteSoldierStandsStill()
    {
        using var f = new OnlineFixture();
        f.Join(3, 0);
        var sync = f.Session.CreateRemote(9, 1)!;
        sync.speed = new Vector3(4f, 0f, 0f);
        var controller = (RemoteActorController)sync.controller!;

        // The speed is already set on the sync, but no frame has run since the soldier was
        // created, so it must not show up as velocity yet.
        Assert.Equal(Vector3.Zero, controller.Velocity());
        Assert.True(controller.actor!.isRemote);
    }

    [Fact]
    public void ASeatedRemoteSoldierNeitherMovesNorSprints()
    {
        using var f = new OnlineFixture(beforeSession: () =>
            TestVehicles.Spawner(TestVehicles.Template<Car>("Jeep", 2), new Vector3(10f, 0f, 10f)));
        f.Join(3, 0, (5, 0));
        // Spawner 4 is tied to the jeep's spawner by position, so both use the same spot, and this
        // has to come before the order that names spawner 4.
        f.Apply(ServerSays.SpawnerIds((4, new Vector3(10f, 0f, 10f))));
        f.Apply(ServerSays.SpawnVehicle(4, 21));
        var remote = f.Respawn(5);
        var controller = (RemoteActorController)remote.controller!;
        f.Apply(ServerSays.Status(5, remote.Transform.Position + new Vector3(3f, 0f, 0f), Vector3.UnitZ, SyncablePlayer.SPRINT_BIT));
        // Proves the sprint bit arrived; without it the False at the end could pass for a soldier
        // that never sprinted.
        Assert.True(controller.IsSprinting());

        f.Apply(ServerSays.Seats(21, (5, 1)));

        Assert.True(remote.IsSeated());
        Assert.Equal(Vector3.Zero, controller.Velocity());
        Assert.False(controller.IsSprinting());
    }

    [Fact]
    public void EveryRemoteSoldierCarriesTheSameFiveWeapons()
    {
        using var f = new OnlineFixture();
        var catalogue = WeaponManager.instance!;
        // OTHER is in the catalogue only to show that an extra weapon does not get into the
        // loadout.
        foreach (var name in new[] { "M1", "S-IND7", "WRENCH", "SPEARHEAD", "FRAG", "OTHER" })
        {
            catalogue.weapons.Add(new WeaponManager.WeaponEntry { name = name });
        }
        var controller = (RemoteActorController)f.Session.CreateRemote(9, 0)!.controller!;

        var loadout = controller.GetLoadout(default)!;

        Assert.Equal(new[] { "M1", "S-IND7", "WRENCH", "SPEARHEAD", "FRAG" },
            new[] { loadout.primary, loadout.secondary, loadout.gear1, loadout.gear2, loadout.gear3 }.Select(e => e!.name));
    }

    [Fact]
    public void ALyingSoldiersTimerRunsOutAfterAMinuteAndGettingUpRestartsIt()
    {
        using var f = new OnlineFixture();
        f.Join(3, 0, (5, 1));
        var remote = f.Respawn(5);
        var controller = (RemoteActorController)remote.controller!;
        f.Host.Step();
        remote.fallenOver = true;
        controller.ragdollAutokillAction.Start();

        // The two runs bracket the limit: at 59 s the timer is still running, and at 60.1 s it is
        // done.
        f.RunAnswering(59f);
        Assert.False(controller.ragdollAutokillAction.TrueDone());
        f.RunAnswering(1.1f);
        Assert.True(controller.ragdollAutokillAction.TrueDone());

        // Online a hit without a firer changes no health: the server decides deaths.
        Assert.False(remote.dead);
        remote.fallenOver = false;
        // The restart takes effect in a frame, so the timer is read only after this step.
        f.Host.Step();
        Assert.False(controller.ragdollAutokillAction.TrueDone());
    }

    /// <summary>A joined battle whose remote soldier 5 lies fallen beside the local player, where its blood shows.</summary>
    private static Actor LyingBesideThePlayer(OnlineFixture f)
    {
        World.Instantiate(Resources.Load(EffectsContent.EffectsManager)!);
        f.Join(3, 0, (5, 1));
        f.Respawn(3);
        var remote = f.Respawn(5);
        var controller = (RemoteActorController)remote.controller!;
        var beside = f.Player.actor!.Position() + new Vector3(2f, 0f, 0f);
        remote.Transform.Position = beside;
        // The network target is moved along with the transform, so that the two agree and the
        // soldier stays beside the player while frames run.
        f.Remote(5).mPositionEnd = beside;
        f.Host.Step();
        remote.fallenOver = true;
        controller.ragdollAutokillAction.Start();
        return remote;
    }

    /// <summary>
    /// Counts the particles alive now, not those ever made, so the number falls back to zero once
    /// the drops have run out.
    /// </summary>
    private static int Blood() => World.FindAll<BloodParticle>().Length;

    [Fact]
    public void ASoldierLeftLyingBleedsOnceWhenItsMinuteRunsOutAndTheServerDecidesItsDeath()
    {
        using var f = new OnlineFixture();
        var remote = LyingBesideThePlayer(f);
        f.RunAnswering(59.5f);
        Assert.Equal(0, Blood());

        f.RunAnswering(2.5f);

        // Exactly one hit's worth of drops, 62 s after the fall: a timer that fired again in each
        // frame past the minute would leave more.
        Assert.Equal(Actor.BloodDropsFor(RemoteActorController.AUTOKILL_DAMAGE), Blood());
        Assert.False(remote.dead);
        f.Apply(ServerSays.Verdict(victim: 5, attacker: 3, damage: 10f, health: 0));
        Assert.True(remote.dead);
    }

    [Fact]
    public void ASoldierThatGotUpAndFellAgainIsHitAgainAfterAnotherMinute()
    {
        using var f = new OnlineFixture();
        var remote = LyingBesideThePlayer(f);
        f.RunAnswering(61f);
        remote.fallenOver = false;
        f.Host.Step();
        // The timer is not started by hand this time; the step taken while standing has to have
        // restarted it, or the hit would not wait another full minute.
        remote.fallenOver = true;
        f.Host.Step();

        // The first hit's drops have run out by then, and the second minute has not.
        f.RunAnswering(59f);
        Assert.Equal(0, Blood());
        // Brings the second lying time to just over 61 s, past the minute, so a fresh hit must
        // have landed.
        f.RunAnswering(2f);
        Assert.Equal(Actor.BloodDropsFor(RemoteActorController.AUTOKILL_DAMAGE), Blood());
    }
}
