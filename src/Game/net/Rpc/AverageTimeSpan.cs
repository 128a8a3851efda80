/*
 * Keeps a sliding window of round-trip times, fed by ClientRpcWrapper.InVoke once a reply's
 * callback returns without error.
 */
namespace Game.Net;

/// <summary>The mean of the last five RPC round trips, in milliseconds.</summary>
public static class AverageTimeSpan
{
    private static readonly Queue<long> timespansQueue = new();

    static AverageTimeSpan() => Host.ProcessReset += () =>
    {
        timespansQueue.Clear();
        LatencyMS = 0;
    };

    public static int LatencyMS { get; private set; }

    /// <summary>
    /// Trims to four samples before adding one; the integer mean drops fractions, so 10 and 15 give
    /// 12.
    /// </summary>
    public static void Enquene(long ms)
    {
        while (timespansQueue.Count > 4) timespansQueue.Dequeue();
        timespansQueue.Enqueue(ms);
        long sum = 0;
        foreach (long v in timespansQueue) sum += v;
        LatencyMS = timespansQueue.Count == 0 ? 0 : (int)(sum / timespansQueue.Count);
    }

    public static int GetRecentAverageTimeSpan() => LatencyMS;
}
