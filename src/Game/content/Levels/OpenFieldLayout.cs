/*
 * Lays the level out from its seed in one pass: ground and water first, then the seven points,
 * then the cover, and last the capture points with their links. The ground's shape comes from
 * noise alone, while points and cover draw in turn from one shared random sequence, so an added,
 * removed or reordered draw moves what is placed after it. Cover placement needs the finished
 * point list to keep clear of the points, and scattering also reads the ground's height. A Vector2
 * holds world x and z, its Y being z.
 */
namespace Game.Content;

/// <summary>
/// Open rolling ground, 480 m across: seven capture points snaking from the blue end (south) to
/// the red end (north), each dug in with a bunker and sandbags, with hedges, rocks and farms in
/// between. The ground may run into the sea, be an island or lie in a pass between ridges.
/// </summary>
internal static class OpenFieldLayout
{
    public const float SIZE = 480f;
    public const float SPACING = 4f;

    public static readonly Color GrassColor = new(0.36f, 0.5f, 0.26f);
    public static readonly Color RockColor = new(0.5f, 0.5f, 0.5f);
    public static readonly Color HedgeColor = new(0.22f, 0.38f, 0.18f);

    /// <summary>Where the seven points lie, as shares of the level's size; the seed moves each a little.</summary>
    private static readonly Vector2[] PointPlan =
    [
        new(-0.10f, -0.40f), new(0.22f, -0.25f), new(-0.22f, -0.10f), new(0.12f, 0.02f),
        new(-0.16f, 0.15f), new(0.20f, 0.27f), new(-0.04f, 0.40f),
    ];

    /// <summary>
    /// Runs parallel to the point plan by index, so both must have the same length.
    /// </summary>
    private static readonly int[] Owners = [0, 0, -1, -1, -1, 1, 1];

    public static void Build(LevelBuilder b, LevelDefinition level)
    {
        var noise = new LevelNoise(level.Seed);
        var random = new LevelRandom(level.Seed);
        var variant = level.Terrain;
        float half = SIZE / 2f;
        // Pulls the island's points inland: the farthest planned one lies about 198 m from the
        // centre unscaled and 142 m scaled, inside the 150 m where the ground starts to fall.
        float planScale = variant == LevelTerrainVariant.Island ? 0.72f : 1f;

        b.Terrain(new LevelTerrain(SIZE, SPACING, (x, z) => Height(noise, variant, x, z)), GrassColor);
        if (variant is LevelTerrainVariant.Coast or LevelTerrainVariant.Island) b.Water(0f);

        var points = new List<Vector2>();
        for (int i = 0; i < PointPlan.Length; i++)
        {
            var p = PointPlan[i] * SIZE * planScale + new Vector2(random.Range(-18f, 18f), random.Range(-12f, 12f));
            points.Add(p);
        }

        for (int i = 0; i < points.Count; i++) DigIn(b, random, points, points[i], i);
        Scatter(b, random, points, half * planScale - 20f);

        var capture = new CapturePoint[points.Count];
        for (int i = 0; i < points.Count; i++) capture[i] = LevelLayout.Point(b, i, points[i], Owners[i], 14f);
        LevelBuilder.Chain(capture);
        LevelBuilder.Link(capture[0], capture[2]);
        LevelBuilder.Link(capture[4], capture[6]);

        LevelLayout.Finish(b, level);
    }

    private static float Height(LevelNoise noise, LevelTerrainVariant variant, float x, float z)
    {
        // Both layers together stay within 5.8 m of zero, which the shore drops below rely on.
        float h = 5f * noise.Fractal(x / 140f, z / 140f, 3) + 0.8f * noise.Fractal(x / 30f + 40f, z / 30f, 2);
        switch (variant)
        {
            case LevelTerrainVariant.Coast:
                // Adds 4 m up to x = 110 and takes off 8 m from x = 220, so there even the highest
                // noise ends at -2.2 m, under the water at 0.
                h += 4f - 12f * SmoothStep(110f, 220f, x);
                break;
            case LevelTerrainVariant.Island:
                h += 4f - 14f * SmoothStep(150f, 225f, MathF.Sqrt(x * x + z * z));
                break;
            case LevelTerrainVariant.Pass:
                float ridge = MathF.Abs(x) / (SIZE / 2f);
                // The rise goes with the 2.5th power of the distance from the middle line: about 5
                // m at x = 120, the full 30 m at the edge.
                h += 30f * ridge * ridge * MathF.Sqrt(ridge) + 6f * noise.Fractal(x / 60f, z / 60f, 2);
                break;
        }
        return h;
    }

