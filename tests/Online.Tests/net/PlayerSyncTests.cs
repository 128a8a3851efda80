/*
 * Plays the server's part in messages about soldiers and checks what the session does with them,
 * and what the local player sends back. A test joins with its own id and team plus a list of other
 * players, respawns those it needs, applies messages, and reads the soldiers, their sync objects,
 * the score or the sent bytes. Ids missing from the join, such as 99, serve as unknown players.
 * Tests of the local status first apply a UDP offer, because they read it from the UDP link.
 */
namespace Online.Tests.Net;

public sealed class PlayerSyncTests
{
    [Fact]
    public void ARespawnOrderBringsTheRemoteSoldierToItsTeamsSpawnPoint()
    {
        using var f = new OnlineFixture();
        f.Join(3, 0, (5, 1));

        var remote = f.Respawn(5);

        Assert.False(remote.dead);
        Assert.True(Vector3.Distance(remote.Transform.Position, f.RedBase.Transform.Position) < 5f);
    }

    /// <summary>
    /// The two distances lie just either side of 10 units, where easing gives way to placing.
    /// </summary>
    [Theory]
    [InlineData(9.9f, false)]
    [InlineData(10.1f, true)]
    public void AStatusFarAwayPlacesTheRemoteSoldierAtOnceANearOneEases(float distance, bool placed)
    {
        using var f = new OnlineFixture();
        f.Join(3, 0, (5, 1));
        var remote = f.Respawn(5);
        var start = remote.Transform.Position;
        var target = start + new Vector3(distance, 0f, 0f);

        f.Tcp.Receive(ServerSays.Status(5, target, Vector3.UnitZ));
        // A single frame keeps the cases apart: an eased soldier has barely moved by then, while a
        // placed one is already within half a unit.
        f.Host.Step();

        var sync = f.Remote(5);
        Assert.Equal(target, sync.mPositionEnd);
        Assert.Equal(placed, Vector3.Distance(remote.Transform.Position, target) < 0.5f);
        if (!placed) Assert.True(sync.speed.X > 0f);
    }

    [Fact]
    public void AStatusFillsTheSnapshotAndThePausedGameStopsTheRemoteSoldier()
    {
        using var f = new OnlineFixture();
        f.Join(3, 0, (5, 1));
        var remote = f.Respawn(5);
        int bits = SyncablePlayer.FIRE_BIT | SyncablePlayer.SPRINT_BIT;

        // Slot 255 does not fit a real slot and must reach the snapshot as -1.
        f.Apply(ServerSays.Status(5, remote.Transform.Position + new Vector3(3f, 0f, 0f), new Vector3(1f, 0f, 0f), bits, slot: 255));

        var snapshot = f.Remote(5).snapshot;
        Assert.Equal((true, true, false, -1), (snapshot.isFire, snapshot.isRunning, snapshot.isJump, snapshot.slot));
        Assert.Equal(new Vector3(1f, 0f, 0f), snapshot.facing);
        var controller = (RemoteActorController)f.Remote(5).controller!;
        Assert.True(controller.Aiming());
        Assert.True(controller.Fire());

        // With the time scale at zero, the next frame has to clear both the sync speed and the
        // controller's velocity, though the target is still ahead.
        Clock.TimeScale = 0f;
        f.Host.Step();
        Assert.Equal(Vector3.Zero, f.Remote(5).speed);
        Assert.Equal(Vector3.Zero, controller.Velocity());
    }

