/*
 * Checks how ActorManager chooses spawn points: at random by owner and front line, by distance,
 * and by an index from the server. Chain lays out the points and starts the match, and Draws
 * repeats a random query to collect the names it can return. The server tests respawn a dead
 * soldier and work out the chosen point from where it ends up.
 */
namespace Game.Tests.Battle.Registry;

public sealed class SpawnPointQueryTests
{
    /// <summary>
    /// Blue base, then a chain of capture points: C1 (blue, behind the lines), C2 (blue, facing
    /// red), C3 (red), C4 (neutral, away from the chain).
    /// </summary>
    private static Dictionary<string, SpawnPoint> Chain(RegistryFixture f)
    {
        var points = new Dictionary<string, SpawnPoint>
        {
            ["Base"] = f.Level.SpawnPoint("Base", new Vector3(-90f, 0f, 0f), owner: 0),
            ["C1"] = f.Level.CapturePoint("C1", new Vector3(-60f, 0f, 0f), owner: 0),
            ["C2"] = f.Level.CapturePoint("C2", new Vector3(-30f, 0f, 0f), owner: 0),
            ["C3"] = f.Level.CapturePoint("C3", new Vector3(0f, 0f, 0f), owner: 1),
            ["C4"] = f.Level.CapturePoint("C4", new Vector3(30f, 0f, 80f), owner: -1),
        };
        // Only these three are linked, so Base and C4 have no neighbours. The match starts after
        // the points and links exist.
        LevelBuilder.Chain(points["C1"], points["C2"], points["C3"]);
        f.StartMatch();
        return points;
    }

    /// <summary>
    /// Collects the distinct results of a random query, with "none" standing for null. With at most
    /// three candidates, 200 draws leave practically no chance of missing one.
    /// </summary>
    private static HashSet<string> Draws(Func<SpawnPoint?> query)
    {
        var names = new HashSet<string>();
        for (int i = 0; i < 200; i++) names.Add(query()?.Owner.Name ?? "none");
        return names;
    }

    [Fact]
    public void QueriesPickAmongThePointsOfTheirKind()
    {
        using var f = new RegistryFixture();
        Chain(f);

        Assert.Equal(new[] { "Base", "C1", "C2" }, Draws(() => ActorManager.RandomSpawnPointForTeam(0)).Order());
        // C1 is left out because its only neighbour, C2, is blue as well, while C2 touches the red
        // C3. Base counts as front line although it is linked to nothing.
        Assert.Equal(new[] { "Base", "C2" }, Draws(() => ActorManager.RandomFrontlineSpawnPointForTeam(0)).Order());
        // Neutral points count as enemy ones here, hence C4.
        Assert.Equal(new[] { "C3", "C4" }, Draws(() => ActorManager.RandomEnemySpawnPoint(0)).Order());
        Assert.Equal(new[] { "C3" }, Draws(() => ActorManager.RandomFrontlineSpawnPointForTeam(1)));
        Assert.True(ActorManager.HasSpawnPoint(-1));
    }

    [Fact]
    public void TeamHoldingOnlySafePointsStillGetsAFrontlinePoint()
    {
        using var f = new RegistryFixture();
        var a = f.Level.CapturePoint("A", new Vector3(-30f, 0f, 0f), owner: 1);
        var b = f.Level.CapturePoint("B", new Vector3(30f, 0f, 0f), owner: 1);
        // The two points see only each other, and both are red, so neither is on the front line
        // and the query falls back to all the team's points.
        LevelBuilder.Link(a, b);
        f.StartMatch();

        Assert.Equal(new[] { "A", "B" }, Draws(() => ActorManager.RandomFrontlineSpawnPointForTeam(1)).Order());
        Assert.Equal(new[] { "none" }, Draws(() => ActorManager.RandomSpawnPointForTeam(0)));
        Assert.False(ActorManager.HasSpawnPoint(0));
    }

    /// <summary>
    /// At x -45 both C1 and C2 are 15 m away. The point at -1000 shows that distance has no upper
    /// limit.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, "C3")]
    [InlineData(-45f, 0f, "C1")] // equally far from C1 and C2: the earlier point
    [InlineData(-1000f, 0f, "Base")]
    public void ClosestPointWinsAndTheEarlierOneOnATie(float x, float z, string expected)
    {
        using var f = new RegistryFixture();
        Chain(f);
        Assert.Equal(expected, ActorManager.ClosestSpawnPoint(new Vector3(x, 0f, z))!.Owner.Name);
    }

    [Theory]
    // team, server index -> the point chosen, counting only the points the team owns
    [InlineData(0, 7, "C1")]   // 7 mod 3 = 1
    [InlineData(0, -1, "C2")]  // a negative index wraps instead of failing
    [InlineData(0, -7, "C2")]
    [InlineData(1, 5, "C3")]
    public void ServerRespawnPicksByIndexAmongTheTeamsPoints(int team, int index, string expected)
    {
        using var f = new RegistryFixture();
        var points = Chain(f);
        // The soldier comes dead from the fixture, which the respawn needs, since it leaves the
        // living alone.
        var (soldier, _) = f.Soldier(team);

        f.Registry.SyncRespawnPlayer(soldier, 100, index);

        Assert.False(soldier.dead);
        // The soldier lands at a random offset from the point, so only the distance is checked.
        // The points are at least 30 m apart.
        Assert.True(Vector3.Distance(points[expected].Transform.Position, soldier.Position()) <= SpawnPoint.RANDOM_SPAWN_RADIUS + 1e-3f);
    }

    [Fact]
    public void ServerRespawnOfATeamWithoutPointsCountsEveryPointAndIgnoresTheLiving()
    {
        using var f = new RegistryFixture();
        f.Level.SpawnPoint("A", new Vector3(-30f, 0f, 0f), owner: 1);
        var b = f.Level.SpawnPoint("B", new Vector3(30f, 0f, 0f), owner: 1);
        f.StartMatch();
        var (soldier, _) = f.Soldier(team: 0);

        // Blue owns nothing, so the index runs over both red points: -3 wraps to 1, which is B.
        f.Registry.SyncRespawnPlayer(soldier, 100, -3);
        Assert.True(Vector3.Distance(b.Transform.Position, soldier.Position()) <= SpawnPoint.RANDOM_SPAWN_RADIUS + 1e-3f);

        // Index 0 would pick A, so finding the soldier still at B shows that the call did nothing
        // to a living one.
        f.Registry.SyncRespawnPlayer(soldier, 100, 0);
        Assert.True(Vector3.Distance(b.Transform.Position, soldier.Position()) <= SpawnPoint.RANDOM_SPAWN_RADIUS + 1e-3f);
    }
}
