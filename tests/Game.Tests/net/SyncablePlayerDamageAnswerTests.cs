/*
 * Feeds the server's answers straight into SyncTakeDamage, SyncCustomExplode and
 * SyncGrandadeExplode and checks health, death, score, blood and HUD. Each test builds its own
 * Battle: the local player, a remote enemy and a remote team mate, joined to a session whose
 * socket only records. Theory rows name soldiers by text, since attribute arguments must be
 * constants, and Battle turns the names into objects. The health in an answer is final; the damage
 * beside it drives only the effects.
 */
using Game.Tests.Battle;
using Game.Tests.Fixtures;

namespace Game.Tests.Net;

/// <summary>The battle server's verdicts on hits and explosions, applied to the local player and to remote players.</summary>
[Collection("Process")]
public sealed class SyncablePlayerDamageAnswerTests
{
    private const int PLAYER_ID = 5;
    private const int ENEMY_ID = 7;
    private const int MATE_ID = 8;

    private sealed class Battle : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the fixture and its host exist by
        /// the time the session is placed in the scene.
        /// </summary>
        public readonly SoldierFixture F = new();
        public readonly Actor Player;
        public readonly SyncablePlayer PlayerSync;
        public readonly Actor Enemy;
        public readonly SyncablePlayer EnemySync;
        public readonly Actor Mate;
        public readonly SyncablePlayer MateSync;

        public Battle()
        {
            BattleServer.ins = new SceneObject("Battle Session").AddComponent<BattleServer>();
            // The test drives the link itself: the session neither connects nor pings.
            BattleServer.ins.Enabled = false;
            BattleServer.socket = new RecordingSocket();
            BattleServer.isnetwork = true;
            BattleServer.SelectedNetworkMode = true;

            (Player, PlayerSync) = Join(team: 0, PLAYER_ID, Vector3.Zero, remote: false);
            (Enemy, EnemySync) = Join(team: 1, ENEMY_ID, new Vector3(2f, 0f, 5f), remote: true);
            (Mate, MateSync) = Join(team: 0, MATE_ID, new Vector3(-2f, 0f, 5f), remote: true);
            // Steps once after all three have joined, so their components have started before an
            // answer arrives. The score is set to 10 afterwards, which lets both a gain and a loss
            // show.
            F.Host.Step();
            F.Registry.m_iLocalPlayerScore = 10;
        }

        /// <summary>
        /// Sets up one soldier with its network side. Setting driver.sync ties the two together,
        /// and the id is the number shown in the kill message.
        /// </summary>
        private (Actor, SyncablePlayer) Join(int team, int id, Vector3 at, bool remote)
        {
            var (actor, driver) = F.CreateSoldier(team);
            if (remote) actor.isRemote = true;
            else F.MakeLocalPlayer(actor);
            var sync = actor.Owner.AddComponent<SyncablePlayer>();
            sync.id = id;
            driver.sync = sync;
            actor.SpawnAt(at);
            return (actor, sync);
        }

        /// <summary>
        /// Names not listed, such as "none", give null, which stands for a hit without a known
        /// killer.
        /// </summary>
        public SyncablePlayer? Sync(string who) => who switch
        {
            "player" => PlayerSync,
            "enemy" => EnemySync,
            "mate" => MateSync,
            _ => null,
        };

        /// <summary>
        /// Unlike Sync, this falls back to the mate for unknown names, so a victim must be one of
        /// the three.
        /// </summary>
        public Actor Soldier(string who) => who switch
        {
            "player" => Player,
            "enemy" => Enemy,
            _ => Mate,
        };

        /// <summary>
        /// Counts blood in the whole scene, which works because each test applies its answers in a
        /// fresh Battle.
        /// </summary>
        public int Drops => World.FindAll<BloodParticle>().Length;