    [Fact]
    public void BadStatusEntriesAreSkippedAndTheRestOfTheListApplies()
    {
        using var f = new OnlineFixture();
        f.Join(3, 0, (5, 1), (6, 1), (7, 1));
        f.Respawn(5);
        f.Respawn(6);
        f.Respawn(7);
        var good = new Vector3(21f, 0f, 1f);
        var msg = ServerSays.Msg(CustomMsgType.player_status);
        ServerSays.AppendStatus(msg, 5, new Vector3(float.NaN, 0f, 0f), Vector3.UnitZ);
        // This entry's position is fine and only slot 7 is bad, yet the position must not be taken
        // either. Player 7 gets the same position with an acceptable slot, which shows that the
        // loop carries on.
        ServerSays.AppendStatus(msg, 6, good, Vector3.UnitZ, slot: 7);
        ServerSays.AppendStatus(msg, 7, good, Vector3.UnitZ);
        msg.WriteByte(0);
        using var log = new LogCapture();

        f.Apply(msg);

        Assert.NotEqual(good, f.Remote(5).mPositionEnd);
        Assert.NotEqual(good, f.Remote(6).mPositionEnd);
        Assert.Equal(good, f.Remote(7).mPositionEnd);
        Assert.True(float.IsFinite(f.Remote(5).Transform.Position.X));
        Assert.Single(log.Texts(LogLevel.Warning), t => t.Contains("player_status: skipped 2 bad entries"));
    }

    [Fact]
    public void TheLocalPlayerSendsItsStatusEveryThirdFrameAtThirtyFrames()
    {
        using var f = new OnlineFixture();
        f.Join(3, 0);
        f.Apply(ServerSays.UdpOffer(1, 2, 9100));
        f.Udp.Receive(ServerSays.Score(0, 0, null));
        // Statuses sent up to here are left out by counting after this frame; the next 30 frames
        // must add 30 / 3 = 10.
        f.Host.Step();
        int before = f.Udp.SentOf(CustomMsgType.player_status).Count;

        f.Host.Step(30);

        Assert.Equal(10, f.Udp.SentOf(CustomMsgType.player_status).Count - before);
    }

    [Fact]
    public void AJumpPressTravelsInTheNextStatusAndOnlyThere()
    {
        // Offset of the stick bits: 3 header bytes, three floats of 4 bytes and five shorts of 2
        // bytes, which makes 25.
        const int BitsAt = 3 + 3 * 4 + 5 * 2;
        using var f = new OnlineFixture();
        f.Join(3, 0);
        f.Apply(ServerSays.UdpOffer(1, 2, 9100));
        f.Udp.Receive(ServerSays.Score(0, 0, null));
        f.Host.Step();
        int before = f.Udp.SentOf(CustomMsgType.player_status).Count;

        // The jump button is pressed between two frames, as a touch arrives.
        PlayerOperation.IsJumpPressed = true;
        // Reading the flag must not use up the press, since the status below still has to carry
        // it.
        Assert.True(PlayerOperation.IsJumpPressed);
        f.Host.Step(9);

        var bits = f.Udp.SentOf(CustomMsgType.player_status).Skip(before).Select(s => BitConverter.ToInt32(s, BitsAt)).ToList();
        Assert.Equal(3, bits.Count);
        // Nine frames give three statuses, and only the first may hold the jump bit; a repeat
        // would tell the server of another jump.
        Assert.Equal(new[] { SyncablePlayer.JUMP_BIT, 0, 0 }, bits.Select(b => b & SyncablePlayer.JUMP_BIT));
    }

    [Fact]
    public void TheLocalStatusCarriesPositionLoweredFacingStickBitsAndSlot()
    {
        using var f = new OnlineFixture();
        f.Join(3, 0);
        f.Apply(ServerSays.UdpOffer(1, 2, 9100));
        f.Player.Transform.Position = new Vector3(1f, 2f, 3f);
        InputFire.IsPressed = true;
        f.LocalSync.HasLocalControl = true;

        // Called directly, so the test does not depend on which frame a status is due.
        f.LocalSync.SendNewPlayerStatus();
        // The button state is static and would otherwise stay pressed for later tests.
        InputFire.IsPressed = false;

        var status = f.Udp.SentOf(CustomMsgType.player_status).Last();
        var facing = f.LocalSync.snapshot.facing;
        // The sent height is 0.98 below the player's transform, so 2 becomes 1.02. Facing is taken
        // from the snapshot because the test does not set it.
        var expected = MsgStream.Create(MsgType.CUSTOM_CMD, CustomMsgType.player_status)
            .WriteFloat(1f).WriteFloat(2f - 0.98f).WriteFloat(3f)
            .WriteShortFloat(facing.X).WriteShortFloat(facing.Y).WriteShortFloat(facing.Z)
            .WriteShortFloat(0f).WriteShortFloat(0f).WriteInt32(SyncablePlayer.FIRE_BIT).WriteByte((byte)f.Player.actor!.activeWeaponSlot);
        // Only the written length is compared, as the buffer can be longer than the message.
        Assert.Equal(expected.stream.buffer!.AsSpan(0, expected.stream.Length).ToArray(), status);
    }

