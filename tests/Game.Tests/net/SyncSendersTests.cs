/*
 * Compares the exact bytes that SyncablePlayer and SyncableVehicle queue for hits, shots and
 * thrown objects with hex written out field by field, and follows the wait ids kept by
 * BattleServer. A test opens a Host, calls StartOnline to get a session and a RecordingSocket,
 * triggers one or more senders and reads Sent. Numbers are stored with the low byte first, so 0500
 * is 5. The session and its socket are static members of BattleServer, which is how the senders
 * find them.
 */
namespace Game.Tests.Net;

public sealed class SyncSendersTests
{
    private static RecordingSocket StartOnline()
    {
        // The test drives the link itself: the session neither connects nor pings.
        new SceneObject("GameLobby").AddComponent<BattleServer>().Enabled = false;
        var tcp = new RecordingSocket();
        BattleServer.socket = tcp;
        return tcp;
    }

    private static SyncablePlayer Player(int id)
    {
        var sync = new SceneObject("Soldier").AddComponent<SyncablePlayer>();
        sync.id = id;
        return sync;
    }

    private static byte[] Bytes(string hex) => MsgStreamTestKit.Hex(hex);

    [Fact]
    public void TakeDamageCarriesVictimTypeDamageShortDirectionAndMask()
    {
        using var host = new Host();
        var tcp = StartOnline();

        // After the header come the id 5, the type 1 and 12.5 as a float. The direction is sent as
        // three shorts in hundredths: 0.5 becomes 50 (3200), -1 becomes -100 (9CFF) and 2.25
        // becomes 225 (E100). The mask is last.
        Player(5).SendTakeDamage(12.5f, new Vector3(0.5f, -1f, 2.25f), 0x01020304, 1);

        Assert.Equal(
            Bytes("01 07 1E" + "0500" + "01" + "00004841" + "3200" + "9CFF" + "E100" + "04030201"),
            Assert.Single(tcp.Sent));
    }

    [Fact]
    public void SpawnProjectCarriesMaskSlotFormPositionDirectionAndType()
    {
        using var host = new Host();
        var tcp = StartOnline();

        // Behind the mask and the slot stands the form byte, 00 for a plain shot. Position and
        // direction follow as full floats, unlike the shortened direction of a hit.
        Player(2).SendSpawnProject(7, 2, new Vector3(1f, 2f, 3f), new Vector3(0f, 0f, 1f), 0);

        Assert.Equal(
            Bytes("01 07 27" + "07000000" + "02" + "00"
                + "0000803F" + "00000040" + "00004040"
                + "00000000" + "00000000" + "0000803F"
                + "00"),
            Assert.Single(tcp.Sent));
    }

    [Fact]
    public void AThrownPackTakesTheNextWaitIdAndIsKeptUnderIt()
    {
        using var host = new Host();
        var tcp = StartOnline();
        // A pack adds 64 to this before sending: 3 + 64 = 67, which is the 43000000 expected
        // below.
        BattleServer.ins!.wait_spawnid = 3;
        var pack = new SceneObject("MedicPack");
        pack.Transform.Position = new Vector3(0f, 1f, 0f);

        // The body holds the vector passed here, then the pack's own position (0, 1, 0) and its
        // rotation, where the final 1 is the W of an unturned object.
        Player(3).SendSpawnProjectSceneObject(9, 3, new Vector3(1f, 0f, 2f), SyncableSceneObject.Type.medicpack, pack.Transform);

        Assert.Equal(
            Bytes("01 07 27" + "09000000" + "03" + "01" + "43000000"
                + "0000803F" + "00000000" + "00000040"
                + "00000000" + "0000803F" + "00000000"
                + "00000000" + "00000000" + "00000000" + "0000803F"),
            Assert.Single(tcp.Sent));
        Assert.Same(pack.Transform, BattleServer.ins.waitsceneobjs[67]);
    }

    [Fact]
    public void PacksRaiseTheWaitIdBy64AndAGrenadeCarriesTheCurrentOne()
    {
        using var host = new Host();
        var tcp = StartOnline();
        BattleServer.ins!.wait_spawnid = 3;
        var player = Player(3);
        var thrown = new SceneObject("Thrown").Transform;

        player.SendSpawnProjectSceneObject(1, 2, Vector3.Zero, SyncableSceneObject.Type.medicpack, thrown);
        player.SendSpawnProjectSceneObject(2, 2, Vector3.Zero, SyncableSceneObject.Type.ammopack, thrown);
        player.SendSpawnProjectSceneObject(3, 2, Vector3.Zero, SyncableSceneObject.Type.medicpack, thrown);
        // The grenade sends 195, the id the last pack reached, and does not raise it, so only
        // three ids are on file afterwards.
        player.SendSpawnProjectSceneObject(4, 2, Vector3.Zero, SyncableSceneObject.Type.grenade, thrown);

        // The wait id starts at byte 9, after 3 header bytes, 4 of mask, 1 of slot and 1 of form.
        // Byte 8, checked last, is therefore the form, 3 for a grenade.
        var waitIds = tcp.Sent.Select(body => BitConverter.ToInt32(body, 9)).ToArray();
        Assert.Equal(new[] { 67, 131, 195, 195 }, waitIds);
        Assert.Equal(new[] { 67, 131, 195 }, BattleServer.ins.waitsceneobjs.Keys.Order());
        Assert.Equal(3, tcp.Sent[3][8]);
    }

