using System.IO.Compression;
using BenchmarkDotNet.Attributes;
using Platform.Navigation;
using Platform.Tests.Navigation;

namespace Bench.Navigation;

/// <summary>
/// Path requests on a built-in level's saved graphs (Armor Field, as the navigation tests keep them):
/// 20 seeded short hops and 20 seeded walks across the level, each set planned in full (snapping,
/// search, funnel, shortcuts) as the navigation tick plans them.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class LevelPathBenchmark
{
    private const int SetSize = 20;

    private NavGraph?[] graphs = null!;
    private readonly List<SeededPathRequest> shortRequests = new();
    private readonly List<SeededPathRequest> longRequests = new();
    private readonly PathPlanner planner = new();

    [GlobalSetup]
    public void Setup()
    {
        string file = Path.Combine(AppContext.BaseDirectory, "Navigation", "Data", "ArmorField.navcache.gz");
        using var zip = new GZipStream(File.OpenRead(file), CompressionMode.Decompress);
        using var bytes = new MemoryStream();
        zip.CopyTo(bytes);
        graphs = NavCache.Load(bytes.ToArray());
        foreach (var request in SeededPathRequest.Make(graphs, 6 * SetSize, seed: 3))
        {
            var set = request.IsLong ? longRequests : shortRequests;
            if (set.Count < SetSize)
            {
                set.Add(request);
            }
        }
    }

    [Benchmark]
    public int ShortPaths() => PlanAll(shortRequests);

    [Benchmark]
    public int LongPaths() => PlanAll(longRequests);

    private int PlanAll(List<SeededPathRequest> requests)
    {
        int waypoints = 0;
        foreach (var request in requests)
        {
            waypoints += request.Plan(planner, graphs).VectorPath.Count;
        }
        return waypoints;
    }
}
