namespace Online.Tests.Net;

/// <summary>A short online match in one host: the server's side played by the test over fake links.</summary>
public sealed class OnlineMatchTests
{
    [Fact]
    public void AMatchFromJoinToTheFinalScore()
    {
        var jeepSpot = new Vector3(10f, 0f, 10f);
        using var f = new OnlineFixture(beforeSession: () => TestVehicles.Spawner(TestVehicles.Template<Car>("Jeep", 2), jeepSpot));
        f.Join(3, 0, (5, 1));
        f.Apply(ServerSays.UdpOffer(11, 12, 9100));
        f.Udp.Receive(ServerSays.Score(0, 0, null));
        f.Apply(ServerSays.Msg(CustomMsgType.upload_capturepoint).WriteByte(1).WriteByte(9).WriteFloat(0f).WriteFloat(0f).WriteFloat(30f));
        f.Apply(ServerSays.SpawnerIds((4, jeepSpot)));
        f.Apply(ServerSays.SpawnVehicle(4, 21));
        var me = f.Respawn(3);
        var enemy = f.Respawn(5);
        Assert.NotEmpty(f.Tcp.SentOf(CustomMsgType.game_self_has_create));

        // The enemy runs, is killed by the local player and comes back.
        f.Udp.Receive(ServerSays.Status(5, enemy.Transform.Position + new Vector3(0f, 0f, 2f), Vector3.UnitZ, SyncablePlayer.SPRINT_BIT));
        f.RunAnswering(0.5f);
        Assert.True(f.Remote(5).snapshot.isRunning);
        f.Apply(ServerSays.Verdict(victim: 5, attacker: 3, damage: 100f, health: 0));
        Assert.True(enemy.dead);
        f.RunAnswering(3f);
        f.Respawn(5);
        Assert.False(enemy.dead);

        // Blue takes the flag, the local player drives the jeep and picks up a heal.
        f.Apply(ServerSays.Msg(CustomMsgType.sync_capture).WriteByte(1).WriteByte(9).WriteInt16(0).WriteFloat(100f));
        Assert.Equal(0, f.FlagA.owner);
        f.Apply(ServerSays.Seats(21, (3, 0)));
        var jeep = f.Session.GetSyncableVehicle(21)!;
        Assert.True(jeep.HasLocalControl);
        Assert.Same(jeep.vehicle!.seats[0], me.seat);
        me.health = 50f;
        f.Apply(ServerSays.Msg(CustomMsgType.sync_sceneobject).WriteByte(3).WriteInt16(1).WriteByte(1).WriteInt16(100));
        Assert.Equal(100f, me.health);
        Assert.NotEmpty(f.Udp.SentOf(CustomMsgType.player_status));

        // The server ends the match and closes the link.
        f.Tcp.Receive(ServerSays.Score(31, 20, 1));
        f.Tcp.GoDown();
        f.RunAnswering(2f);
        Assert.True(f.Score.gameEnded);
        Assert.Equal((31, 20), (f.Score.blueScore, f.Score.redScore));
        Assert.False(BattleServer.isnetwork);
        Assert.False(f.PanelShown);
    }
}
