/*
 * Checks the reinforcement waves: when they run, which dead soldiers they bring back and how
 * arriving bots form squads. The fixture starts the match, and each test then gives the drivers a
 * spawn point, since a soldier without one stays dead. Timing tests step the host and note when a
 * soldier is alive again. Two waits are at work: a soldier must be dead for strictly more than 6
 * s, and new bots wait longer before their first arrival.
 */
namespace Game.Tests.Battle.Registry;

public sealed class WaveTests
{
    [Fact]
    public void WavesRunOneSecondAfterTheStartAndThenEveryPeriodAndTheFirstBotsArriveWithTheThird()
    {
        using var f = new RegistryFixture();
        var blueA = f.Level.SpawnPoint("Blue A", new Vector3(-60f, 0f, -20f), owner: 0);
        var blueB = f.Level.SpawnPoint("Blue B", new Vector3(-60f, 0f, 20f), owner: 0);
        var red = f.Level.SpawnPoint("Red", new Vector3(60f, 0f, 0f), owner: 1);
        f.Level.CapturePoint("Neutral", Vector3.Zero, owner: -1);
        // The match starts well after time zero, so the waves must count from the start of the
        // match and not from the clock's origin.
        f.RunTo(10f);

        float start = Clock.Time;
        f.StartMatch(blueBots: 1, redBots: 1, wavePeriod: 10f);
        var bots = f.Bots().ToList();
        Assert.Equal(new[] { 0, 1 }, bots.Select(b => b.Actor.team));
        foreach (var (actor, driver) in bots) driver.spawnPoint = ActorManager.RandomSpawnPointForTeam(actor.team);

        // A soldier dead long since shows each wave: it returns with it and is killed again at once.
        var (sentinel, sentinelDriver) = f.Soldier(team: 0);
        sentinelDriver.spawnPoint = blueA;
        var returns = new List<float>();
        while (Clock.Time < start + 25f)
        {
            f.Host.Step();
            if (sentinel.dead) continue;
            returns.Add(Clock.Time - start);
            // Killed at once, the sentinel has been dead for almost 10 s when the next wave runs,
            // which is more than the 6 s it needs, so it misses none.
            sentinel.Die(Vector3.Zero);
            if (returns.Count < 3) Assert.All(bots, b => Assert.True(b.Actor.dead));
        }
        // The bots wait 10 s and then more than 6 s, so the wave at 11 s is too early for them and
        // the one at 21 s is the first to bring them.
        Assert.Equal(new[] { 1f, 11f, 21f }, returns, new ToleranceComparer(0.02f));

        foreach (var (actor, _) in bots)
        {
            Assert.False(actor.dead);
            var owned = actor.team == 0 ? new[] { blueA, blueB } : new[] { red };
            Assert.Contains(owned, p => Vector3.Distance(p.Transform.Position, actor.Position()) <= SpawnPoint.RANDOM_SPAWN_RADIUS + 1e-3f);
        }
    }

    [Fact]
    public void SoldierDeadAtThirtySecondsIsLeftByTheWaveAtThirtySixAndTakenByTheNext()
    {
        // Half-second frames keep every time exact.
        using var f = new RegistryFixture(frameSeconds: 0.5f);
        var blue = f.Level.SpawnPoint("Blue", new Vector3(-20f, 0f, 0f), owner: 0);
        // With a period of one frame a wave runs in every frame, so only the time spent dead
        // decides the return.
        f.StartMatch(wavePeriod: 0.5f);
        var (soldier, driver) = f.AliveSoldier(team: 0, blue.Transform.Position);
        driver.spawnPoint = blue;

        f.RunTo(30f);
        soldier.Die(Vector3.Zero);
        Assert.Equal(30f, soldier.deathTimestamp);

        // At 36 s the soldier has been dead for exactly 6 s, which is not yet enough; the wave
        // half a second later takes it.
        f.RunTo(36f);
        Assert.True(soldier.dead);
        f.RunTo(36.5f);
        Assert.False(soldier.dead);
    }

    [Fact]
    public void HoursIntoAProcessASoldierDeadExactlySixSecondsIsStillLeftByThatWave()
    {
        // Long frames bring the clock past 4.5 hours quickly; a wave runs in every frame.
        const float frame = 0.1f;
        using var f = new RegistryFixture(frameSeconds: frame);
        var blue = f.Level.SpawnPoint("Blue", new Vector3(-20f, 0f, 0f), owner: 0);
        // Above 16384 s neighbouring floats are about 2 ms apart, so a time stored as a float can
        // be off by almost 1 ms.
        f.RunTo(16400f);
        f.StartMatch(wavePeriod: frame);
        var (soldier, driver) = f.AliveSoldier(team: 0, blue.Transform.Position);
        driver.spawnPoint = blue;

        // A frame whose time a float rounds down by more than half a millisecond.
        while ((double)(float)Clock.TimeAsDouble > Clock.TimeAsDouble - 0.0006) f.Host.Step();
        // Kept as a double. A death time rounded down would make exactly 6 s look like slightly
        // more, and the soldier would return one wave early.
        double died = Clock.TimeAsDouble;
        soldier.Die(Vector3.Zero);

        while (soldier.dead && Clock.TimeAsDouble < died + 7.0) f.Host.Step();

        Assert.False(soldier.dead);
        // The lower limit lies half a frame past 6 s, so it shuts out the wave at exactly 6 s and
        // admits the next one at about 6.1 s.
        Assert.InRange(Clock.TimeAsDouble - died, 6.0 + frame / 2, 6.0 + 2.5 * frame);
    }

