namespace Game.Content;

/// <summary>
/// A maze of trench walls 240 m square in a 360 m level: timber revetments taller than a man and
/// sandbag parapets to fire over, with several ways through (the maze has loops). Blue's base lies
/// south of the maze and red's north of it, each behind trench lanes; five capture points sit in
/// open dugouts inside the maze.
/// </summary>
internal static class TrenchMazeLayout
{
    public const float SIZE = 360f;
    public const float SPACING = 2f;

    public const float CELL = 12f;

    /// <summary>Maze cells per side.</summary>
    public const int CELLS = 20;

    public const float HIGH_WALL = 2.3f;
    public const float LOW_WALL = 1.1f;

    /// <summary>Share of the maze's inner walls knocked through after carving, so that it has loops.</summary>
    public const float EXTRA_OPENINGS = 0.18f;

    public static readonly Color MudColor = new(0.42f, 0.36f, 0.28f);

    /// <summary>Dugouts by maze cell (column, row), and the two bases outside the maze (by world position).</summary>
    private static readonly (int Column, int Row)[] Dugouts = [(4, 4), (15, 6), (9, 10), (4, 14), (15, 15)];

    public static void Build(LevelBuilder b, LevelDefinition level)
    {
        var noise = new LevelNoise(level.Seed);
        var random = new LevelRandom(level.Seed);
        b.Terrain(new LevelTerrain(SIZE, SPACING, (x, z) => 0.8f * noise.Fractal(x / 70f, z / 70f, 2)), MudColor);

        var open = new HashSet<(int, int)>();
        foreach (var (c, r) in Dugouts)
        {
            for (int dc = -1; dc <= 1; dc++)
            {
                for (int dr = -1; dr <= 1; dr++) open.Add((c + dc, r + dr));
            }
        }
        var maze = Carve(random, open);
        Walls(b, random, maze, open);

        float baseDistance = CELLS * CELL / 2f + 30f;
        Base(b, random, -baseDistance, "South");
        Base(b, random, baseDistance, "North");

        var points = new List<(Vector2 At, int Owner)> { (new Vector2(0f, -baseDistance), 0) };
        var order = new[] { 0, 1, 2, 3, 4 };
        for (int i = 0; i < order.Length; i++)
        {
            var (c, r) = Dugouts[order[i]];
            points.Add((CellCentre(c, r), i == 0 ? 0 : i == order.Length - 1 ? 1 : -1));
        }
        points.Add((new Vector2(0f, baseDistance), 1));

        var capture = new CapturePoint[points.Count];
        for (int i = 0; i < points.Count; i++) capture[i] = LevelLayout.Point(b, i, points[i].At, points[i].Owner, 12f);
        LevelBuilder.Chain(capture);
        LevelBuilder.Link(capture[1], capture[3]);
        LevelBuilder.Link(capture[3], capture[5]);

        LevelLayout.Finish(b, level);
    }

    private static Vector2 CellCentre(int column, int row) =>
        new((column - CELLS / 2f + 0.5f) * CELL, (row - CELLS / 2f + 0.5f) * CELL);

    /// <summary>Which walls stand: east walls [column, row] between a cell and its east neighbour, north walls likewise.</summary>
    private sealed class Maze
    {
        public readonly bool[,] East = new bool[CELLS, CELLS];
        public readonly bool[,] North = new bool[CELLS, CELLS];
    }

    /// <summary>A depth-first carve from the middle, then extra openings; the dugouts are open ground.</summary>
    private static Maze Carve(LevelRandom random, HashSet<(int, int)> open)
    {
        var maze = new Maze();
        for (int c = 0; c < CELLS; c++)
        {
            for (int r = 0; r < CELLS; r++)
            {
                maze.East[c, r] = true;
                maze.North[c, r] = true;
            }
        }
        var visited = new bool[CELLS, CELLS];
        var stack = new Stack<(int, int)>();
        stack.Push((CELLS / 2, CELLS / 2));
        visited[CELLS / 2, CELLS / 2] = true;
        var choices = new List<(int, int)>(4);
        while (stack.Count > 0)
        {
            var (c, r) = stack.Peek();
            choices.Clear();
            if (c > 0 && !visited[c - 1, r]) choices.Add((c - 1, r));
            if (c < CELLS - 1 && !visited[c + 1, r]) choices.Add((c + 1, r));
            if (r > 0 && !visited[c, r - 1]) choices.Add((c, r - 1));
            if (r < CELLS - 1 && !visited[c, r + 1]) choices.Add((c, r + 1));
            if (choices.Count == 0)
            {
                stack.Pop();
                continue;
            }
            var (nc, nr) = choices[random.Range(0, choices.Count)];
            Open(maze, c, r, nc, nr);
            visited[nc, nr] = true;
            stack.Push((nc, nr));
        }
        for (int c = 0; c < CELLS; c++)
        {
            for (int r = 0; r < CELLS; r++)
            {
                if (c < CELLS - 1 && (random.Chance(EXTRA_OPENINGS) || open.Contains((c, r)) && open.Contains((c + 1, r)))) maze.East[c, r] = false;
                if (r < CELLS - 1 && (random.Chance(EXTRA_OPENINGS) || open.Contains((c, r)) && open.Contains((c, r + 1)))) maze.North[c, r] = false;
            }
        }
        return maze;
    }