    private static float SmoothStep(float from, float to, float v)
    {
        float t = Math.Clamp((v - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>A bunker and sandbag walls around a point, clear of its flag.</summary>
    private static void DigIn(LevelBuilder b, LevelRandom random, List<Vector2> points, Vector2 at, int index)
    {
        float side = random.Chance(0.5f) ? 1f : -1f;
        var bunker = at + new Vector2(side * random.Range(16f, 22f), random.Range(-10f, 10f));
        b.Block($"Bunker {index}", bunker.X - 4f, bunker.Y - 4f, bunker.X + 4f, bunker.Y + 4f, 2.6f, LevelBuilder.WallColor);
        for (int k = 0; k < 4; k++)
        {
            float angle = k * MathF.PI / 2f + random.Range(-0.3f, 0.3f);
            var c = at + new Vector2(MathF.Sin(angle), MathF.Cos(angle)) * random.Range(13f, 17f);
            float length = random.Range(6f, 12f);
            // Turns the wall across the line to the point. The angle strays at most 0.3 from a
            // quarter turn, so the cosine's size is above 0.95 for k = 0 and 2 and below 0.3 for 1
            // and 3.
            bool alongX = MathF.Abs(MathF.Cos(angle)) > 0.7f;
            var from = alongX ? c - new Vector2(length / 2f, 0f) : c - new Vector2(0f, length / 2f);
            var to = alongX ? c + new Vector2(length / 2f, 0f) : c + new Vector2(0f, length / 2f);
            // Tested after the wall's draws, so a skipped wall leaves later draws unchanged.
            if (Crowds(b, points, from, to, LevelLayout.POINT_CLEARING)) continue;
            b.Wall($"Sandbags {index}.{k}", from, to, 1.1f, LevelBuilder.SandbagColor);
        }
    }

    /// <summary>Hedges, rocks and farms over the whole ground, away from the points and each other.</summary>
    private static void Scatter(LevelBuilder b, LevelRandom random, List<Vector2> points, float reach)
    {
        // Counts attempts, not objects. A rejected one skips its height draws, so changing a
        // clearing distance also shifts later attempts.
        for (int i = 0; i < 70; i++)
        {
            var c = new Vector2(random.Range(-reach, reach), random.Range(-reach, reach));
            if (b.HeightAt(c.X, c.Y) < b.WaterHeight + 0.5f) continue;
            float roll = random.Value();
            if (roll < 0.45f)
            {
                float length = random.Range(24f, 60f);
                bool alongX = random.Chance(0.5f);
                var from = alongX ? c - new Vector2(length / 2f, 0f) : c - new Vector2(0f, length / 2f);
                var to = alongX ? c + new Vector2(length / 2f, 0f) : c + new Vector2(0f, length / 2f);
                if (Crowds(b, points, from, to, 24f) || b.IsBlocked(c.X, c.Y, 8f)) continue;
                b.Wall($"Hedge {i}", from, to, random.Range(1.2f, 2.4f), HedgeColor);
            }
            else if (roll < 0.8f)
            {
                float w = random.Range(3f, 9f), d = random.Range(3f, 9f);
                // The tested rectangle is twice the rock's width and depth: a 6 m rock is tested
                // as 12 m.
                if (LevelLayout.CrowdsAPoint(points, c.X - w, c.Y - d, c.X + w, c.Y + d, 22f) || b.IsBlocked(c.X, c.Y, w + d)) continue;
                b.Block($"Rock {i}", c.X - w / 2f, c.Y - d / 2f, c.X + w / 2f, c.Y + d / 2f, random.Range(1.5f, 4f), RockColor);
            }
            else
            {
                // One square covers farmhouse and barn, so the pair is built or skipped together.
                if (LevelLayout.CrowdsAPoint(points, c.X - 20f, c.Y - 20f, c.X + 20f, c.Y + 20f, 22f) || b.IsBlocked(c.X, c.Y, 24f)) continue;
                b.Building($"Farmhouse {i}", c.X - 7f, c.Y - 5f, c.X + 7f, c.Y + 5f, random.Range(4.5f, 7f));
                b.Building($"Barn {i}", c.X + 10f, c.Y - 8f, c.X + 20f, c.Y + 8f, random.Range(5f, 8f));
            }
        }
    }

    /// <summary>
    /// Sorts the ends on each axis, so they may come in either order; a straight wall becomes a
    /// rectangle of no thickness.
    /// </summary>
    private static bool Crowds(LevelBuilder b, List<Vector2> points, Vector2 from, Vector2 to, float clearing) =>
        LevelLayout.CrowdsAPoint(points, MathF.Min(from.X, to.X), MathF.Min(from.Y, to.Y), MathF.Max(from.X, to.X), MathF.Max(from.Y, to.Y), clearing);
}
