/*
 * Builds the town level from a level's seed. Build lays the terrain first, marks the plaza blocks,
 * then walks the 8 by 8 grid and fills each block with either a plaza or buildings, and afterwards
 * scatters cover in the streets and links the capture points. One LevelRandom is handed through
 * all these steps, so adding, dropping or reordering a single draw changes everything placed after
 * it for the same seed. Ground positions are Vector2 values whose Y holds world z.
 */
namespace Game.Content;

/// <summary>
/// A town 400 m across on a grid of streets: blocks of buildings split by alleys, seven plazas
/// that hold the capture points, crates, cars and barricades in the streets, hills round the edge.
/// </summary>
internal static class TownLayout
{
    public const float SIZE = 400f;
    public const float SPACING = 2f;

    /// <summary>Street centre to street centre.</summary>
    public const float BLOCK_PITCH = 44f;

    /// <summary>
    /// Taken off the pitch to get a block's built width: 44 − 10 leaves 34 m, or 17 m either side
    /// of its centre.
    /// </summary>
    public const float STREET_WIDTH = 10f;

    /// <summary>Blocks per side; the grid is centred on the origin.</summary>
    public const int BLOCKS = 8;

    public static readonly Color GroundColor = new(0.45f, 0.43f, 0.4f);
    public static readonly Color RubbleColor = new(0.5f, 0.47f, 0.44f);
    public static readonly Color CarColor = new(0.3f, 0.32f, 0.36f);

    /// <summary>The plazas by block (column, row), blue's first; rows run south to north.</summary>
    private static readonly (int Column, int Row)[] Plazas = [(3, 0), (6, 1), (1, 2), (4, 4), (2, 5), (6, 6), (3, 7)];

    /// <summary>
    /// Runs parallel to Plazas: entry i is the owner passed for plaza i, so both arrays must keep
    /// the same length and order. Blue's two plazas come first as 0, the last two are 1 and the
    /// three between are −1.
    /// </summary>
    private static readonly int[] Owners = [0, 0, -1, -1, -1, 1, 1];

    public static void Build(LevelBuilder b, LevelDefinition level)
    {
        var noise = new LevelNoise(level.Seed);
        var random = new LevelRandom(level.Seed);
        // An odd seed flips the columns, so plaza (6, 1) moves to (1, 1). Rows stay as they are,
        // which keeps blue's plazas in the south.
        bool mirrored = level.Seed % 2 == 1;
        b.Terrain(new LevelTerrain(SIZE, SPACING, (x, z) => Height(noise, x, z)), GroundColor);

        var plazaBlocks = new HashSet<(int, int)>();
        var points = new List<Vector2>();
        foreach (var (column, row) in Plazas)
        {
            int c = mirrored ? BLOCKS - 1 - column : column;
            // Holds the flipped column, because the grid loop below looks blocks up by their final
            // position.
            plazaBlocks.Add((c, row));
            points.Add(BlockCentre(c, row));
        }

        for (int row = 0; row < BLOCKS; row++)
        {
            for (int column = 0; column < BLOCKS; column++)
            {
                if (plazaBlocks.Contains((column, row))) Plaza(b, random, BlockCentre(column, row), $"{column}.{row}");
                else Block(b, random, BlockCentre(column, row), $"{column}.{row}");
            }
        }
        // Needs the finished list of points, since cover is kept away from them.
        Streets(b, random, points);

        var capture = new CapturePoint[points.Count];
        for (int i = 0; i < points.Count; i++) capture[i] = LevelLayout.Point(b, i, points[i], Owners[i], 12f);
        LevelBuilder.Chain(capture);
        // Shortcuts besides the chain: point 0 also links to 2, and 3 to 5. The indices follow the
        // order of Plazas, so reordering that array changes which plazas are joined.
        LevelBuilder.Link(capture[0], capture[2]);
        LevelBuilder.Link(capture[3], capture[5]);

        LevelLayout.Finish(b, level);
    }

