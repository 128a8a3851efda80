/*
 * Checks ActorManager.Explode against soldiers laid out around a blast: what it does to the
 * living, to a body and to those out of reach, and what it returns. Grenade supplies the
 * configuration, with a balance range wider than the damage range, and Crowd places the soldiers
 * so that each falls in a different zone. Driver reaches the scripted controller on a soldier,
 * whose damage list records the hits it was dealt. The kill test uses the soldier fixture instead,
 * because it reads the overlay and the local player.
 */
using Game.Tests.Fixtures;

namespace Game.Tests.Battle.Registry;

public sealed class ExplodeTests
{
    private static ExplodingProjectile.ExplosionConfiguration Grenade() => new()
    {
        damage = 60f,
        balanceDamage = 50f,
        force = 500f,
        damageRange = 6f,
        balanceRange = 9f,
        // Full strength up to half the range, then falling linearly to nothing.
        damageFalloff = new Curve(new CurveKey(0f, 1f), new CurveKey(0.5f, 1f, 0f, -2f), new CurveKey(1f, 0f, -2f, 0f)),
        balanceFalloff = Curve.Linear(0f, 1f, 1f, 0f),
    };

    /// <summary>A live blue soldier 2 m and a live red one 7 m from the blast, a dead one 3 m from it, and one 12 m away.</summary>
    private static (Actor Near, Actor Far, Actor Dead, Actor Outside, Vector3 Blast) Crowd(RegistryFixture f)
    {
        // The match must start before the soldiers are made, and all four enter alive; one is
        // killed only afterwards, so that it leaves a body on the ground.
        f.StartMatch();
        var near = f.AliveSoldier(0, new Vector3(2f, 0f, 0f)).Actor;
        var far = f.AliveSoldier(1, new Vector3(0f, 0f, 7f)).Actor;
        var dead = f.AliveSoldier(1, new Vector3(-3f, 0f, 0f)).Actor;
        var outside = f.AliveSoldier(0, new Vector3(0f, 0f, -12f)).Actor;
        dead.Die(Vector3.Zero);
        f.Host.Step(5);
        // The blast sits at the height of the near soldier's centre, so height adds nothing to
        // that distance: 2 m is a third of the damage range, still on the flat part of the curve.
        var blast = new Vector3(0f, near.CenterPosition().Y, 0f);
        return (near, far, dead, outside, blast);
    }

    private static ScriptedController Driver(Actor a) => a.GetComponent<ScriptedController>()!;

    [Fact]
    public void ControlHurtsTheLivingByTheCurvesAndOnlyPushesTheDead()
    {
        using var f = new RegistryFixture();
        var (near, far, dead, outside, blast) = Crowd(f);
        var config = Grenade();
        // The source shares the far soldier's team, so that soldier's hit also shows that a blast
        // does not spare teammates. At 50 m it is itself out of range.
        var source = f.AliveSoldier(1, new Vector3(50f, 0f, 0f)).Actor;
        var deadBody = dead.ragdoll!.MainRigidbody()!;
        var deadBefore = deadBody.Velocity;

        Assert.True(ActorManager.Explode(blast, config, control: true, source));

        foreach (var victim in new[] { near, far })
        {
            // Damage and balance arrive together in one hit, even for the far soldier, whose
            // damage is zero: 7/6 is past the end of the damage curve, while balance is still 50 *
            // (1 - 7/9), about 11.1.
            var hit = Assert.Single(Driver(victim).damage);
            var d = victim.CenterPosition() - blast;
            float m = d.Length();
            Assert.Equal(config.damage * config.damageFalloff.Evaluate(m / 6f), hit.Damage, 3);
            Assert.Equal(config.balanceDamage * (1f - m / 9f), hit.Balance, 3);
            Assert.Equal(Vector3.Normalize(d), hit.Direction);
            Assert.Equal(Vector3.Normalize(d) * config.force * (1f - m / 9f), hit.Force);
            Assert.Equal(victim.CenterPosition(), hit.Point);
        }
        Assert.Equal(100f - 60f, near.health, 3); // within half the damage range: full damage
        Assert.Equal(100f, far.health, 3);        // beyond the damage range: balance only
        Assert.Empty(Driver(outside).damage);
        Assert.Empty(Driver(dead).damage);

        f.Host.Step();
        var push = deadBody.Velocity - deadBefore;
        Assert.True(push.X < -0.1f, $"the body lying west of the blast is pushed west, got {push}");
    }

    /// <summary>A soldier the player's blast kills goes to the player as a grenade kill, not as a plain one.</summary>
    [Fact]
    public void AnExplosionsKillIsTheSourcesGrenadeKill()
    {
        using var f = new SoldierFixture();
        var (player, _) = f.SpawnSoldier(new Vector3(0f, 0f, -30f), team: 0);
        f.MakeLocalPlayer(player);
        var (victim, _) = f.SpawnSoldier(new Vector3(1f, 0f, 0f), team: 1);
        f.Host.Step();
        var config = Grenade();
        // Grenade builds a new configuration on each call, so raising the damage here cannot leak
        // into the other tests.
        config.damage = 300f;

        Assert.True(ActorManager.Explode(new Vector3(0f, victim.CenterPosition().Y, 0f), config, control: true, player));

        Assert.True(victim.dead);
        Assert.Same(player, victim.killer);
        Assert.Equal(1f, f.Overlay.fraggerKllImage!.Color.A);
        Assert.Equal(0f, f.Overlay.HeadKill!.Color.A);
        Assert.Equal(1, f.Overlay.totallyKillNumber);
    }

    /// <summary>
    /// The result tells whether a living soldier is within the wider balance range, as the far one
    /// at 7 m is. The second blast lies 5 m from the body but about 10 m from the nearest living
    /// soldier, beyond the 9 m range.
    /// </summary>
    [Fact]
    public void WithoutControlNobodyIsHurtButLivingSoldiersInRangeAreReported()
    {
        using var f = new RegistryFixture();
        var (near, far, dead, outside, blast) = Crowd(f);

        Assert.True(ActorManager.Explode(blast, Grenade(), control: false, null));
        Assert.All(new[] { near, far, dead, outside }, a => Assert.Empty(Driver(a).damage));
        Assert.Equal(100f, near.health);

        // Only the dead soldier within range: nobody is reached.
        Assert.False(ActorManager.Explode(dead.Position() + new Vector3(-5f, 0f, 0f), Grenade(), control: false, null));
    }
}
