/*
 * Runs capture points in a live match and checks their owner, control, flag and reported flag
 * counts. PointWithSoldiers starts the match and only then places the soldiers; RunUpdates moves
 * the clock to the middle of the gap between two one-second updates, so a reading never falls on
 * an update. FlagTally sums the changes from a static event and must exist before the match
 * starts, or it misses the count for the first owner.
 */
namespace Game.Tests.Battle.Registry;

public sealed class CapturePointTests
{
    /// <summary>Adds up the flags each side holds, as the score bar would, from every change the points report.</summary>
    private sealed class FlagTally : IDisposable
    {
        public int Blue, Red, FromServer;

        public FlagTally() => CapturePoint.FlagsHeldChanged += Count;

        private void Count(int blue, int red, bool fromServer)
        {
            // The arguments are changes, not totals: a flip from blue to red arrives as -1 and +1.
            Blue += blue;
            Red += red;
            if (fromServer) FromServer++;
        }

        /// <summary>
        /// The event is static, so a tally left subscribed would go on counting the points of later
        /// tests.
        /// </summary>
        public void Dispose() => CapturePoint.FlagsHeldChanged -= Count;
    }

    /// <summary>A capture point at the origin that has run its start, with soldiers of both sides standing near it.</summary>
    private static CapturePoint PointWithSoldiers(RegistryFixture f, int owner, int blue, int red, bool canBeCaptured = true)
    {
        var point = f.Level.CapturePoint("A", Vector3.Zero, owner);
        // Set before StartMatch so that the point already has it when its start runs.
        point.canBeCaptured = canBeCaptured;
        f.StartMatch();
        for (int i = 0; i < blue; i++) f.AliveSoldier(0, new Vector3(-3f, 0f, i));
        for (int i = 0; i < red; i++) f.AliveSoldier(1, new Vector3(3f, 0f, i));
        return point;
    }

    /// <summary>Runs to half a second after the point's n-th update.</summary>
    private static void RunUpdates(RegistryFixture f, float started, int n) => f.RunTo(started + n + 0.5f);

    [Fact]
    public void ThreeAttackersFlipAFullPointInSevenUpdatesAndHoldItFullySevenLater()
    {
        using var f = new RegistryFixture();
        using var flags = new FlagTally();
        // Read before the match starts, because PointWithSoldiers moves the clock; the added fixed
        // frame is the one in which the point starts, and its updates are counted from there.
        float started = Clock.Time + f.Host.Options.FixedFrameSeconds;
        var point = PointWithSoldiers(f, owner: 0, blue: 0, red: 3);
        Assert.Equal((1, 0), (flags.Blue, flags.Red));
        Assert.Equal(ColorScheme.FlagColor(0), point.flagRenderer!.Material!.Color);

        var history = new List<(int Owner, float Control)>();
        // Three attackers take 0.15 per update. Six updates bring control from 1 to 0.1, and the
        // seventh would pass zero, so the point turns red at 0.01. Six more reach 0.91, and the
        // fourteenth is capped at 1.
        for (int n = 1; n <= 14; n++)
        {
            RunUpdates(f, started, n);
            history.Add((point.owner, point.control));
        }

        Assert.All(history.Take(6), h => Assert.Equal(0, h.Owner));
        Assert.Equal(0.1f, history[5].Control, 4);
        Assert.Equal((1, 0.01f), history[6]);
        Assert.Equal(0.91f, history[12].Control, 4);
        Assert.Equal((1, 1f), history[13]);
        Assert.Equal((0, 1), (flags.Blue, flags.Red));
        Assert.Equal(ColorScheme.FlagColor(1), point.flagRenderer.Material.Color);
        // Red holds it now, so nobody contests it; it stays unsafe for 10 s after the update that flipped it.
        Assert.False(point.isContested);
        Assert.False(point.IsSafe());
        // The flip came at update 7, so the unsafe time ends at 17 s and this reading at 17.5 s
        // lies just past it.
        RunUpdates(f, started, 17);
        Assert.True(point.IsSafe());
    }