    private static float Height(LevelNoise noise, float x, float z)
    {
        // The larger of the two distances makes the rim a square like the map, not a circle.
        float edge = MathF.Max(MathF.Abs(x), MathF.Abs(z));
        // Zero up to 180 m from the middle and 1 at the map's edge of 200 m. Squaring it below
        // makes the hills start gently: at 190 m it is 0.5, which adds 9 × 0.25 = 2.25 m, against
        // 9 m at the edge.
        float rim = Math.Clamp((edge - 180f) / 20f, 0f, 1f);
        return 1.2f * noise.Fractal(x / 90f, z / 90f, 2) + 9f * rim * rim;
    }

    /// <summary>
    /// Halving as a float gives 3.5, which centres an even number of blocks on the origin: column 0
    /// lies at −154 and column 7 at 154.
    /// </summary>
    private static Vector2 BlockCentre(int column, int row) =>
        new((column - (BLOCKS - 1) / 2f) * BLOCK_PITCH, (row - (BLOCKS - 1) / 2f) * BLOCK_PITCH);

    /// <summary>A block split into two to four buildings with alleys between; some stand ruined, as low walls.</summary>
    private static void Block(LevelBuilder b, LevelRandom random, Vector2 centre, string name)
    {
        float half = (BLOCK_PITCH - STREET_WIDTH) / 2f;
        float x0 = centre.X - half, x1 = centre.X + half, z0 = centre.Y - half, z1 = centre.Y + half;
        bool splitX = random.Chance(0.5f);
        // The upper bound is exclusive, so this gives 2, 3 or 4.
        int parts = random.Range(2, 5);
        float alley = 4f;
        // Length left for buildings once the alleys are taken out. Three parts have two alleys, so
        // 34 − 8 = 26 m, or about 8.7 m a building.
        float span = (splitX ? x1 - x0 : z1 - z0) - alley * (parts - 1);
        float at = splitX ? x0 : z0;
        for (int k = 0; k < parts; k++)
        {
            float length = span / parts;
            float a = at, c = at + length;
            // Moved on before the ruin check, so a ruin takes up its slot like a house and the
            // next part still starts in the right place.
            at = c + alley;
            var (bx0, bz0, bx1, bz1) = splitX ? (a, z0, c, z1) : (x0, a, x1, c);
            if (random.Chance(0.15f))
            {
                Ruin(b, random, bx0, bz0, bx1, bz1, $"Ruin {name}.{k}");
                continue;
            }
            float height = random.Range(6f, 16f);
            b.Building($"House {name}.{k}", bx0, bz0, bx1, bz1, height);
        }
    }

    /// <summary>A house with its roof gone: the walls of two sides and a heap of rubble.</summary>
    private static void Ruin(LevelBuilder b, LevelRandom random, float x0, float z0, float x1, float z1, string name)
    {
        // Both walls start at the corner (x0, z0), leaving the other two sides open. Each draws
        // its own height.
        b.Wall(name + " Wall", new Vector2(x0, z0), new Vector2(x1, z0), random.Range(1.2f, 2.5f), RubbleColor);
        b.Wall(name + " Side", new Vector2(x0, z0), new Vector2(x0, z1), random.Range(1.2f, 2.5f), RubbleColor);
        float mx = (x0 + x1) / 2f, mz = (z0 + z1) / 2f;
        b.Block(name + " Rubble", mx - 3f, mz - 3f, mx + 3f, mz + 3f, random.Range(0.9f, 1.4f), RubbleColor);
    }

