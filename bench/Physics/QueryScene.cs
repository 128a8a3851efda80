using System.Numerics;
using Platform;
using Platform.PhysicsInternal;

namespace Bench.Physics;

/// <summary>
/// A battlefield of 1000 static boxes (walls, crates, houses) and 200 soldier capsules over a
/// 600 m terrain, with the rays and sphere casts bots and bullets make: lines of sight between
/// soldiers, ground probes under them and long shots that end on the ground.
/// </summary>
internal static class QueryScene
{
    public const int Boxes = 1000;
    public const int Soldiers = 200;
    public const float Size = 600f;

    private static readonly Vector3 TerrainCorner = new(-Size / 2f, -5f, -Size / 2f);

    /// <summary>Gently rolling ground, 129 samples a side.</summary>
    private static float[,] TerrainHeights()
    {
        var heights = new float[129, 129];
        for (int i = 0; i < 129; i++)
            for (int j = 0; j < 129; j++)
                heights[i, j] = 3f * MathF.Sin(i * 0.11f) + 2f * MathF.Cos(j * 0.07f);
        return heights;
    }

    /// <summary>The same terrain as a scene object with its collider, for benchmarks through the components.</summary>
    public static HeightFieldCollider TerrainObject()
    {
        var terrain = new SceneObject("terrain");
        terrain.Transform.Position = TerrainCorner;
        var collider = terrain.AddComponent<HeightFieldCollider>();
        collider.SetHeights(TerrainHeights(), Size, Size);
        return collider;
    }

    /// <summary>
    /// The terrain's edge as a level has it: a trigger zone <paramref name="reach"/> metres deep on
    /// every side, on the layer queries leave out, from a solid floor 20 m thick under the ground
    /// up to 200 m over it.
    /// </summary>
    public static void LevelEdge(float reach)
    {
        float half = Size / 2f, bottom = TerrainCorner.Y - 40f, top = 210f;
        float middle = (bottom + top) / 2f, height = top - bottom;
        void Zone(Vector3 centre, Vector3 size)
        {
            var zone = new SceneObject("kill zone") { Layer = Platform.Physics.IgnoreQueriesLayer };
            zone.Transform.Position = centre;
            var box = zone.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = size;
        }
        Zone(new Vector3(half + reach / 2f, middle, 0f), new Vector3(reach, height, Size + 2f * reach));
        Zone(new Vector3(-half - reach / 2f, middle, 0f), new Vector3(reach, height, Size + 2f * reach));
        Zone(new Vector3(0f, middle, half + reach / 2f), new Vector3(Size, height, reach));
        Zone(new Vector3(0f, middle, -half - reach / 2f), new Vector3(Size, height, reach));
        var floor = new SceneObject("catch floor");
        floor.Transform.Position = new Vector3(0f, bottom + 10f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(Size + 400f, 20f, Size + 400f);
    }

    public static PhysicsSpace Build(BroadPhase broadPhase, out Vector3[] soldierPositions)
    {
        var space = new PhysicsSpace(broadPhase);
        var rng = new Random(12345);
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        long order = 0;
        var field = new HeightFieldShape();
        field.SetHeights(TerrainHeights(), Size, Size);
        space.AddCollider(new ColliderProxy(field, ++order), Pose.At(TerrainCorner));
        for (int i = 0; i < Boxes; i++)
        {
            var shape = new BoxShape { LocalSize = new Vector3(R(0.5f, 12f), R(0.5f, 6f), R(0.5f, 12f)) };
            var pose = new Pose(new Vector3(R(-280, 280), R(-2, 3), R(-280, 280)), Quaternion.CreateFromYawPitchRoll(R(0, 6.28f), 0f, 0f));
            space.AddCollider(new ColliderProxy(shape, ++order), pose);
        }
        soldierPositions = new Vector3[Soldiers];
        for (int i = 0; i < Soldiers; i++)
        {
            // Soldiers gather in a few contested areas, as in a match.
            var area = new Vector3((i % 4 - 1.5f) * 120f, 0f, (i / 4 % 3 - 1f) * 120f);
            var p = area + new Vector3(R(-40, 40), 1f, R(-40, 40));
            soldierPositions[i] = p;
            var shape = new CapsuleShape { LocalRadius = 0.35f, LocalHeight = 1.8f };
            space.AddCollider(new ColliderProxy(shape, ++order) { FixedLayer = 8 }, Pose.At(p));
        }
        return space;
    }

    /// <summary>
    /// Sphere casts as soldiers make them: ground probes, the third-person camera's sweep back from
    /// the head, melee sweeps ahead and the stand-up check overhead.
    /// </summary>
    public static (Vector3[] Origins, Vector3[] Directions, float[] Reach) SphereCasts(Vector3[] soldiers, int count)
    {
        var rng = new Random(4242);
        var origins = new Vector3[count];
        var dirs = new Vector3[count];
        var reach = new float[count];
        for (int i = 0; i < count; i++)
        {
            var at = soldiers[rng.Next(soldiers.Length)];
            float yaw = (float)(rng.NextDouble() * Math.PI * 2);
            var flat = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
            switch (i % 4)
            {
                case 0: origins[i] = at + new Vector3(0f, 1.5f, 0f); dirs[i] = -Vector3.UnitY; reach[i] = 2.5f; break;
                case 1: origins[i] = at + new Vector3(0f, 1.4f, 0f); dirs[i] = -flat; reach[i] = 3f; break;
                case 2: origins[i] = at + new Vector3(0f, 1.2f, 0f); dirs[i] = flat; reach[i] = 2f; break;
                default: origins[i] = at + new Vector3(0f, 0.3f, 0f); dirs[i] = Vector3.UnitY; reach[i] = 2.1f; break;
            }
        }
        return (origins, dirs, reach);
    }

    /// <summary>Origins, unit directions and reaches of the casts, the same for every run.</summary>
    public static (Vector3[] Origins, Vector3[] Directions, float[] Reach) Casts(Vector3[] soldiers, int count)
    {
        var rng = new Random(777);
        var origins = new Vector3[count];
        var dirs = new Vector3[count];
        var reach = new float[count];
        for (int i = 0; i < count; i++)
        {
            var from = soldiers[rng.Next(soldiers.Length)] + new Vector3(0f, 0.6f, 0f);
            origins[i] = from;
            switch (i % 3)
            {
                case 0:
                    {
                        // Line of sight to another soldier.
                        var to = soldiers[rng.Next(soldiers.Length)] + new Vector3(0f, 0.6f, 0.01f);
                        var d = to - from;
                        dirs[i] = Vector3.Normalize(d);
                        reach[i] = d.Length();
                        break;
                    }
                case 1:
                    // Ground probe.
                    dirs[i] = -Vector3.UnitY;
                    reach[i] = 2.5f;
                    break;
                default:
                    // A shot of up to 1000 m, slightly downwards.
                    dirs[i] = Vector3.Normalize(new Vector3((float)rng.NextDouble() * 2f - 1f, -0.02f - 0.05f * (float)rng.NextDouble(), (float)rng.NextDouble() * 2f - 1f));
                    reach[i] = 1000f;
                    break;
            }
        }
        return (origins, dirs, reach);
    }
}