    private static void Open(Maze maze, int c, int r, int nc, int nr)
    {
        if (nc != c) maze.East[Math.Min(c, nc), r] = false;
        else maze.North[c, Math.Min(r, nr)] = false;
    }

    /// <summary>
    /// The standing walls as boxes, runs of equal height along a line joined into one box. The
    /// outer edge of the maze stands too, with gaps facing the bases.
    /// </summary>
    private static void Walls(LevelBuilder b, LevelRandom random, Maze maze, HashSet<(int, int)> open)
    {
        float west = -CELLS * CELL / 2f;
        // Heights per wall piece: most revetments are tall, some are parapets to fire over.
        float Height() => random.Chance(0.3f) ? LOW_WALL : HIGH_WALL;

        for (int c = 0; c < CELLS - 1; c++)
        {
            float x = west + (c + 1) * CELL;
            Runs(b, CELLS, r => maze.East[c, r] ? Height() : 0f, (r0, r1, h) =>
                b.Wall($"Trench Wall E{c}.{r0}", new Vector2(x, west + r0 * CELL), new Vector2(x, west + r1 * CELL), h, WallColorOf(h)));
        }
        for (int r = 0; r < CELLS - 1; r++)
        {
            float z = west + (r + 1) * CELL;
            Runs(b, CELLS, c => maze.North[c, r] ? Height() : 0f, (c0, c1, h) =>
                b.Wall($"Trench Wall N{c0}.{r}", new Vector2(west + c0 * CELL, z), new Vector2(west + c1 * CELL, z), h, WallColorOf(h)));
        }
        // The outer edge, with an entrance every fourth cell.
        float east = -west;
        Runs(b, CELLS, i => i % 4 == 1 ? 0f : HIGH_WALL, (i0, i1, h) =>
        {
            b.Wall($"Maze Edge S{i0}", new Vector2(west + i0 * CELL, west), new Vector2(west + i1 * CELL, west), h, WallColorOf(h));
            b.Wall($"Maze Edge N{i0}", new Vector2(west + i0 * CELL, east), new Vector2(west + i1 * CELL, east), h, WallColorOf(h));
        });
        Runs(b, CELLS, i => i % 4 == 2 ? 0f : HIGH_WALL, (i0, i1, h) =>
        {
            b.Wall($"Maze Edge W{i0}", new Vector2(west, west + i0 * CELL), new Vector2(west, west + i1 * CELL), h, WallColorOf(h));
            b.Wall($"Maze Edge E{i0}", new Vector2(east, west + i0 * CELL), new Vector2(east, west + i1 * CELL), h, WallColorOf(h));
        });
    }

    private static Color WallColorOf(float height) => height <= LOW_WALL ? LevelBuilder.SandbagColor : LevelBuilder.TimberColor;

    /// <summary>Calls back once per run of equal, non-zero heights over cells 0 to count − 1.</summary>
    private static void Runs(LevelBuilder b, int count, Func<int, float> heightOf, System.Action<int, int, float> wall)
    {
        float current = 0f;
        int start = 0;
        for (int i = 0; i <= count; i++)
        {
            float h = i < count ? heightOf(i) : 0f;
            if (h == current) continue;
            if (current > 0f) wall(start, i, current);
            current = h;
            start = i;
        }
    }

    /// <summary>A base behind two trench lanes with gaps, and a bunker.</summary>
    private static void Base(LevelBuilder b, LevelRandom random, float z, string name)
    {
        float toward = -MathF.Sign(z);
        for (int lane = 0; lane < 2; lane++)
        {
            float lz = z + toward * (14f + lane * 9f);
            float gap = random.Range(-40f, 40f);
            b.Trench($"{name} Trench {lane}a", new Vector2(-90f, lz), new Vector2(gap - 6f, lz), 3.5f, LOW_WALL);
            b.Trench($"{name} Trench {lane}b", new Vector2(gap + 6f, lz), new Vector2(90f, lz), 3.5f, LOW_WALL);
        }
        float side = random.Chance(0.5f) ? 1f : -1f;
        b.Block($"{name} Bunker", side * 20f - 5f, z - 5f, side * 20f + 5f, z + 5f, 2.8f, LevelBuilder.WallColor);
    }
}