    /// <summary>An open square with low walls and planters round its edge and a monument off its centre.</summary>
    private static void Plaza(LevelBuilder b, LevelRandom random, Vector2 centre, string name)
    {
        // Sets the walls 2 m inside the block's edge, 15 m from the centre. An offset of up to 8
        // plus half a length of up to 6 reaches 14 m, so walls on neighbouring sides do not meet.
        float half = (BLOCK_PITCH - STREET_WIDTH) / 2f - 2f;
        for (int side = 0; side < 4; side++)
        {
            if (random.Chance(0.25f)) continue;
            float length = random.Range(6f, 12f);
            float offset = random.Range(-8f, 8f);
            var (from, to) = side switch
            {
                0 => (new Vector2(centre.X + offset - length / 2f, centre.Y - half), new Vector2(centre.X + offset + length / 2f, centre.Y - half)),
                1 => (new Vector2(centre.X + offset - length / 2f, centre.Y + half), new Vector2(centre.X + offset + length / 2f, centre.Y + half)),
                2 => (new Vector2(centre.X - half, centre.Y + offset - length / 2f), new Vector2(centre.X - half, centre.Y + offset + length / 2f)),
                _ => (new Vector2(centre.X + half, centre.Y + offset - length / 2f), new Vector2(centre.X + half, centre.Y + offset + length / 2f)),
            };
            b.Wall($"Plaza Wall {name}.{side}", from, to, 1.1f, LevelBuilder.WallColor);
        }
        // The 10 m shift in x, less the monument's 2 m half-width, keeps at least 8 m clear
        // between it and the plaza's centre, where the capture point stands.
        var monument = centre + new Vector2(random.Chance(0.5f) ? 10f : -10f, random.Range(-6f, 6f));
        b.Block($"Monument {name}", monument.X - 2f, monument.Y - 2f, monument.X + 2f, monument.Y + 2f, 3f, LevelBuilder.WallColor);
    }

    /// <summary>Cover in the streets: cars, crates and barricades, leaving a lane free.</summary>
    private static void Streets(LevelBuilder b, LevelRandom random, List<Vector2> points)
    {
        float limit = (BLOCKS / 2f) * BLOCK_PITCH - STREET_WIDTH;
        // Eight blocks have nine street lines, counting the outer ones at −176 and 176. Each try
        // picks a direction, so one line number serves both a north-south and an east-west street.
        for (int line = 0; line <= BLOCKS; line++)
        {
            float street = (line - BLOCKS / 2f) * BLOCK_PITCH;
            for (int k = 0; k < 10; k++)
            {
                float along = random.Range(-limit, limit);
                // Cover stands 2.5 m to one side of the centre line. A car reaches from 1.5 to 3.5
                // m out, so the other half of the 10 m street stays open.
                float across = street + (random.Chance(0.5f) ? 2.5f : -2.5f);
                bool northSouth = random.Chance(0.5f);
                float x = northSouth ? across : along, z = northSouth ? along : across;
                // A rejected spot is dropped, not tried again, so ten is the most a line can get
                // and the numbers in the names may have gaps. The 3 m margin matches the
                // half-length of a barricade, the longest piece.
                if (LevelLayout.CrowdsAPoint(points, x - 3f, z - 3f, x + 3f, z + 3f, 14f) || b.IsBlocked(x, z, 3f)) continue;
                // One roll splits the pieces into 40% cars, 35% crates and 25% barricades.
                float roll = random.Value();
                if (roll < 0.4f)
                {
                    var (w, d) = northSouth ? (1f, 2.3f) : (2.3f, 1f);
                    b.Block($"Car {line}.{k}", x - w, z - d, x + w, z + d, 1.4f, CarColor);
                }
                else if (roll < 0.75f)
                {
                    b.Block($"Crate {line}.{k}", x - 0.8f, z - 0.8f, x + 0.8f, z + 0.8f, 1.2f, LevelBuilder.TimberColor);
                }
                else
                {
                    // Runs along the street, not across it, so it does not close the free lane.
                    var from = northSouth ? new Vector2(x, z - 3f) : new Vector2(x - 3f, z);
                    var to = northSouth ? new Vector2(x, z + 3f) : new Vector2(x + 3f, z);
                    b.Wall($"Barricade {line}.{k}", from, to, 1.1f, LevelBuilder.SandbagColor);
                }
            }
        }
    }
}