    [Theory]
    // owner, blue, red, updates -> owner, control
    [InlineData(1, 2, 2, 1, 1, 0.9f)] // the tie goes to blue with its whole count
    [InlineData(1, 2, 2, 3, 1, 0.7f)]
    [InlineData(0, 3, 1, 2, 0, 1f)]
    [InlineData(-1, 0, 1, 1, 1, 0.01f)] // a neutral point turns at once
    [InlineData(-1, 0, 0, 3, -1, 0f)]
    public void ControlFollowsTheLeaderAndItsMargin(int owner, int blue, int red, int updates, int ownerAfter, float controlAfter)
    {
        using var f = new RegistryFixture();
        float started = Clock.Time + f.Host.Options.FixedFrameSeconds;
        var point = PointWithSoldiers(f, owner, blue, red);
        RunUpdates(f, started, updates);
        Assert.Equal(ownerAfter, point.owner);
        Assert.Equal(controlAfter, point.control, 4);
    }

    [Fact]
    public void PointThatCannotBeCapturedStillCountsForItsOwner()
    {
        using var f = new RegistryFixture();
        using var flags = new FlagTally();
        float started = Clock.Time + f.Host.Options.FixedFrameSeconds;
        var point = PointWithSoldiers(f, owner: 0, blue: 0, red: 3, canBeCaptured: false);
        // Ten updates are more than the seven that three attackers need to flip a full point, so
        // an unchanged owner shows that capturing is really off.
        RunUpdates(f, started, 10);
        Assert.Equal((0, 1f), (point.owner, point.control));
        Assert.Equal((1, 0), (flags.Blue, flags.Red));
    }

    /// <summary>
    /// Reverse swaps blue and red but leaves a neutral point neutral; with assault on as well, the
    /// neutral point starts red. An owned point starts at full control, a neutral one at 0.
    /// </summary>
    [Theory]
    // authored owner, reverse, assault -> owner at the start, blue flags, red flags, control
    [InlineData(0, false, false, 0, 1, 0, 1f)]
    [InlineData(0, true, false, 1, 0, 1, 1f)] // blue never held it in this match: it loses no flag
    [InlineData(1, true, false, 0, 1, 0, 1f)]
    [InlineData(-1, true, false, -1, 0, 0, 0f)]
    [InlineData(-1, true, true, 1, 0, 1, 1f)]
    public void StartOwnerFollowsTheMatchModesAndIsCountedOnce(int authored, bool reverse, bool assault,
        int owner, int blue, int red, float control)
    {
        using var f = new RegistryFixture();
        using var flags = new FlagTally();
        f.Settings.reverseMode = reverse;
        f.Settings.assaultMode = assault;
        var point = PointWithSoldiers(f, authored, 0, 0);
        Assert.Equal((owner, blue, red, control), (point.owner, flags.Blue, flags.Red, point.control));
        Assert.Equal(ColorScheme.FlagColor(owner), point.flagRenderer!.Material!.Color);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.01f, true)]
    [InlineData(0.5f, true)]
    [InlineData(0.99f, true)]
    [InlineData(1f, false)]
    public void OnlyAPointPartWayThroughACaptureGivesTheMinimapItsFlagHeight(float control, bool published)
    {
        using var f = new RegistryFixture();
        var point = PointWithSoldiers(f, owner: 0, blue: 0, red: 0);
        point.control = control;
        // No flag height can equal -1, as the check below that the height is positive confirms, so
        // finding -1 afterwards means that nothing was published.
        MinimapUi.oldY = -1f;

        f.Host.Step();

        float height = point.flagParent!.LocalPosition.Y;
        Assert.True(height > 0f);
        Assert.Equal(published ? height : -1f, MinimapUi.oldY);
    }

    [Fact]
    public void OnlineThePointShowsWhatTheServerReports()
    {
        using var f = new RegistryFixture();
        using var flags = new FlagTally();
        // Has to be set before the match starts: the point then begins at SERVER_FULL_CAPTURE and
        // reports no flag for its first owner.
        BattleServer.isnetwork = true;
        var point = PointWithSoldiers(f, owner: 0, blue: 0, red: 3);
        Assert.Equal(CapturePoint.SERVER_FULL_CAPTURE, point.capturing);
        Assert.Equal((0, 0), (flags.Blue, flags.Red));

        point.SyncStatus(2.5f, 1);
        // Three red soldiers stand by for these five seconds, which offline would bring control
        // down to 0.25. It stays at 1, so owner and flag height come from SyncStatus alone.
        f.RunTo(Clock.Time + 5f);

        Assert.Equal(1, point.owner);
        Assert.Equal((-1, 1, 1), (flags.Blue, flags.Red, flags.FromServer));
        Assert.Equal(ColorScheme.FlagColor(1), point.flagRenderer!.Material!.Color);
        Assert.Equal(1.2f + 4.8f * 0.5f, point.flagParent!.LocalPosition.Y, 2);
        Assert.Equal(1f, point.control);
    }
}
