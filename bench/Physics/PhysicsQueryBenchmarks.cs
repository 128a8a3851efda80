using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;
using Platform.PhysicsInternal;

namespace Bench.Physics;

/// <summary>
/// Ray and sphere casts in a scene of 1000 static boxes and 200 soldier capsules: the grid broad
/// phase against testing every collider, measured in the same run. Rays are lines of sight, ground
/// probes and long shots; sphere casts are the short sweeps soldiers make. Each invocation runs
/// all prepared casts; results are per cast.
/// </summary>
[MemoryDiagnoser]
public class PhysicsQueryBenchmarks
{
    private const int CastCount = 300;

    private PhysicsSpace grid = null!;
    private PhysicsSpace brute = null!;
    private Vector3[] origins = null!;
    private Vector3[] dirs = null!;
    private float[] reach = null!;
    private Vector3[] sphereOrigins = null!;
    private Vector3[] sphereDirs = null!;
    private float[] sphereReach = null!;
    private Host host = null!;
    private readonly RayHit[] hits = new RayHit[16];
    private readonly Collider[] found = new Collider[32];
    private readonly QueryFilter filter = new(-1, true);

    [GlobalSetup]
    public void Setup()
    {
        grid = QueryScene.Build(new GridBroadPhase(), out var soldiers);
        brute = QueryScene.Build(new BruteForceBroadPhase(), out _);
        (origins, dirs, reach) = QueryScene.Casts(soldiers, CastCount);
        (sphereOrigins, sphereDirs, sphereReach) = QueryScene.SphereCasts(soldiers, CastCount);

        // The same scene through the components and the static queries.
        host = new Host();
        QueryScene.TerrainObject();
        var rng = new Random(12345);
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        for (int i = 0; i < QueryScene.Boxes; i++)
        {
            var size = new Vector3(R(0.5f, 12f), R(0.5f, 6f), R(0.5f, 12f));
            var obj = new SceneObject("box");
            obj.Transform.SetPositionAndRotation(new Vector3(R(-280, 280), R(-2, 3), R(-280, 280)), Quaternion.CreateFromYawPitchRoll(R(0, 6.28f), 0f, 0f));
            obj.AddComponent<BoxCollider>().Size = size;
        }
        foreach (var p in soldiers)
        {
            var obj = new SceneObject("soldier") { Layer = 8 };
            obj.Transform.Position = p;
            var c = obj.AddComponent<CapsuleCollider>();
            c.Radius = 0.35f;
            c.Height = 1.8f;
        }
        // Warm the scratch buffers so steady state is measured.
        RaycastQueries();
        SphereCastQueries();
        OverlapQueries();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = CastCount)]
    public int RaycastEveryCollider() => Rays(brute);

    [Benchmark(OperationsPerInvoke = CastCount)]
    public int RaycastGrid() => Rays(grid);

    [Benchmark(OperationsPerInvoke = CastCount)]
    public int SphereCastEveryCollider() => Spheres(brute);

    [Benchmark(OperationsPerInvoke = CastCount)]
    public int SphereCastGrid() => Spheres(grid);

    /// <summary>Physics.Raycast and RaycastAll through the host's world (buffers, no allocation).</summary>
    [Benchmark(OperationsPerInvoke = CastCount)]
    public int RaycastQueries()
    {
        int n = 0;
        for (int i = 0; i < CastCount; i++)
        {
            if (i % 4 == 3) n += Platform.Physics.RaycastAll(origins[i], dirs[i], hits, reach[i]);
            else if (Platform.Physics.Raycast(origins[i], dirs[i], out var hit, reach[i])) n += hit.Collider.Id & 1;
        }
        return n;
    }

    [Benchmark(OperationsPerInvoke = CastCount)]
    public int SphereCastQueries()
    {
        int n = 0;
        for (int i = 0; i < CastCount; i++)
            if (Platform.Physics.SphereCast(sphereOrigins[i], 0.3f, sphereDirs[i], out var hit, sphereReach[i])) n += hit.Collider.Id & 1;
        return n;
    }

    /// <summary>Overlap spheres of a few metres around soldiers into a buffer.</summary>
    [Benchmark(OperationsPerInvoke = CastCount)]
    public int OverlapQueries()
    {
        int n = 0;
        for (int i = 0; i < CastCount; i++)
            n += Platform.Physics.OverlapSphere(origins[i], 3f, found);
        return n;
    }

    private int Rays(PhysicsSpace space)
    {
        int n = 0;
        for (int i = 0; i < CastCount; i++)
            if (space.Raycast(origins[i], dirs[i], reach[i], filter, out var hit)) n += (int)(hit.Proxy.Order & 1);
        return n;
    }

    private int Spheres(PhysicsSpace space)
    {
        int n = 0;
        for (int i = 0; i < CastCount; i++)
            if (space.SphereCast(sphereOrigins[i], 0.3f, sphereDirs[i], sphereReach[i], filter, out var hit)) n += (int)(hit.Proxy.Order & 1);
        return n;
    }
}