        public void Dispose() => F.Dispose();
    }

    /// <summary>
    /// Damage 35 comes with health 65 in one row and 0 in the next, so health is taken from the
    /// answer and not worked out; -5 is kept as it is. Killing an enemy adds a point and killing a
    /// mate costs one. Blood is about one drop per 10 damage, 35 giving 4, up to MAX_BLOOD_DROPS.
    /// </summary>
    [Theory]
    // victim, killer, damage, health, dead, score change, blood drops
    [InlineData("enemy", "player", 35f, 65, false, 0, 4)]
    [InlineData("enemy", "player", 35f, 0, true, 1, 4)]
    [InlineData("mate", "player", 20f, -5, true, -1, 2)]
    [InlineData("enemy", "mate", 50f, 0, true, 0, 5)]   // a kill between other players scores nothing here
    [InlineData("enemy", "none", 50f, 0, true, 0, 5)]
    [InlineData("enemy", "player", 0f, 100, false, 0, 0)]
    [InlineData("enemy", "player", 5000f, 0, true, 1, Actor.MAX_BLOOD_DROPS)]
    public void AVerdictOnARemotePlayerSetsHealthShedsBloodAndScoresTheLocalPlayersKill(string victim, string killer, float damage,
        int health, bool dead, int scoreChange, int drops)
    {
        using var b = new Battle();
        var soldier = b.Soldier(victim);

        b.Sync(victim)!.SyncTakeDamage(Actor.DAMAGE_TYPE_HIT, b.Sync(killer), damage, health, Vector3.UnitZ);

        Assert.Equal(health, soldier.health);
        Assert.Equal(dead, soldier.dead);
        Assert.Equal(10 + scoreChange, b.F.Registry.m_iLocalPlayerScore);
        Assert.Equal(drops, b.Drops);
        // A remote player's wounds show where his copy is heading.
        Assert.All(World.FindAll<BloodParticle>(), d => Assert.True(Vector3.Distance(d.Transform.Position, b.Sync(victim)!.mPositionEnd) < 1f));
        // The local player's own health and view are untouched.
        Assert.Equal("100", b.F.Hud.health!.Value);
        Assert.Equal(0f, TakeDamageEffect.m_fTime);
    }

    [Fact]
    public void TheLocalPlayersKillOfAnEnemyIsAnnouncedByIds()
    {
        using var b = new Battle();

        b.EnemySync.SyncTakeDamage(Actor.DAMAGE_TYPE_HIT, b.PlayerSync, 35f, 0, Vector3.UnitZ);

        Assert.Equal($"{PLAYER_ID}击败{ENEMY_ID}", b.F.Overlay.overlayText!.Value);
    }

    /// <summary>
    /// The HUD never shows a negative number: health -20 is displayed as "0".
    /// </summary>
    [Theory]
    [InlineData(40f, 60, "60", 0.7f, false)]
    [InlineData(90f, 10, "10", 1f, false)]
    [InlineData(60f, -20, "0", 1f, true)]
    public void AVerdictOnTheLocalPlayerShowsOnHisHud(float damage, int health, string shown, float vignette, bool dead)
    {
        using var b = new Battle();

        b.PlayerSync.SyncTakeDamage(Actor.DAMAGE_TYPE_HIT, b.EnemySync, damage, health, Vector3.UnitX);

        Assert.Equal(dead, b.Player.dead);
        Assert.Equal(shown, b.F.Hud.health!.Value);
        Assert.Equal(vignette, b.F.Hud.vignetteIntensity, 4);
        // The vignette's action must still be running, so that the effect set here can change over
        // the coming frames.
        Assert.False(b.F.Hud.vignetteAction.Done());
        Assert.Equal(TakeDamageEffect.BlueTint, TakeDamageEffect.m_vColor);
        Assert.True(TakeDamageEffect.m_fTime > 0f);
        Assert.Equal(Actor.BloodDropsFor(damage), b.Drops);
        Assert.Equal(10, b.F.Registry.m_iLocalPlayerScore);
    }

    [Fact]
    public void ASecondDeathVerdictDoesNotScoreAgain()
    {
        using var b = new Battle();
        b.EnemySync.SyncTakeDamage(Actor.DAMAGE_TYPE_HIT, b.PlayerSync, 35f, 0, Vector3.UnitZ);

        b.EnemySync.SyncTakeDamage(Actor.DAMAGE_TYPE_HIT, b.PlayerSync, 35f, 0, Vector3.UnitZ);
        // The repeat also arrives as an explosion, since both routes must notice that the enemy is
        // already dead. The score goes from 10 to 11 and stays there.
        b.EnemySync.SyncCustomExplode(b.PlayerSync, 80f, 0);

        Assert.Equal(11, b.F.Registry.m_iLocalPlayerScore);
        Assert.True(b.Enemy.dead);
    }

    [Fact]
    public void AnExplosionVerdictIsAHitWithoutDirection()
    {
        using var b = new Battle();

        // Takes killer, damage and health but no direction. The victim is a team mate, so the
        // score drops from 10 to 9, and 120 damage gives 12 drops.
        b.MateSync.SyncCustomExplode(b.PlayerSync, 120f, 0);

        Assert.True(b.Mate.dead);
        Assert.Equal(9, b.F.Registry.m_iLocalPlayerScore);
        Assert.Equal(12, b.Drops);
    }

    [Theory]
    [InlineData("player", true)]
    [InlineData("enemy", false)]
    public void AGrenadeVerdictKillsWithoutBloodOrScore(string victim, bool onHud)
    {
        using var b = new Battle();

        // This answer names neither killer nor damage, so there is nothing to score or to bleed
        // from; it simply sets health to 0. Only the local player's death changes the HUD.
        b.Sync(victim)!.SyncGrandadeExplode();

        Assert.True(b.Soldier(victim).dead);
        Assert.Equal(0f, b.Soldier(victim).health);
        Assert.Equal(0, b.Drops);
        Assert.Equal(10, b.F.Registry.m_iLocalPlayerScore);
        Assert.Equal(onHud ? "0" : "100", b.F.Hud.health!.Value);
        Assert.Equal(onHud ? 1f : 0f, b.F.Hud.vignetteIntensity);
    }

    [Fact]
    public void AVerdictForAPlayerWithoutASoldierOrWithNonsenseDamageChangesNothing()
    {
        using var b = new Battle();
        // Has an id holder but no soldier, as when an answer arrives for someone whose body is
        // gone. Both calls must return without touching anyone else.
        var orphan = new SceneObject("Left Player").AddComponent<SyncablePlayer>();
        orphan.SyncTakeDamage(Actor.DAMAGE_TYPE_HIT, b.PlayerSync, 50f, 0, Vector3.UnitZ);
        orphan.SyncGrandadeExplode();

        using var log = new LogCapture();
        // Health 0 would kill the enemy if it were applied. Because the damage is not a number the
        // whole answer is dropped, leaving him alive at 100, and a log entry records it.
        b.EnemySync.SyncTakeDamage(Actor.DAMAGE_TYPE_HIT, b.PlayerSync, float.NaN, 0, Vector3.UnitZ);

        Assert.False(b.Enemy.dead);
        Assert.Equal(100f, b.Enemy.health);
        Assert.Equal(10, b.F.Registry.m_iLocalPlayerScore);
        Assert.True(log.Contains("ignored a damage answer"));
    }
}
