namespace Game.Battle;

public partial class ActorManager
{
    /// <summary>The first wave of a match runs this long after its start.</summary>
    public const float FIRST_WAVE_DELAY = 1f;

    /// <summary>The shortest wave period.</summary>
    public const float MIN_WAVE_PERIOD = 0.1f;

    [NonSerialized] private double waveClockStart;

    /// <summary>
    /// Offline, the repeating wave of the match: 1 s after its start, then every wave period.
    /// Online no wave runs; every respawn comes from the server.
    /// </summary>
    public void StartWaves()
    {
        waveClockStart = Clock.TimeAsDouble;
        // A match started again on the same scene must not run two wave clocks.
        CancelCall(nameof(SpawnWave));
        // A period set to 0 after creation would make the call one-shot and end the waves.
        if (!BattleServer.isnetwork) CallRepeating(nameof(SpawnWave), FIRST_WAVE_DELAY, MathF.Max(MIN_WAVE_PERIOD, spawnTime));
    }

    /// <summary>A soldier may return once it has been dead for strictly more than 6 s.</summary>
    public static bool DeadLongEnough(float deathTimestamp, float now) => deathTimestamp + MIN_DEAD_TIME < now;

    /// <summary>The same rule on match times in whole milliseconds.</summary>
    public static bool DeadLongEnough(long deathMilliseconds, long nowMilliseconds) =>
        deathMilliseconds + (long)(MIN_DEAD_TIME * 1000f) < nowMilliseconds;

    /// <summary>
    /// Game time as whole milliseconds since the waves started. Frames add a float step to the
    /// clock, so the frame of a wave 16 s after the start reads a little more than 16 s later: on
    /// raw times a soldier dead for exactly 6 s would count as dead for longer. Frame times lie a
    /// third of a millisecond or more from a rounding edge, far more than that error; death times
    /// are kept in double, as a float of absolute time is off by up to a millisecond after 4.5 hours.
    /// </summary>
    public long MatchMilliseconds(double time) => (long)Math.Round((time - waveClockStart) * 1000.0);

    /// <summary>One respawn wave: every soldier dead long enough returns where its controller chooses.</summary>
    public void SpawnWave()
    {
        if (actors == null) return;
        long now = MatchMilliseconds(Clock.TimeAsDouble);
        var due = new List<Actor>();
        foreach (var actor in actors)
        {
            if (actor.Exists() && actor.dead && DeadLongEnough(MatchMilliseconds(actor.deathTimestamp), now)) due.Add(actor);
        }
        SpawnActorList(due);
    }

    /// <summary>
    /// Spawns the given dead soldiers at the points their controllers choose (a soldier whose
    /// controller chooses none stays dead for this wave) and splits the bots arriving at each point
    /// into squads. Returns those squads, point by point in level order.
    /// </summary>
    public List<SquadFormation.Plan<Actor>> SpawnActorList(List<Actor> actorsToSpawn)
    {
        var groups = new Dictionary<SpawnPoint, List<Actor>>();
        foreach (var actor in actorsToSpawn)
        {
            var point = actor.controller != null ? actor.controller.SelectedSpawnPoint() : null;
            if (!point.Exists()) continue;
            actor.SpawnAt(point.GetSpawnPosition());
            if (!groups.TryGetValue(point, out var group)) groups[point] = group = new List<Actor>();
            group.Add(actor);
        }

        var squads = new List<SquadFormation.Plan<Actor>>();
        foreach (var point in spawnPoints)
        {
            if (!point.Exists()) continue;
            var bots = groups.TryGetValue(point, out var group) ? group.Where(IsBot) : Enumerable.Empty<Actor>();
            int maxSquadSize = point.maxSquadSize;
            squads.AddRange(SquadFormation.Split(bots, () => SquadFormation.DrawSize(maxSquadSize)));
        }
        Squad.FromSpawnGroups(squads);
        return squads;
    }

    /// <summary>Driven by a bot: neither the local player nor a remote player, who never join squads.</summary>
    private static bool IsBot(Actor actor) => actor.aiControlled && !actor.isRemote;
}
