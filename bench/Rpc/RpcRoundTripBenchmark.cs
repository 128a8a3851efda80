/*
 * Measures latency, throughput and main-thread allocation of sequential RPC requests. Run starts
 * the server double first, because the client settings need its port, and then connects.
 * Connecting and each request are waited for through Pump, which steps the host on the calling
 * thread until a condition holds. Run returns 1 as soon as a wait times out, and 0 after printing
 * the figures.
 */
using System.Diagnostics;
using System.Text;
using Game.Net;
using Peers.Rpc;
using Platform;

namespace Bench.Rpc;

/// <summary>
/// Round trips of the game's RPC client against the server double over loopback: one request
/// at a time, frames stepped as fast as they go. Prints requests per second and p50/p99.
/// </summary>
public static class RpcRoundTripBenchmark
{
    public const string COMMAND = "rpc-roundtrip";

    public const int DEFAULT_COUNT = 5000;

    public static int Run(int count)
    {
        using var host = new Host();
        var key = Encoding.ASCII.GetBytes(new RpcSettings().DefaultKey);
        using var server = new RpcServerDouble(key);
        RpcSettings.Current = new RpcSettings { EndpointHost = "127.0.0.1", EndpointPort = server.Port };
        new SceneObject("Dispatcher").AddComponent<MainThread>();
        RpcClient.ins.Connect("", 0);
        if (!Pump(host, () => RpcClient.ins.Status == RpcTcpSocket.Status.Connected, 5))
        {
            Console.Error.WriteLine("rpc-roundtrip: no connection to the double");
            return 1;
        }
        var latencies = new double[count];
        int warmup = Math.Min(200, count);
        long allocatedBefore = 0;
        var total = Stopwatch.StartNew();
        // Negative indexes are warm-up: with a count of 5000, i runs from -200 to 4999 and
        // latencies are stored from 0 on.
        for (int i = -warmup; i < count; i++)
        {
            if (i == 0)
            {
                // Restarting here keeps warm-up time and allocation out of the averages.
                total.Restart();
                allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            }
            bool answered = false;
            var one = Stopwatch.StartNew();
            RpcClient.ins.SendRequest("rpc", "tick", "", _ => answered = true);
            if (!Pump(host, () => answered, 5))
            {
                Console.Error.WriteLine("rpc-roundtrip: a request went unanswered");
                return 1;
            }
            if (i >= 0) latencies[i] = one.Elapsed.TotalMilliseconds;
        }
        double seconds = total.Elapsed.TotalSeconds;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        Array.Sort(latencies);
        // The array is sorted by now, so with 5000 entries p50 is index 2500 and p99 index 4950.
        Console.WriteLine($"rpc round trips: {count} in {seconds:F2} s = {count / seconds:F0}/s; p50 {latencies[count / 2]:F3} ms, p99 {latencies[(int)(count * 0.99)]:F3} ms; main-thread allocation {allocated / count} B per round trip");
        RpcClient.ins.socket.Terminal();
        return 0;
    }

    private static bool Pump(Host host, Func<bool> done, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            // The limit is checked only between steps, so a long step can overrun it.
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            host.Step();
        }
        return true;
    }
}
