/*
 * Pins the wire layout of server messages by parsing hand-written hex. Each case turns a string
 * into a stream with Body, hands it to a ServerMessageReader method, and compares the decoded
 * values. Lists land in properties of the reader instance, while score, verdict and rotation reads
 * are static and return their result directly. The cases also fix how short messages end and which
 * values are refused.
 */
namespace Online.Tests.Net.Messages;

/// <summary>Server messages written byte by byte from their layouts, so a fault shared with the game's writers cannot hide.</summary>
public sealed class ServerMessageReaderTests
{
    /// <summary>
    /// Spaces only group the fields for the eye and are removed before parsing; numbers wider than
    /// a byte are written low byte first.
    /// </summary>
    private static MsgStream Body(string hex)
    {
        var bytes = Convert.FromHexString(hex.Replace(" ", ""));
        return MsgStream.Create(bytes, bytes.Length);
    }

    [Theory]
    [InlineData("01 07 1D")]
    [InlineData("01 07 1D 00")]
    public void AStatusListWithNoEntriesIsTheHeaderAndAtMostAZero(string hex)
    {
        var reader = new ServerMessageReader();
        using var msg = Body(hex);
        reader.ReadPlayerStatus(msg);
        Assert.Empty(reader.Statuses);
    }

    [Fact]
    public void AStatusEntryReadsPositionShortFacingStickBitsAndANoSlotByte()
    {
        var reader = new ServerMessageReader();
        // Shorts are hundredths: 6400 is 100, read as 1, 9CFF is -100, read as -1, and E7FF is
        // -25, read as -0.25. The slot byte C9 (201) is read as -1, and the closing 00 stands
        // where the next id would be.
        using var msg = Body("01 07 1D" + "05" + "0000803F 00000040 00004040" + "6400 9CFF 3200" + "E7FF 0000" + "06000000" + "C9" + "00");
        reader.ReadPlayerStatus(msg);
        var entry = Assert.Single(reader.Statuses);
        Assert.Equal(new PlayerStatusEntry(5, new Vector3(1f, 2f, 3f), new Vector3(1f, -1f, 0.5f), new Vector2(-0.25f, 0f), 6, -1), entry);
    }

    [Theory]
    [InlineData("01 07 20 01000000 02000000 01 01", 1)]
    [InlineData("01 07 20 01000000 02000000 01 00", 0)]
    [InlineData("01 07 20 01000000 02000000 02 01", -1)]
    [InlineData("01 07 20 01000000 02000000", -1)]
    public void OnlyTheByteOneMarksAFinishedScore(string hex, int winner)
    {
        // The byte after the two scores must be 1 before the winner byte counts. With 02 there, or
        // with the message ending early, the winner is -1, which keeps it apart from team 0.
        using var msg = Body(hex);
        Assert.Equal(new ScoreState(1, 2, winner), ServerMessageReader.ReadScore(msg));
    }

    [Fact]
    public void AnExplosionWithoutATerminatorEndsWithTheMessage()
    {
        var reader = new ServerMessageReader();
        // Attacker 5 and damage 100 (0000C842) are followed by id and health pairs: 7 with 30,
        // then 8 with 0. No zero id closes the list, so the reader has to stop at the end of the
        // data.
        using var msg = Body("01 07 2D" + "00000000 00000000 00000000" + "0500" + "0000C842" + "0700 1E00" + "0800 0000");
        Assert.True(reader.ReadExplosion(msg, out int attacker, out float damage));
        Assert.Equal((5, 100f), (attacker, damage));
        Assert.Equal(new[] { new ExplosionVictim(7, 30), new ExplosionVictim(8, 0) }, reader.Victims);
    }

    [Fact]
    public void AVerdictReadsTypeVictimAttackerDamageHealthAndShortDirection()
    {
        // F6FF is -10: the reader passes negative health on as it is. The last three shorts are
        // hundredths, so 6400 gives a Z of 1.
        using var msg = Body("01 07 1E" + "02" + "0700" + "0500" + "00000C42" + "F6FF" + "0000 0000 6400");
        Assert.True(ServerMessageReader.ReadDamageVerdict(msg, out var verdict));
        Assert.Equal(new DamageVerdict(2, 7, 5, 35f, -10, new Vector3(0f, 0f, 1f)), verdict);
    }

