/*
 * Checks who may report damage in a networked battle and what is shown before the server answers.
 * Online builds a local player on team 0 and a remote soldier on team 1, with a RecordingSocket
 * that keeps each message instead of sending it. The tests then call Damage on the remote soldier,
 * once from the player and once from a bot, and compare messages, health, balance and blood.
 */
using Game.Tests.Fixtures;
using Game.Tests.Net;

namespace Game.Tests.Battle;

public sealed class OnlineDamageTests
{
    /// <summary>
    /// The caller takes over the fixture and must dispose it, as each test does right after the
    /// call.
    /// </summary>
    private static (SoldierFixture Fixture, RecordingSocket Socket, Actor Player, Actor Remote, ScriptedController RemoteDriver) Online()
    {
        var f = new SoldierFixture();
        var socket = new RecordingSocket();
        BattleServer.ins = new SceneObject("Battle Session").AddComponent<BattleServer>();
        // The test drives the link itself: the session neither connects nor pings.
        BattleServer.ins.Enabled = false;
        BattleServer.socket = socket;
        BattleServer.isnetwork = true;
        BattleServer.SelectedNetworkMode = true;

        var (player, _) = f.CreateSoldier(team: 0);
        f.MakeLocalPlayer(player);
        player.SpawnAt(Vector3.Zero);
        var (remote, remoteDriver) = f.CreateSoldier(team: 1);
        remote.isRemote = true;
        var sync = remote.Owner.AddComponent<SyncablePlayer>();
        // This id is how the victim is named on the wire; it returns as 07 00 in the expected
        // message.
        sync.id = 7;
        remoteDriver.sync = sync;
        remote.SpawnAt(new Vector3(2f, 0f, 5f));
        f.Host.Step();
        return (f, socket, player, remote, remoteDriver);
    }

    [Fact]
    public void TheLocalPlayersHitIsReportedAndHealthWaitsForTheServer()
    {
        var (f, socket, player, remote, remoteDriver) = Online();
        using var _ = f;
        // Less than the 50 points of the hit, so applying the damage locally would kill and be
        // noticed.
        remote.health = 30f;

        Assert.True(remote.Damage(50f, 20f, false, remote.CenterPosition(), new Vector3(0.6f, 0f, 0.8f), Vector3.Zero, player, 12345,
            false, KillType.killType.normal));

        // Numbers are little-endian: the mask 12345 is 0x3039 and goes out as 39 30 00 00, and 0.6
        // becomes 60, written 3C 00.
        byte[] expected =
        [
            0x01, 0x07, 0x1E, // marker, CUSTOM_CMD, send_take_damage
            0x07, 0x00, // the victim's sync id
            0x01, // a hit
            0x00, 0x00, 0x48, 0x42, // 50f
            0x3C, 0x00, 0x00, 0x00, 0x50, 0x00, // direction (0.6, 0, 0.8) as hundredths
            0x39, 0x30, 0x00, 0x00, // the shot's mask
        ];
        Assert.Equal(expected, Assert.Single(socket.Sent));

        Assert.Single(remoteDriver.damage);
        // Balance drops at once from 100 by the 20 points of the hit, unlike health.
        Assert.Equal(80f, remote.balance);
        Assert.Equal(5, World.FindAll<BloodParticle>().Length);
        // 30 - 50 would kill: no flinch while the server decides.
        Assert.True(remote.hurtAction.TrueDone());

        // No answer ever arrives in this second, so health must stay untouched.
        f.Host.RunFor(1f);
        Assert.Equal(30f, remote.health);
        Assert.False(remote.dead);
    }

    [Fact]
    public void AHitBySomeoneElseOnlyShowsBlood()
    {
        var (f, socket, _, remote, remoteDriver) = Online();
        using var _ = f;
        var (bot, _) = f.SpawnSoldier(new Vector3(0f, 0f, 3f), team: 0);

        // Damage still returns true for a hit that is only shown, so the result does not tell
        // whether anything was reported.
        Assert.True(remote.Damage(40f, 20f, false, remote.CenterPosition(), Vector3.UnitZ, Vector3.Zero, bot, 0));

        Assert.Empty(socket.Sent);
        Assert.Empty(remoteDriver.damage);
        Assert.Equal(100f, remote.health);
        Assert.Equal(100f, remote.balance);
        Assert.Equal(4, World.FindAll<BloodParticle>().Length);
    }
}
