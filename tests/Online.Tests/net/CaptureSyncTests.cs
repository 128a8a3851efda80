/*
 * Feeds one capture message with good and bad entries through a joined session and checks the
 * flags and the log. Entries find their flag by syncID, so the test numbers the flags before
 * applying the message.
 */
namespace Online.Tests.Net;

public sealed class CaptureSyncTests
{
    /// <summary>
    /// Layout after the header: a count byte, then an id byte, a short owner and a float for each
    /// point.
    /// </summary>
    private static MsgStream Capture(params (int id, int owner, float value)[] points)
    {
        var m = ServerSays.Msg(CustomMsgType.sync_capture).WriteByte((byte)points.Length);
        foreach (var p in points) m.WriteByte((byte)p.id).WriteInt16((short)p.owner).WriteFloat(p.value);
        return m;
    }

    [Fact]
    public void TheServersOwnersReachTheNumberedPointsAndImpossibleOnesAreSkipped()
    {
        using var f = new OnlineFixture();
        f.Join(3, 0);
        f.FlagA.syncID = 7;
        f.FlagB.syncID = 8;
        using var log = new LogCapture();

        // Flag B is named twice, with owner 5 and with a NaN value, and must keep owner 0; id 9 is
        // neither flag's number.
        f.Apply(Capture((7, 1, 40f), (8, 5, 10f), (8, 1, float.NaN), (9, 0, 1f)));

        Assert.Equal(1, f.FlagA.owner);
        Assert.Equal(40f, f.FlagA.capturing);
        Assert.Equal(0, f.FlagB.owner);
        // One line for the message, not one per bad entry.
        Assert.Single(log.Texts(LogLevel.Warning), t => t.Contains("sync_capture: skipped 2 bad entries"));
    }
}
