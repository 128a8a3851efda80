using System.Diagnostics;
using Game.Net;
using Platform;

namespace Bench.Net;

/// <summary>
/// 100-byte bodies echoed over loopback by the real battle links: round trips one at a time
/// (p50, p99, messages per second), then a window of messages in flight (messages per second),
/// and bytes allocated per round trip in steady state across every thread of the process.
/// Usage: link-echo [--count N] [--link tcp|udp|both] [--window W]
/// </summary>
public static class LinkEchoCommand
{
    public const string COMMAND = "link-echo";

    private const int BodyBytes = 100;

    public static int Run(int count, string which, int window)
    {
        using var host = new Host();
        using var echo = new LoopbackEcho();
        Console.WriteLine($"{"link",-5} {"round trips",12} {"p50 us",8} {"p99 us",8} {"1-by-1 msg/s",13} {"windowed msg/s",15} {"alloc B/msg",12}");
        if (which is "tcp" or "both")
        {
            var tcp = new TcpSocket();
            if (!tcp.Startup("127.0.0.1", echo.TcpPort)) return 1;
            Measure("tcp", tcp, count, window);
            tcp.Terminal();
        }
        if (which is "udp" or "both")
        {
            var udp = new UdpSocket();
            if (!udp.Startup("127.0.0.1", echo.UdpPort)) return 1;
            // Datagrams leave at most one per millisecond: fewer of them.
            Measure("udp", udp, Math.Min(count, 3000), Math.Min(window, 4));
            udp.Terminal();
        }
        return 0;
    }

    private static MsgStream Body(long sequence)
    {
        var msg = MsgStream.Create(MsgType.CUSTOM_CMD, CustomMsgType.benchmark_datapack);
        msg.WriteInt64(sequence);
        for (int i = 0; i < 11; i++) msg.WriteInt64(i);
        msg.WriteByte(0);
        return msg;
    }

    private static bool RoundTrip(SocketClient link, long sequence)
    {
        link.AddSendMsg(Body(sequence));
        long until = Stopwatch.GetTimestamp() + 2 * Stopwatch.Frequency;
        while (Stopwatch.GetTimestamp() < until)
        {
            if (link.PickOneMsg() is { } back)
            {
                bool mine = back.Long() == sequence;
                back.Dispose();
                if (mine) return true;
            }
            else
            {
                Thread.SpinWait(20);
            }
        }
        return false;
    }

    private static void Measure(string name, SocketClient link, int count, int window)
    {
        if (Body(0).stream.Length != BodyBytes) throw new InvalidOperationException("the body is not 100 bytes");
        for (int i = 0; i < Math.Min(2000, count); i++) RoundTrip(link, -1 - i);

        var ticks = new long[count];
        int lost = 0;
        long allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
        long mainBefore = GC.GetAllocatedBytesForCurrentThread();
        var all = Stopwatch.StartNew();
        for (int i = 0; i < count; i++)
        {
            long start = Stopwatch.GetTimestamp();
            if (!RoundTrip(link, i)) lost++;
            ticks[i] = Stopwatch.GetTimestamp() - start;
        }
        all.Stop();
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore;
        long mainThread = GC.GetAllocatedBytesForCurrentThread() - mainBefore;
        Array.Sort(ticks);
        double Us(long t) => t * 1_000_000.0 / Stopwatch.Frequency;
        double oneByOne = count / all.Elapsed.TotalSeconds;

        // A window of messages in flight: throughput rather than latency.
        long sent = 0, received = 0, given = 0;
        var windowed = Stopwatch.StartNew();
        long lastProgress = 0;
        while (received + given < count && windowed.ElapsedMilliseconds < 60_000)
        {
            while (sent - received - given < window && sent < count) link.AddSendMsg(Body(sent++));
            if (link.PickOneMsg() is { } back)
            {
                back.Dispose();
                received++;
                lastProgress = windowed.ElapsedMilliseconds;
            }
            else
            {
                Thread.SpinWait(20);
                // Lost datagrams must not stall the window: after 200 ms of nothing, give up on those in flight.
                if (windowed.ElapsedMilliseconds - lastProgress > 200)
                {
                    given = sent - received;
                    lastProgress = windowed.ElapsedMilliseconds;
                }
            }
        }
        double windowedRate = received / windowed.Elapsed.TotalSeconds;
        lost += (int)given;
        Console.WriteLine($"{name,-5} {count,12} {Us(ticks[count / 2]),8:F1} {Us(ticks[(int)(count * 0.99)]),8:F1} {oneByOne,13:F0} {windowedRate,15:F0} {(double)allocated / count,12:F1}"
            + $" (main thread {(double)mainThread / count:F1})" + (lost > 0 ? $"  ({lost} lost)" : ""));
    }
}