    [Theory]
    [InlineData("01 07 05 03 01 02 05 00 07 01", true, 2)]
    [InlineData("01 07 05 03 01 03 05 00 00 01 03 01 07 09", true, 1)] // id 0, the own id, team 9
    [InlineData("01 07 05 00 01 00", false, 0)]
    [InlineData("01 07 05 03 02 00", false, 0)]
    public void AJoinReplyRefusesABadOwnIdOrTeamAndSkipsBadListedPlayers(string hex, bool accepted, int listed)
    {
        var reader = new ServerMessageReader();
        using var msg = Body(hex);
        // The last two rows are refused for own id 0 and own team 2, and a refused reply leaves
        // the player list empty.
        Assert.Equal(accepted, reader.ReadJoinReply(msg, out _, out _));
        Assert.Equal(listed, reader.Players.Count);
    }

    [Fact]
    public void ACountedListStopsWhereItsNextEntryIsMissing()
    {
        var reader = new ServerMessageReader();
        // The count promises five entries, but the second breaks off after its id and one byte of
        // its owner. The complete first entry is kept.
        using var msg = Body("01 07 22 05" + "01 0100 0000803F" + "02 FF");
        reader.ReadCaptures(msg);
        Assert.Equal(new[] { new CaptureState(1, 1, 1f) }, reader.Captures);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, true)]
    [InlineData(float.NaN, 0f, 0f, 1f, false)]
    [InlineData(0f, 0f, float.NegativeInfinity, 1f, false)]
    [InlineData(0f, 0f, 0f, 2f, true)]
    [InlineData(0f, 3f, 0f, 4f, true)]
    public void RotationsAreNormalisedAZeroOneIsNoRotationAndNonFiniteOnesAreRefused(float x, float y, float z, float w, bool usable)
    {
        var q = new Quaternion(x, y, z, w);
        // The quaternion is rewritten in place: (0, 3, 0, 4) has length 5 and becomes (0, 0.6, 0,
        // 0.8). All zeros cannot be divided by their length, so that case yields the identity.
        Assert.Equal(usable, ServerMessageReader.TryNormalise(ref q));
        if (usable) Assert.Equal(1f, q.Length(), 5);
        if (x == 0f && y == 0f && z == 0f && w == 0f) Assert.Equal(Quaternion.Identity, q);
    }

    /// <summary>
    /// One entry for vehicle 22 (1600) at position (12, 0, 10); the hull rotation follows directly.
    /// </summary>
    private const string TankHead = "01 07 24 01" + "1600" + "00004041 00000000 00002041";
    /// <summary>
    /// The three shorts 10, 20 and 30 become 0.1, 0.2 and 0.3, and 3200 becomes 0.5.
    /// </summary>
    private const string TankTurret = "02" + "0A00 1400 1E00" + "3200";
    private const string Zero = "00000000 00000000 00000000 00000000";
    private const string Unit = "00000000 00000000 00000000 0000803F";
    /// <summary>
    /// 0000C07F is a float NaN, placed in W so that only the last component is bad.
    /// </summary>
    private const string NaNW = "00000000 00000000 00000000 0000C07F";

    [Theory]
    // hull rotation, second turret rotation, its child's rotation; whether the entry is kept
    [InlineData(Unit, Zero, Zero, true)]
    [InlineData(Zero, Zero, Zero, true)]
    [InlineData(Zero, Unit, Zero, true)]
    [InlineData(NaNW, Unit, Unit, false)]
    [InlineData(Unit, NaNW, Unit, false)]
    [InlineData(Unit, Unit, NaNW, false)]
    public void ATankEntryKeepsItsPoseTurretAndCannonWithZeroRotationsAndLosesThemOnlyToNonFiniteOnes(string hull, string second, string child, bool kept)
    {
        var reader = new ServerMessageReader();
        using var msg = Body(TankHead + hull + TankTurret + second + child);
        using var log = new LogCapture();

        reader.ReadVehiclePoses(msg);

        if (kept)
        {
            var pose = Assert.Single(reader.Poses);
            Assert.Equal(new VehiclePose(22, new Vector3(12f, 0f, 10f), Quaternion.Identity, true,
                new Vector3(0.1f, 0.2f, 0.3f), 0.5f, Quaternion.Identity, Quaternion.Identity), pose);
        }
        else
        {
            Assert.Empty(reader.Poses);
        }
        // One bad rotation in any of the three places costs the whole entry, and the warning
        // counts it once.
        Assert.Equal(kept ? 0 : 1, log.Texts(LogLevel.Warning).Count(t => t == "[NetWork]: sync_vehicle_status: skipped 1 bad entries"));
    }
}
