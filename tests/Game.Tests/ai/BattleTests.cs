namespace Game.Tests.AI;

public sealed class BattleTests
{
    private const float BATTLE_TIME = 300f;
    private const int BOTS_PER_TEAM = 10;

    /// <summary>What one bots-only battle did: its kills in order, its changes of hands, its log.</summary>
    private sealed record Outcome(List<string> Kills, List<string> Captures, List<string> Problems);

    /// <summary>
    /// A 140 m square with a blue base in the west, a red one in the east and two neutral points
    /// between them, walls with cover points in front of both faces near each neutral point.
    /// </summary>
    private static Outcome Battle(int seed)
    {
        using var f = new BotFixture(seed, size: 140f, navigationSpacing: 2f, arms: BotFixture.Arms.Game);
        var blue = f.Level.CapturePoint("Blue Base", new Vector3(-55f, 0f, 0f), owner: 0);
        var north = f.Level.CapturePoint("North", new Vector3(0f, 0f, 25f), owner: -1);
        var south = f.Level.CapturePoint("South", new Vector3(0f, 0f, -25f), owner: -1);
        var red = f.Level.CapturePoint("Red Base", new Vector3(55f, 0f, 0f), owner: 1);
        LevelBuilder.Chain(blue, north, red);
        LevelBuilder.Chain(blue, south, red);
        foreach (float z in new[] { 25f, -25f })
        {
            foreach (float x in new[] { -14f, 14f })
            {
                f.Wall(new Vector3(x, 0.6f, z), new Vector3(1f, 1.2f, 6f));
                float side = MathF.Sign(x);
                f.Cover(new Vector3(x - side * 1.4f, 0f, z - 1.5f), new Vector3(side, 0f, 0f), CoverPoint.Type.Crouch);
                f.Cover(new Vector3(x - side * 1.4f, 0f, z + 1.5f), new Vector3(side, 0f, 0f), CoverPoint.Type.Crouch);
                f.Cover(new Vector3(x + side * 1.4f, 0f, z), new Vector3(-side, 0f, 0f), CoverPoint.Type.Crouch);
            }
        }
        f.BuildNavigation();

        var captures = new List<string>();
        CapturePoint.FlagsHeldChanged += (b, r, _) => captures.Add($"{Clock.Time:F2} {b:+#;-#;0} {r:+#;-#;0}");
        using var log = new LogCapture();
        f.StartMatch(BOTS_PER_TEAM, BOTS_PER_TEAM, wavePeriod: 10f);
        float start = Clock.Time;

        var kills = new List<string>();
        var alive = new Dictionary<Actor, bool>();
        while (Clock.Time - start < BATTLE_TIME)
        {
            f.Host.Step();
            foreach (var actor in f.Registry.actors!)
            {
                bool wasAlive = alive.TryGetValue(actor, out var a) && a;
                if (wasAlive && actor.dead) kills.Add($"{Clock.Time - start:F2} {actor.id}");
                alive[actor] = !actor.dead;
            }
        }
        var problems = log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => $"{e.Level}: {e.Text}").ToList();
        return new Outcome(kills, captures, problems);
    }

    [Fact]
    public void ASeededTenAgainstTenBattleRunsFiveMinutesCleanlyWithKillsAndCapturesAndReplaysExactly()
    {
        var first = Battle(seed: 7);
        Assert.Empty(first.Problems);
        Assert.True(first.Kills.Count >= 10, $"only {first.Kills.Count} kills");
        // The starting owners are counted once; every later line is a point changing hands.
        Assert.True(first.Captures.Count > 4, string.Join("; ", first.Captures));

        var again = Battle(seed: 7);
        Assert.Equal(first.Kills, again.Kills);
        Assert.Equal(first.Captures, again.Captures);
    }
}
