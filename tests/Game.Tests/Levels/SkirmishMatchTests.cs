using System.Reflection;
using Skirmish;

namespace Game.Tests.Levels;

public sealed class SkirmishMatchTests
{
    private const int BOTS = 20;
    private const float CAP = 300f;

    private static SkirmishResult Play(int seed)
    {
        LevelNavigationCache.Folder = LevelTestKit.SharedCacheFolder;
        var settings = new SkirmishSettings { Bots = BOTS, Seed = seed, MaxSeconds = CAP, Quiet = true };
        using var match = new SkirmishMatch(settings);
        return match.Run();
    }

    /// <summary>
    /// Twenty bots on the default level for five minutes: every soldier enters with a wave (the
    /// first wave that may take them, 21 s in, brings all twenty), every death scores a point for
    /// the other side, the kill feed names the killers, a point changes hands, nothing is logged as
    /// an error; and the same seed plays the same match again.
    /// </summary>
    [Fact]
    public void ASeededShortSkirmishFightsInWavesAndPlaysTheSameTwice()
    {
        var first = Play(seed: 9);

        Assert.Empty(first.Errors);
        Assert.Equal(SkirmishEnd.Cap, first.End);
        Assert.Equal(CAP, first.GameSeconds, 0);

        var firstWave = first.Spawns[0];
        Assert.Equal(ActorManager.FIRST_WAVE_DELAY + 2 * SkirmishSettings.DEFAULT_RESPAWN_SECONDS, firstWave.Time, 1);
        Assert.Equal(BOTS, firstWave.Count);
        Assert.True(first.Spawns.Count >= 5, $"only {first.Spawns.Count} waves brought soldiers");
        Assert.All(first.Spawns, s =>
        {
            float sinceWave = (s.Time - ActorManager.FIRST_WAVE_DELAY) % SkirmishSettings.DEFAULT_RESPAWN_SECONDS;
            Assert.True(sinceWave < 1.5f / 30f, $"soldiers entered at {s.Time:0.000} s, between waves");
        });

        Assert.True(first.RedDeaths + first.BlueDeaths >= 5, $"only {first.RedDeaths + first.BlueDeaths} deaths");
        Assert.Equal(first.RedDeaths, first.BlueScore);
        Assert.Equal(first.BlueDeaths, first.RedScore);
        Assert.True(first.BlueKills + first.RedKills >= 5, $"only {first.BlueKills + first.RedKills} kills in the feed");
        Assert.All(first.Kills, k => Assert.True(k.KillerTeam is 0 or 1 && k.VictimTeam is 0 or 1, $"\"{k.Text}\" names no soldier of the match"));

        Assert.NotEmpty(first.Captures);
        Assert.All(first.Captures, c => Assert.NotEqual(c.From, c.To));

        var again = Play(seed: 9);
        Assert.Equal(first.ResultLine, again.ResultLine);
        Assert.Equal(first.Kills.Select(k => $"{k.Time:0.000} {k.Text}"), again.Kills.Select(k => $"{k.Time:0.000} {k.Text}"));
        Assert.Equal(first.Captures, again.Captures);
    }

    /// <summary>The kill feed keeps four lines; a frame with more deaths than that still counts every kill.</summary>
    [Fact]
    public void EveryKillOfAFrameWithMoreDeathsThanTheKillFeedShowsIsCounted()
    {
        LevelNavigationCache.Folder = LevelTestKit.SharedCacheFolder;
        using var match = new SkirmishMatch(new SkirmishSettings { Bots = BOTS, Seed = 5, MaxSeconds = 120f, Quiet = true });
        while (!match.IsOver && (match.Status.BlueAlive < 3 || match.Status.RedAlive < 6)) match.Step();
        Assert.False(match.IsOver);
        var before = match.Result();
        var blue = ActorManager.AliveActorsOnTeam(0).Take(2).ToList();
        var reds = ActorManager.AliveActorsOnTeam(1).Take(6).ToList();
        var (killer, friend) = (blue[0], blue[1]);
        string killed = multiLangConst.GetValue(OverlayUi.KILLED_KEY);

        foreach (var victim in reds.Append(friend))
            victim.Damage(10000f, 0f, true, victim.CenterPosition(), Vector3.UnitZ, Vector3.Zero, killer, 0);
        match.Step();

        var after = match.Result();
        Assert.Subset(after.Kills.Skip(before.Kills.Count).Select(k => k.Text).ToHashSet(),
            reds.Append(friend).Select(v => killer.id + killed + v.id).ToHashSet());
        Assert.True(after.BlueKills - before.BlueKills >= reds.Count, $"{after.BlueKills - before.BlueKills} blue kills counted");
        Assert.True(after.TeamKills - before.TeamKills >= 1);
        Assert.Contains($"kills blue {after.BlueKills} red {after.RedKills} own side {after.TeamKills}", after.ResultLine);
    }

