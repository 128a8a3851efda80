using BenchmarkDotNet.Attributes;
using Quorvex.Service.ByteStorage;

namespace Bench.Framework;

/// <summary>Taking and giving back byte spans: in an empty block, and behind a run of held spans.</summary>
[MemoryDiagnoser]
public class ByteStorageBenchmarks
{
    private ServiceBench? bench;
    private readonly List<ByteArray> held = new();

    [Params(0, 256)]
    public int HeldAhead { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        bench = new ServiceBench(multithreading: false);
        // Every other held span is given back: the walk passes holes too small for the asks below.
        for (int i = 0; i < HeldAhead * 2; i++) held.Add(bench.Storage.Alloc(32)!);
        for (int i = 0; i < held.Count; i += 2) held[i].Release();
    }

    [GlobalCleanup]
    public void Cleanup() => bench?.Dispose();

    [Benchmark]
    public int AllocAndRelease()
    {
        var storage = bench!.Storage;
        var a = storage.Alloc(100)!;
        var b = storage.Alloc(1000)!;
        var c = storage.Alloc(64)!;
        int sum = a.Total + b.Total + c.Total;
        b.Release();
        a.Release();
        c.Release();
        return sum;
    }
}