    [Fact]
    public void AnUnknownKindIsRefusedAndSendsNothing()
    {
        LogGuard.Expect(e => e.Text == "error");
        using var host = new Host();
        var tcp = StartOnline();
        using var log = new LogCapture();

        Player(3).SendSpawnProjectSceneObject(1, 0, Vector3.Zero, SyncableSceneObject.Type.none, new SceneObject("x").Transform);

        Assert.Empty(tcp.Sent);
        Assert.Equal(new[] { "error" }, log.Texts(LogLevel.Error));
        // The counter still has its starting value, so the kind is rejected before an id is taken.
        Assert.Equal(1, BattleServer.ins!.wait_spawnid);
    }

    [Fact]
    public void WithoutASessionNothingIsSentAndNoWaitIdIsTaken()
    {
        using var host = new Host();
        var tcp = new RecordingSocket();
        // The link is up but no BattleServer component exists, so it is the missing session that
        // stops all four calls.
        BattleServer.socket = tcp;
        var player = Player(1);

        player.SendTakeDamage(10f, Vector3.UnitX, 1, 1);
        player.SendSpawnProject(1, 0, Vector3.Zero, Vector3.UnitZ, 0);
        player.SendSpawnProjectSceneObject(1, 0, Vector3.Zero, SyncableSceneObject.Type.ammopack, player.Transform);
        new SceneObject("Jeep").AddComponent<SyncableVehicle>().SendTakeDamage(10);

        Assert.Empty(tcp.Sent);
    }

    /// <summary>
    /// After the 06 come the id 12, the damage as a short and a 4-byte check. The check is the sent
    /// damage XORed with a setting. 40000 does not fit a short and is cut to 32767 (FF7F), and its
    /// check is built from the cut value.
    /// </summary>
    [Theory]
    [InlineData(40, "01 07 29 06 0C00 2800 40245713")]
    [InlineData(1, "01 07 29 06 0C00 0100 69245713")]
    [InlineData(40000, "01 07 29 06 0C00 FF7F 975B5713")]
    public void VehicleDamageCarriesIdDamageAndCheckValue(int how, string expected)
    {
        using var host = new Host();
        var tcp = StartOnline();
        var vehicle = new SceneObject("Tank").AddComponent<SyncableVehicle>();
        vehicle.id = 12;

        vehicle.SendTakeDamage(how);

        Assert.Equal(Bytes(expected), Assert.Single(tcp.Sent));
    }

    [Fact]
    public void TheVehicleDamageCheckIsTheBattleLinkSetting()
    {
        using var host = new Host();
        // With a setting of 0x0F00 and a damage of 40 (0x28) the check is 0x0F28, stored as
        // 280F0000.
        BattleLinkSettings.Current = BattleLinkSettings.Defaults with { VehicleDamageCheck = 0x0F00 };
        var tcp = StartOnline();
        var vehicle = new SceneObject("Tank").AddComponent<SyncableVehicle>();
        vehicle.id = 12;

        vehicle.SendTakeDamage(40);

        Assert.Equal(Bytes("01 07 29 06 0C00 2800 280F0000"), Assert.Single(tcp.Sent));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void VehicleDamageOfZeroOrLessSendsNothing(int how)
    {
        using var host = new Host();
        var tcp = StartOnline();

        // The session is online here, so the amount alone must hold the message back.
        new SceneObject("Tank").AddComponent<SyncableVehicle>().SendTakeDamage(how);

        Assert.Empty(tcp.Sent);
    }

    [Fact]
    public void APlayerStartsEasingTowardsWhereItStands()
    {
        using var host = new Host();
        var obj = new SceneObject("Remote");
        // A position away from the origin, so that an end point left at its zero default would
        // fail the test.
        obj.Transform.Position = new Vector3(4f, 0f, -2f);
        var sync = obj.AddComponent<SyncablePlayer>();

        // The end point is read only after a step, which gives the component the chance to start.
        host.Step();

        Assert.Equal(new Vector3(4f, 0f, -2f), sync.mPositionEnd);
        Assert.Equal(Quaternion.Identity, sync.mRotationEnd);
        Assert.False(sync.HasLocalControl);
    }
}