    /// <summary>
    /// Four soldiers sent each into another of the level's four kill zones, a jeep into one and a
    /// quad bike into another: the match's result counts them all, and its line says so in the
    /// words the sweep reads back.
    /// </summary>
    [Fact]
    public void TheResultCountsWhatEveryKillZoneOfTheLevelKilled()
    {
        LevelNavigationCache.Folder = LevelTestKit.SharedCacheFolder;
        using var match = new SkirmishMatch(new SkirmishSettings { Map = LevelBakeFixture.LEVEL, Bots = 4, Seed = 2, MaxSeconds = 120f, Quiet = true });
        while (!match.IsOver && match.Status.BlueAlive + match.Status.RedAlive < 4) match.Step();
        Assert.False(match.IsOver);
        var zones = World.FindAll<Death>();
        Assert.Equal(4, zones.Length);
        var soldiers = ActorManager.AliveActorsOnTeam(0).Concat(ActorManager.AliveActorsOnTeam(1)).ToList();
        var vehicles = ActorManager.instance!.vehicles;
        var jeep = vehicles.First(v => v.Owner.Name == "Jeep");
        var quad = vehicles.First(v => v.Owner.Name == "Quad Bike");

        for (int i = 0; i < zones.Length; i++) Move(soldiers[i].rigidbody, soldiers[i].Transform, zones[i].Transform.Position);
        Move(jeep.rigidbody, jeep.Transform, zones[0].Transform.Position + new Vector3(0f, 30f, 0f));
        Move(quad.rigidbody, quad.Transform, zones[1].Transform.Position + new Vector3(0f, 30f, 0f));
        for (int frame = 0; frame < 30 && !match.IsOver; frame++) match.Step();

        Assert.All(soldiers, s => Assert.True(s.dead, $"{s.id} lives on in a kill zone"));
        Assert.All(zones, z => Assert.Equal(1, z.soldiersKilled));
        var result = match.Result();
        var expected = new SkirmishEdgeLosses(4, [new SkirmishVehicleLoss("Jeep", 1), new SkirmishVehicleLoss("Quad Bike", 1)]);
        Assert.Equal(expected.Soldiers, result.Edge.Soldiers);
        Assert.Equal(expected.Vehicles, result.Edge.Vehicles);
        Assert.EndsWith(" | edge soldiers 4 vehicles 2 (Jeep 1, Quad Bike 1)", result.ResultLine, StringComparison.Ordinal);
        Assert.True(SkirmishEdgeLosses.TryFind(result.ResultLine, out var read));
        Assert.Equal(expected.Text, read.Text);
    }

    /// <summary>Puts a body somewhere else at once, its rigid body with it.</summary>
    private static void Move(RigidBody? body, Transform transform, Vector3 to)
    {
        if (body != null) body.Position = to;
        else transform.Position = to;
    }

