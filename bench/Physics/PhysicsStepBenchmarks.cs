using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;

namespace Bench.Physics;

/// <summary>
/// One physics step of a match-like scene: 200 soldiers as kinematic capsules placed each step,
/// 40 loose bodies tumbling over the terrain and a few parked cars, in a field of 1000 boxes;
/// with <see cref="KillZoneReach"/> above 0 the terrain's edge stands as a level's does: a trigger
/// zone that deep on every side and a solid floor under it.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmarks
{
    private Host host = null!;
    private readonly List<RigidBody> soldiers = new();
    private readonly List<RigidBody> loose = new();
    private int frame;

    [Params(0, 10, 100)]
    public int KillZoneReach { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new Host();
        QueryScene.TerrainObject();
        if (KillZoneReach > 0) QueryScene.LevelEdge(KillZoneReach);
        var rng = new Random(99);
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        for (int i = 0; i < QueryScene.Boxes; i++)
        {
            var obj = new SceneObject("box");
            obj.Transform.SetPositionAndRotation(new Vector3(R(-280, 280), R(-2, 3), R(-280, 280)), Quaternion.CreateFromYawPitchRoll(R(0, 6.28f), 0f, 0f));
            obj.AddComponent<BoxCollider>().Size = new Vector3(R(0.5f, 12f), R(0.5f, 6f), R(0.5f, 12f));
        }
        for (int i = 0; i < QueryScene.Soldiers; i++)
        {
            var obj = new SceneObject("soldier") { Layer = 8 };
            obj.Transform.Position = new Vector3(R(-250, 250), 2f, R(-250, 250));
            var c = obj.AddComponent<CapsuleCollider>();
            c.Radius = 0.35f;
            c.Height = 1.8f;
            var rb = obj.AddComponent<RigidBody>();
            rb.IsKinematic = true;
            soldiers.Add(rb);
        }
        for (int i = 0; i < 40; i++)
        {
            var obj = new SceneObject("crate");
            obj.Transform.Position = new Vector3(R(-50, 50), R(5, 15), R(-50, 50));
            if (i % 2 == 0) obj.AddComponent<BoxCollider>().Size = new Vector3(0.8f);
            else obj.AddComponent<SphereCollider>().Radius = 0.4f;
            var rb = obj.AddComponent<RigidBody>();
            rb.Mass = 10f;
            loose.Add(rb);
        }
        host.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>One frame: soldiers placed, one physics step with its callbacks.</summary>
    [Benchmark]
    public void Frame()
    {
        frame++;
        foreach (var s in soldiers)
        {
            var p = s.Position;
            s.Position = new Vector3(p.X + 0.05f * MathF.Sin(frame * 0.1f), p.Y, p.Z);
        }
        // Keep the loose bodies moving so the step is not all sleeping bodies.
        if (frame % 60 == 0)
            foreach (var b in loose) b.AddForce(new Vector3(0f, 60f, 0f), ForceMode.Impulse);
        host.Step();
    }
}
