/*
 * Times ground probes and shots through a PhysicsSpace, and separately the grid walk beneath them.
 * Setup fills one grid with terrain and soldiers from a fixed random seed, then prepares the casts
 * in three parallel arrays, where an index with remainder 2 modulo 3 is a shot and the others are
 * ground probes. The measured methods pick their entries by that index rule, so it has to stay the
 * same in Setup, in their loops and in the OperationsPerInvoke figures.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform.PhysicsInternal;

namespace Bench.Physics;

/// <summary>
/// Casts among a crowd as a 150-bot match has it: soldiers packed around a few capture points,
/// each a body capsule with eleven hitbox colliders on a layer of their own, so the grid's cells
/// are full of hitboxes. Ground probes and wheel rays leave the hitbox layer out, shots take it
/// in. Each invocation runs all prepared casts; results are per cast.
/// </summary>
[MemoryDiagnoser]
public class CrowdedCastBenchmarks
{
    /// <summary>
    /// A multiple of 3 keeps the per-cast figures exact: 600 gives 400 ground probes and 200 shots.
    /// </summary>
    private const int CastCount = 600;
    private const int SoldierCount = 150;
    private const int BodyLayer = 8;
    private const int HitboxLayer = 9;

    private PhysicsSpace space = null!;
    private GridBroadPhase grid = null!;
    private Vector3[] origins = null!;
    private Vector3[] dirs = null!;
    private float[] reach = null!;
    private readonly QueryHit[] hits = new QueryHit[16];
    private readonly QueryFilter groundFilter = new(~(1 << HitboxLayer), false);
    private readonly QueryFilter shotFilter = new(~(1 << BodyLayer), false);

    [GlobalSetup]
    public void Setup()
    {
        grid = new GridBroadPhase();
        space = new PhysicsSpace(grid);
        var rng = new Random(2718);
        // Each call takes the next number from the seeded generator, so adding or reordering calls
        // changes the rest of the scene and makes results incomparable with earlier runs.
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        long order = 0;
        var field = new HeightFieldShape();
        var heights = new float[129, 129];
        for (int i = 0; i < 129; i++)
            for (int j = 0; j < 129; j++) heights[i, j] = 3f * MathF.Sin(i * 0.11f) + 2f * MathF.Cos(j * 0.07f);
        field.SetHeights(heights, 600f, 600f);
        space.AddCollider(new ColliderProxy(field, ++order), Pose.At(new Vector3(-300f, -5f, -300f)));
        var soldiers = new Vector3[SoldierCount];
        for (int s = 0; s < SoldierCount; s++)
        {
            // Soldiers take turns between points at x -90, 0 and 90, which puts 50 at each, spread
            // up to 14 either way on x and z.
            var point = new Vector3((s % 3 - 1) * 90f, 0f, 0f);
            var at = point + new Vector3(R(-14, 14), 1f, R(-14, 14));
            soldiers[s] = at;
            space.AddCollider(new ColliderProxy(new CapsuleShape { LocalRadius = 0.35f, LocalHeight = 1.8f }, ++order) { FixedLayer = BodyLayer }, Pose.At(at));
            for (int h = 0; h < 11; h++)
            {
                var box = new BoxShape { LocalSize = new Vector3(0.25f, 0.3f, 0.25f) };
                // The eleven boxes rise in steps of 0.16 from -0.8 to 0.8 around the body's
                // centre; being 0.3 high, neighbours overlap in height.
                var offset = new Vector3(R(-0.3f, 0.3f), -0.8f + h * 0.16f, R(-0.2f, 0.2f));
                space.AddCollider(new ColliderProxy(box, ++order) { FixedLayer = HitboxLayer, IsTrigger = false }, Pose.At(at + offset));
            }
        }
        origins = new Vector3[CastCount];
        dirs = new Vector3[CastCount];
        reach = new float[CastCount];
        for (int i = 0; i < CastCount; i++)
        {
            var from = soldiers[rng.Next(SoldierCount)];
            if (i % 3 == 2)
            {
                var to = soldiers[rng.Next(SoldierCount)];
                origins[i] = from + new Vector3(0f, 0.6f, 0f);
                // Both draws can pick the same soldier, and a zero vector cannot be normalised;
                // the 0.01 then leaves a direction along +z. Soldiers all stand at y 1, so shots
                // run level at 1.6.
                dirs[i] = Vector3.Normalize(to - from + new Vector3(0f, 0f, 0.01f));
                reach[i] = 200f;
            }
            else
            {
                origins[i] = from + new Vector3(0f, 0.2f, 0f);
                dirs[i] = -Vector3.UnitY;
                reach[i] = 2f;
            }
        }
        // Runs both cast paths once before measuring, so that first-use costs stay out of the
        // figures.
        GroundProbes();
        Shots();
    }

    [Benchmark(OperationsPerInvoke = CastCount * 2 / 3)]
    public int GroundProbes()
    {
        int found = 0;
        for (int i = 0; i < CastCount; i++)
        {
            if (i % 3 == 2) continue;
            // Even entries are rays and odd ones spheres of radius 0.3, which splits the 400
            // probes into halves.
            if (i % 2 == 0 ? space.Raycast(origins[i], dirs[i], reach[i], groundFilter, out _)
                : space.SphereCast(origins[i], 0.3f, dirs[i], reach[i], groundFilter, out _)) found++;
        }
        return found;
    }

    /// <summary>The grid's own walk of the ground probes, without the shape tests.</summary>
    [Benchmark(OperationsPerInvoke = CastCount * 2 / 3)]
    public int GroundProbeWalks() => Walks(groundFilter.Mask, 1);

    /// <summary>The grid's own walk of the shots, without the shape tests.</summary>
    [Benchmark(OperationsPerInvoke = CastCount / 3)]
    public int ShotWalks() => Walks(shotFilter.Mask, 2);

    /// <summary>
    /// Asks the grid directly, bypassing the space, and returns how many visits it made; kind 1
    /// selects the ground probes and 2 the shots.
    /// </summary>
    private int Walks(int mask, int kind)
    {
        var counter = new CandidateCounter();
        for (int i = 0; i < CastCount; i++)
        {
            if ((i % 3 == 2 ? 2 : 1) != kind) continue;
            // The counter is a struct and goes by ref, since counting on a copy would leave Count
            // at zero here.
            grid.CastGrid(origins[i], dirs[i], i % 2 == 0 ? 0f : 0.3f, reach[i], mask, ref counter);
        }
        return counter.Count;
    }

    private struct CandidateCounter : ICastVisitor
    {
        public int Count;

        public float Visit(ColliderProxy proxy, float maxDistance)
        {
            Count++;
            // Handing the limit back unchanged never shortens the cast, so the walk covers the
            // full reach.
            return maxDistance;
        }
    }

    [Benchmark(OperationsPerInvoke = CastCount / 3)]
    public int Shots()
    {
        int found = 0;
        // Starting at 2 in steps of 3 visits just the shots. The hits buffer is reused by each
        // cast, and only the counts are kept.
        for (int i = 2; i < CastCount; i += 3)
            found += space.RaycastAll(origins[i], dirs[i], reach[i], shotFilter, hits);
        return found;
    }
}