    [Fact]
    public void TheRunIsOfflineAndStartsFromNoStoredPresets()
    {
        LevelNavigationCache.Folder = LevelTestKit.SharedCacheFolder;
        using var match = new SkirmishMatch(new SkirmishSettings { Bots = 4, Seed = 3, MaxSeconds = 30f, Map = "Armor Field" });
        Assert.False(BattleServer.SelectedNetworkMode);
        Assert.False(BattleServer.isnetwork);
        Assert.Equal(NetworkReachability.None, Device.Reachability);
        Assert.IsType<FakeHttpTransport>(Http.Module.Transport);
        Assert.Equal("Armor Field", Scenes.Active.Name);
        Assert.Equal((2, 2), (ActorManager.instance!.team0Bots, ActorManager.instance.team1Bots));
        Assert.Equal(SkirmishSettings.DEFAULT_VICTORY_POINTS, GameManager.instance!.victoryPoints);

        var result = match.Run();
        Assert.Equal(-1, result.Winner);
        Assert.StartsWith("No winner", result.ResultLine, StringComparison.Ordinal);
        Assert.Empty(result.Errors);
    }

    /// <summary>
    /// A match that cannot be made (no level of that name) leaves no vehicle watch listening to
    /// the class-wide events of rounds and vehicle deaths, which no new host resets, and a match
    /// that was made lets go of its watch when disposed.
    /// </summary>
    [Fact]
    public void AMatchThatCannotBeMadeOrIsDisposedLeavesNoListenerOfClassWideEventsBehind()
    {
        int before = WatchesListening();

        Assert.Throws<ArgumentException>(() => new SkirmishMatch(new SkirmishSettings { Map = "Nowhere", Quiet = true }));
        Assert.Equal(before, WatchesListening());

        LevelNavigationCache.Folder = LevelTestKit.SharedCacheFolder;
        using (new SkirmishMatch(new SkirmishSettings { Map = LevelBakeFixture.LEVEL, Bots = 2, Seed = 1, MaxSeconds = 5f, Quiet = true }))
        {
            Assert.Equal(before + 2, WatchesListening());
        }
        Assert.Equal(before, WatchesListening());
    }

    /// <summary>How many handlers of vehicle watches the class-wide events of rounds and vehicle deaths hold.</summary>
    private static int WatchesListening()
    {
        int count = 0;
        foreach (var (type, name) in new[] { (typeof(Projectile), nameof(Projectile.Resolved)), (typeof(Vehicle), nameof(Vehicle.HealthLost)) })
        {
            var field = type.GetField(name, BindingFlags.Static | BindingFlags.NonPublic);
            Assert.NotNull(field);
            if (field.GetValue(null) is Delegate handlers) count += handlers.GetInvocationList().Count(h => h.Target is SkirmishVehicleWatch);
        }
        return count;
    }

    /// <summary>
    /// A match built and disposed unplayed: its fetches fail for want of a network while the host
    /// ends, and collecting them must raise no unobserved task exception (a later test would fail on it).
    /// </summary>
    [Fact]
    public void AMatchDisposedUnplayedLeavesNoFailedFetchUnobserved()
    {
        var unobserved = new System.Collections.Concurrent.ConcurrentQueue<string>();
        void OnUnobserved(object? sender, UnobservedTaskExceptionEventArgs args)
        {
            foreach (var e in args.Exception.InnerExceptions) unobserved.Enqueue(e.Message);
        }
        TaskScheduler.UnobservedTaskException += OnUnobserved;
        try
        {
            BuildAndDispose();
            for (int i = 0; i < 3; i++)
            {
                GC.Collect();
                GC.WaitForPendingFinalizers();
            }
            Assert.DoesNotContain("No network connection", unobserved);
        }
        finally
        {
            TaskScheduler.UnobservedTaskException -= OnUnobserved;
        }
    }

    // Kept out of the caller's frame so that the match's host and its fetches are unreachable once it returns.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void BuildAndDispose()
    {
        LevelNavigationCache.Folder = LevelTestKit.SharedCacheFolder;
        using (var match = new SkirmishMatch(new SkirmishSettings { Map = LevelBakeFixture.LEVEL, Bots = 2, Seed = 1, MaxSeconds = 5f, Quiet = true }))
        {
            Assert.NotEqual(0, Http.Module.InFlight);
        }
        // The game's class-wide state lets go of the match's objects when the next run starts.
        using (new Host())
        {
        }
    }
}