    /// <summary>
    /// A new bot waits max(period, 10) s and then strictly more than 6 s: the first wave after that
    /// brings it, whichever frame the match started on.
    /// </summary>
    [Theory]
    [InlineData(1f, 17f)]
    [InlineData(3f, 19f)]
    [InlineData(5f, 21f)]
    [InlineData(15f, 31f)]
    public void TheFirstBotsArriveWithTheFirstWaveStrictlyAfterTheirWaitAtAnyStartTime(float period, float arrival)
    {
        // Each start frame gives the times a different float rounding. Period 3 is the sharpest
        // case: its waves run at 1, 4, 7, 10, 13, 16 and 19 s, and the one at 16 s falls exactly
        // on the wait of 10 + 6 s and must not bring the bot.
        for (int startFrame = 0; startFrame < 30; startFrame++)
        {
            using var f = new RegistryFixture();
            f.Level.SpawnPoint("Red", new Vector3(60f, 0f, 0f), owner: 1);
            f.RunTo(5f + startFrame / 30f);
            float start = Clock.Time;
            f.StartMatch(redBots: 1, wavePeriod: period);
            var (bot, driver) = f.Bots().Single();
            // Set after the start, because the bot does not exist before it.
            driver.spawnPoint = ActorManager.RandomSpawnPointForTeam(1);

            while (bot.dead && Clock.Time < start + arrival + 1f) f.Host.Step();

            Assert.False(bot.dead);
            Assert.True(MathF.Abs(Clock.Time - start - arrival) < 0.02f,
                $"match started at {start:0.000} s: the bot arrived {Clock.Time - start:0.000} s after the start, not {arrival} s");
        }
    }

    /// <summary>
    /// Exactly 6 s is not enough, while a ten-thousandth of a second more is.
    /// </summary>
    [Theory]
    [InlineData(30f, 36f, false)]
    [InlineData(30f, 36.0001f, true)]
    [InlineData(30f, 36.5f, true)]
    [InlineData(30f, 33f, false)]
    public void DeadLongEnoughMeansStrictlyMoreThanSixSeconds(float death, float now, bool due)
    {
        Assert.Equal(due, ActorManager.DeadLongEnough(death, now));
    }

    [Fact]
    public void OnlineNoWaveRuns()
    {
        using var f = new RegistryFixture();
        var blue = f.Level.SpawnPoint("Blue", Vector3.Zero, owner: 0);
        // Set before the match starts, as that is when the first wave would be scheduled.
        BattleServer.isnetwork = true;
        f.StartMatch(blueBots: 1);
        var (bot, driver) = f.Bots().Single();
        driver.spawnPoint = blue;
        // Offline the bot would arrive 21 s after the start, so 40 s is ample time to show that no
        // wave brings it.
        f.RunTo(40f);
        Assert.False(f.Registry.IsCallPending(nameof(ActorManager.SpawnWave)));
        Assert.True(bot.dead);
    }

    [Fact]
    public void SoldiersArrivingTogetherFormSquadsOfBotsOnlyAndTheOthersStayDead()
    {
        using var f = new RegistryFixture();
        var blue = f.Level.SpawnPoint("Blue", new Vector3(-20f, 0f, 0f), owner: 0);
        f.StartMatch(blueBots: 4);
        var bots = f.Bots().ToList();
        // The fourth bot gets no spawn point and so has to stay dead.
        foreach (var (_, driver) in bots.Take(3)) driver.spawnPoint = blue;
        var (player, playerDriver) = f.Soldier(team: 0);
        // A soldier not driven by the AI is brought to life with the others but must not appear in
        // a squad.
        player.aiControlled = false;
        playerDriver.spawnPoint = blue;

        // Called directly instead of through a wave, so nobody has to wait out the time spent
        // dead.
        var squads = f.Registry.SpawnActorList(f.Registry.actors!.ToList());

        Assert.True(bots[3].Actor.dead);
        Assert.False(player.dead);
        Assert.Equal(bots.Take(3).Select(b => b.Actor), squads.SelectMany(s => s.Members));
        // A squad of one is allowed, as the last squad takes the remainder: three bots with a
        // drawn size of 2 split into 2 and 1.
        Assert.All(squads, s => Assert.InRange(s.Members.Count, 1, blue.maxSquadSize));
        Assert.Equal(squads.Select((_, i) => 0.3f * i), squads.Select(s => s.TimeUntilReady), new ToleranceComparer(1e-4f));
    }

    /// <summary>
    /// Compares floats within a tolerance, so that frame lengths and rounding do not fail a time
    /// that is right.
    /// </summary>
    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) < tolerance;
        /// <summary>
        /// Values within the tolerance count as equal and must share a hash code, which only a
        /// constant guarantees.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
