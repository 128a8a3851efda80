/*
 * Checks the helpers in Utils for server time, remaining time, protocol buffer conversion and
 * creation by type name, and the device identifier read through NativeApi. Tests that depend on
 * time create a Host first and then install a ManualWallClock, so the expected seconds are exact.
 */
namespace Net.Tests.Net;

public sealed class UtilsTests
{
    private static readonly DateTime Start = new(2026, 12, 18, 12, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void ServerTimeFollowsTheOffsetOfTheLastReply()
    {
        using var host = new Host();
        var clock = new ManualWallClock(Start);
        WallClock.Use(clock);
        long local = (long)(Start - Utils.start_timestamp).TotalSeconds;

        Assert.Equal(0, Utils.ServerTimeDelta);
        Assert.Equal(local, Utils.GetServerTimestampSeconds());

        // Puts the server 100 s behind the local clock. The delta comes out as +100, so it is
        // local minus server time and is subtracted to get the server's time.
        Utils.SetCurrentServerTime((int)(local - 100));
        clock.Advance(TimeSpan.FromSeconds(3.5));

        Assert.Equal(100, Utils.ServerTimeDelta);
        // Of the 3.5 s that passed, the reading in seconds keeps 3, while the one in milliseconds
        // below keeps the half as 500.
        Assert.Equal(local + 3 - 100, Utils.GetServerTimestampSeconds());
        Assert.Equal((local + 3) * 1000 + 500, Utils.GetTimestampMiliseconds());
        Assert.Equal(Start.AddSeconds(3.5 - 100).Hour, Utils.GetServerTimeLocalHour());
        Assert.False(Utils.IsServerTimeValid());
    }

    /// <summary>
    /// Rounding down would turn -90.7 into -91; cutting gives -90.
    /// </summary>
    [Theory]
    [InlineData(90.7, 90)]
    [InlineData(-90.7, -90)]
    public void LeftTimeIsCutToWholeSecondsTowardZero(double aheadSeconds, long expected)
    {
        using var host = new Host();
        WallClock.Use(new ManualWallClock(Start));

        Assert.Equal(expected, Utils.GetLocalLeftTimeSeconds(WallClock.Now.AddSeconds(aheadSeconds)));
    }

    [Fact]
    public void ARoomEntryMessageTravelsAsItsProtocolBuffersBytes()
    {
        // 300 is 2 * 128 + 44. The low seven bits, 0x2C, go first with the continuation bit set,
        // giving 0xAC, and then 2.
        var bytes = Utils.ConvertToBytes(new rpc.EnterRoomMsg { PeerName = "ab", OBSOLETERandSeed = 300 });
        // Field 1 as a length-delimited text, field 2 as a varint.
        Assert.Equal(new byte[] { 0x0A, 2, (byte)'a', (byte)'b', 0x10, 0xAC, 0x02 }, bytes);
        var back = Utils.ConvertToRpc(bytes);
        Assert.Equal(("ab", 300u), (back.PeerName, back.OBSOLETERandSeed));
        // Fields at their default are not written, so an unset message has no bytes, and no bytes
        // parse back without an error.
        Assert.Empty(Utils.ConvertToBytes(new rpc.EnterRoomMsg()));
        Assert.Equal("", Utils.ConvertToRpc(Array.Empty<byte>()).PeerName);
    }

    [Fact]
    public void ACutRoomEntryMessageFailsToTheCaller()
    {
        // The text announces five bytes but only one follows.
        Assert.Throws<Google.Protobuf.InvalidProtocolBufferException>(() => Utils.ConvertToRpc(new byte[] { 0x0A, 5, (byte)'a' }));
    }

    [Fact]
    public void CreateMakesAGameTypeByNameAndLogsAnUnknownOne()
    {
        Testing.LogGuard.Require("UnKnown type:NoSuchThing");
        using var host = new Host();

        // Both a bare and a namespace-qualified name are resolved. An unknown one gives null and a
        // log entry, not an exception.
        Assert.IsType<UdtImpl>(Utils.Create("UdtImpl"));
        Assert.IsType<LocalServer>(Utils.Create("Game.Net.LocalServer"));
        Assert.Null(Utils.Create("NoSuchThing"));
    }

    [Fact]
    public void TheDeviceIdentifierComesFromTheAppsAndroidPartOrIsEmpty()
    {
        Testing.LogGuard.Expect("getIMEI error: ");
        using var host = new Host();
        Assert.Equal("", NativeApi.getIMEI());

        // The order matters: the call above ran with no Android class registered and logged its
        // failure.
        AndroidBridge.Register(NativeApi.MobileInfoClass).Returns("getIMEI", "860000000000001");
        Assert.Equal("860000000000001", NativeApi.getIMEI());
    }
}