    [Fact]
    public void AFatalVerdictForTheLocalPlayersShotScoresAndShowsTheKillText()
    {
        using var f = new OnlineFixture();
        f.Join(5, 0, (7, 1), (8, 0));
        var enemy = f.Respawn(7);
        var mate = f.Respawn(8);
        int score = f.Registry.m_iLocalPlayerScore;

        f.Apply(ServerSays.Verdict(victim: 7, attacker: 5, damage: 35f, health: 0));
        Assert.True(enemy.dead);
        Assert.Equal(score + 1, f.Registry.m_iLocalPlayerScore);
        Assert.Equal("5击败7", OverlayUi.instance!.overlayText!.Value);

        // Player 8 is on the local player's own team, so this kill takes back the point just won.
        // Health -3 counts as dead just as 0 does.
        f.Apply(ServerSays.Verdict(victim: 8, attacker: 5, damage: 35f, health: -3));
        Assert.True(mate.dead);
        Assert.Equal(score, f.Registry.m_iLocalPlayerScore);
    }

    [Fact]
    public void AVerdictWithAnUnknownAttackerIsNotApplied()
    {
        using var f = new OnlineFixture();
        f.Join(5, 0, (7, 1));
        var enemy = f.Respawn(7);

        // Nobody joined as 99, so the verdict is dropped whole, even though its victim is known
        // and its health is 0.
        f.Apply(ServerSays.Verdict(victim: 7, attacker: 99, damage: 35f, health: 0));

        Assert.False(enemy.dead);
    }

    [Fact]
    public void AGrenadeKillsItsListedVictimsUpToSixtyNine()
    {
        using var f = new OnlineFixture();
        f.Join(5, 0, (7, 1));
        var enemy = f.Respawn(7);
        var msg = ServerSays.Msg(CustomMsgType.grendade_explode).WriteFloat(0f).WriteFloat(0f).WriteFloat(0f);
        // These 69 ids fill the victim limit, which leaves player 7 in seventieth place, where he
        // must survive. The second message lists him first and kills him.
        for (int i = 0; i < 69; i++) msg.WriteInt16(99);
        msg.WriteInt16(7);

        f.Apply(msg);
        Assert.False(enemy.dead);

        f.Apply(ServerSays.Msg(CustomMsgType.grendade_explode).WriteFloat(0f).WriteFloat(0f).WriteFloat(0f).WriteInt16(7));
        Assert.True(enemy.dead);
    }

    [Fact]
    public void AnExplosionSetsEachListedVictimsHealthAlsoWithAnUnknownAttacker()
    {
        using var f = new OnlineFixture();
        f.Join(5, 0, (7, 1), (8, 1));
        var hurt = f.Respawn(7);
        var killed = f.Respawn(8);
        int score = f.Registry.m_iLocalPlayerScore;

        // Both victims share the damage of 60 but carry their own health, 40 and 0, so the listed
        // health decides and not the damage. The final zero id closes the list.
        f.Apply(ServerSays.Msg(CustomMsgType.explode_custom).WriteFloat(0f).WriteFloat(0f).WriteFloat(0f)
            .WriteInt16(99).WriteFloat(60f).WriteInt16(7).WriteInt16(40).WriteInt16(8).WriteInt16(0).WriteInt16(0));

        Assert.Equal((40f, false), (hurt.health, hurt.dead));
        Assert.True(killed.dead);
        // The local player is not the attacker, so the death of player 8 earns nothing.
        Assert.Equal(score, f.Registry.m_iLocalPlayerScore);
    }
}
