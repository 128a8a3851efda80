/*
 * Builds one navigation mesh from wave-shaped ground and 36 turned boxes, then times two ways of
 * crossing it between the same two points. Setup fills the fields that both benchmarks read, so it
 * has to run before either of them. The node list and the planner are kept from call to call,
 * while each full request gets its own result object.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform.Navigation;

namespace Bench.Navigation;

/// <summary>
/// One path request across a 500 m level: rolling ground sampled every 5 m (20000 triangles before
/// obstacles) with a few dozen buildings. Measures the full request (snapping, A*, funnel, shortcuts)
/// and the A* search alone.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PathRequestBenchmark
{
    private NavMeshGraph mesh = null!;
    private NavGraph?[] graphs = null!;
    private PathPlanner planner = null!;
    private readonly List<int> nodes = new();
    private int startNode, endNode;
    private SearchCosts costs;

    private static readonly Vector3 Start = new(12f, 0f, 14f);
    private static readonly Vector3 End = new(488f, 0f, 471f);

    [GlobalSetup]
    public void Setup()
    {
        // 101 samples at 5 m span 0 to 500 m on each side, so Start and End both lie inside the
        // ground.
        var ground = HeightField.FromSampler(Vector3.Zero, 5f, 101, 101,
            (x, z) => 3f * MathF.Sin(x * 0.02f) + 2f * MathF.Cos(z * 0.03f));
        var buildings = new List<ObstacleBox>();
        for (int i = 0; i < 6; i++)
        {
            for (int k = 0; k < 6; k++)
            {
                var centre = new Vector3(60f + i * 75f, 0f, 45f + k * 75f + (i % 2) * 20f);
                buildings.Add(new ObstacleBox(centre, new Vector3(12f, 8f, 7f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f * (i + k))));
            }
        }
        mesh = NavMeshBuilder.Build(ground, buildings, new NavMeshBuildSettings { AgentRadius = 0.5f });
        graphs = new NavGraph?[] { mesh };
        planner = new PathPlanner();
        // Snapped here so that SearchOnly's time holds no nearest-node lookup.
        startNode = mesh.GetNearest(Start).Node!.Index;
        endNode = mesh.GetNearest(End).Node!.Index;
        costs = new SearchCosts(new uint[PathCosts.TagCount], -1);
        Console.WriteLine($"// mesh: {mesh.NodeCount} triangles, {mesh.Bounds.Size.X} x {mesh.Bounds.Size.Z} m");
    }

    [Benchmark(Baseline = true)]
    public int SearchOnly()
    {
        // Emptied so that no node of the previous call's path can be counted.
        nodes.Clear();
        mesh.Search.Run(startNode, endNode, costs, nodes, out _);
        return nodes.Count;
    }

    [Benchmark]
    public int FullRequest()
    {
        var result = new PathResult(Start, End);
        planner.Plan(graphs, result);
        return result.VectorPath.Count;
    }
}
