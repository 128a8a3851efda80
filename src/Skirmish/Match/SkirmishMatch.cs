using System.Diagnostics;

namespace Skirmish;

/// <summary>
/// One offline skirmish, headless, from the level load to the end of the match, as a person would
/// start it from the set-up menu and then leave the phone on the loadout screen. It runs on its
/// own host with a fake HTTP transport and no network, so that it is offline and the same seed
/// plays the same match. It watches the match as the battle screen shows it: the score bar, the
/// flags, the soldiers alive, and every death with its killer (the kill feed shows only the last
/// four lines, fewer than a busy frame can bring). The skirmish program, the tests and the
/// benchmark share it.
/// </summary>
public sealed class SkirmishMatch : IDisposable
{
    /// <summary>How many error lines a result keeps.</summary>
    public const int KEPT_ERRORS = RunLog.KEPT_LINES;

    private readonly Stopwatch wall = new();
    private readonly List<SkirmishSpawn> spawns = new();
    private readonly List<SkirmishCapture> captures = new();
    private readonly List<SkirmishKill> kills = new();
    private readonly Dictionary<int, bool> aliveById = new();
    private readonly RunLog log;

    // It listens to class-wide events that no new host resets: made with the match's host, and let
    // go of with the match, one that cannot start included.
    private readonly SkirmishVehicleWatch vehicleWatch;
    private CapturePoint[] points = Array.Empty<CapturePoint>();
    private int[] owners = Array.Empty<int>();
    private int blueKills, redKills, teamKills;
    private int blueDeaths, redDeaths;
    private int frames;
    private float startTime;
    private double loadSeconds;
    private SkirmishResult? result;

    // A first-time player's phone: no stored presets, choices or progress change the match.
    private readonly FreshProfile profile;

    /// <summary>
    /// A match on a fresh profile; <paramref name="dataFolder"/> keeps only the levels' navigation.
    /// The host gets no data folder: it makes one of its own and removes it when disposed. Its log
    /// goes on from <paramref name="checks"/>, the checks before the run.
    /// </summary>
    public SkirmishMatch(SkirmishSettings settings, string? dataFolder = null, CheckedFiles? checks = null)
    {
        if (BuiltInLevels.Find(settings.Map) is not { } level) throw new ArgumentException($"No level named \"{settings.Map}\".", nameof(settings));
        Settings = settings with { Map = level.Name };
        profile = new FreshProfile(dataFolder);
        try
        {
            Host = new Host(new HostOptions
            {
                Seed = settings.Seed,
                Realtime = settings.Realtime,
                Workers = settings.Workers,
                // The game-data document shipped beside the program.
                ReadOnlyDataPath = Directory.Exists(GameDataDocument.ShippedFolder) ? GameDataDocument.ShippedFolder : null,
            });
            log = new RunLog(checks);
            vehicleWatch = new SkirmishVehicleWatch();
            GoOffline();
            StartLevel();
        }
        catch
        {
            // A match that cannot start leaves nothing behind: no listener, no host, no cache folder set.
            Dispose();
            throw;
        }
    }

    public SkirmishSettings Settings { get; }

    public Host Host { get; }

    /// <summary>A soldier was killed by another, as the kill feed words it.</summary>
    public event Action<SkirmishKill>? Killed;

    /// <summary>A capture point changed hands.</summary>
    public event Action<SkirmishCapture>? Captured;

    /// <summary>True once the match has ended or the cap was reached.</summary>
    public bool IsOver => result != null;

    /// <summary>Game seconds since the match started.</summary>
    public float Elapsed => Clock.Time - startTime;

    public int Frames => frames;

    /// <summary>Wall seconds the level took to load, a navigation bake included.</summary>
    public double LoadSeconds => loadSeconds;

    /// <summary>The level's navigation was baked by this load; otherwise it came from the level cache.</summary>
    public bool NavigationBaked { get; private set; }

    public SkirmishStatus Status
    {
        get
        {
            var bar = ScoreUi.instance;
            int blueFlags = 0, redFlags = 0, neutral = 0;
            foreach (var point in points)
            {
                if (!point.Exists()) continue;
                if (point.owner == 0) blueFlags++;
                else if (point.owner == 1) redFlags++;
                else neutral++;
            }
            var registry = ActorManager.instance;
            int blueAlive = 0, redAlive = 0;
            if (registry.Exists())
            {
                blueAlive = ActorManager.AliveActorsOnTeam(0).Count;
                redAlive = ActorManager.AliveActorsOnTeam(1).Count;
            }
            return new SkirmishStatus(Elapsed, bar.Exists() ? bar.blueScore : 0, bar.Exists() ? bar.redScore : 0,
                blueFlags, redFlags, neutral, blueAlive, redAlive);
        }
    }

    /// <summary>Runs frames until the match is over; calls back after each frame when asked to.</summary>
    public SkirmishResult Run(Action<SkirmishMatch>? afterFrame = null)
    {
        while (!IsOver)
        {
            Step();
            afterFrame?.Invoke(this);
        }
        return result!;
    }

    /// <summary>One frame of the match, then what it showed; nothing once the match is over.</summary>
    public void Step()
    {
        if (IsOver) return;
        wall.Start();
        Host.Step();
        wall.Stop();
        frames++;
        Observe();
        var bar = ScoreUi.instance;
        if (bar.Exists() && bar.gameEnded)
        {
            var (winner, end) = Ending(bar);
            Finish(winner, end);
        }
        else if (Elapsed >= Settings.MaxSeconds) Finish(-1, SkirmishEnd.Cap);
    }

    /// <summary>The result so far (final once <see cref="IsOver"/>).</summary>
    public SkirmishResult Result() => result ?? Snapshot(-1, SkirmishEnd.Cap);

    /// <summary>Lets go of the match; also of what a constructor that failed part of the way had made.</summary>
    public void Dispose()
    {
        vehicleWatch?.Dispose();
        log?.Dispose();
        Host?.Dispose();
        profile.Dispose();
    }

    /// <summary>No network at all: a fake HTTP transport that knows no address, and no reachability.</summary>
    private static void GoOffline()
    {
        Http.UseTransport(new FakeHttpTransport());
        Device.Configure(d =>
        {
            d.Reachability = NetworkReachability.None;
            d.SystemLanguage = SystemLanguage.English;
        });
        OfflineBridges.RegisterAll();
    }

    /// <summary>
    /// What the title scene and the set-up menu do before a level: the app-lifetime object, the
    /// managers' object and the touch controls once, the match settings, the offline mode, then the level.
    /// </summary>
    private void StartLevel()
    {
        BattleServer.SelectedNetworkMode = false;
        GameManager.SetupLanguage(Settings.Language);
        BattleContent.Register();
        BuiltInLevels.Register();

        new SceneObject("RunForever").AddComponent<RunForever>();
        World.Instantiate(Resources.Load(ManagersTemplate.PATH)!);
        if (Templates.IsRegistered(UiContent.TOUCH_CANVAS_PATH)) World.Instantiate(Resources.Load(UiContent.TOUCH_CANVAS_PATH)!);

        var settings = GameManager.instance!;
        settings.victoryPoints = Math.Clamp(Settings.VictoryPoints, 1, 5000);
        settings.reverseMode = Settings.ReverseMode;
        settings.assaultMode = Settings.AssaultMode;
        settings.nightMode = Settings.NightMode;
        settings.noVehicles = Settings.NoVehicles;
        var registry = ActorManager.instance!;
        registry.team0Bots = Settings.BlueBots;
        registry.team1Bots = Settings.RedBots;
        registry.spawnTime = Math.Clamp(Settings.RespawnSeconds, 1, 500);

        int bakes = LevelNavigationCache.BakeCount;
        var load = Stopwatch.StartNew();
        Scenes.Load(Settings.Map);
        Host.Step();
        load.Stop();
        NavigationBaked = LevelNavigationCache.BakeCount > bakes;
        loadSeconds = load.Elapsed.TotalSeconds;
        frames = 1;

        startTime = settings.gameStartTime;
        points = World.FindAll<CapturePoint>();
        owners = new int[points.Length];
        for (int i = 0; i < points.Length; i++) owners[i] = points[i].owner;
    }

    private void Observe()
    {
        float now = Elapsed;
        vehicleWatch.Observe(Clock.DeltaTime);
        var registry = ActorManager.instance;
        if (registry.Exists() && registry.actors != null)
        {
            int spawned = 0;
            foreach (var actor in registry.actors)
            {
                if (!actor.Exists()) continue;
                bool alive = !actor.dead;
                if (aliveById.TryGetValue(actor.Id, out bool was) && was == alive) continue;
                if (alive && !was) spawned++;
                else if (!alive && was)
                {
                    CountDeath(actor.team);
                    if (actor.killer != null) RecordKill(now, actor.killer, actor);
                }
                aliveById[actor.Id] = alive;
            }
            if (spawned > 0) spawns.Add(new SkirmishSpawn(now, spawned));
        }

        for (int i = 0; i < points.Length; i++)
        {
            var point = points[i];
            if (!point.Exists() || point.owner == owners[i]) continue;
            var change = new SkirmishCapture(now, point.Owner.Name, owners[i], point.owner);
            owners[i] = point.owner;
            captures.Add(change);
            Captured?.Invoke(change);
        }
    }

    private void CountDeath(int team)
    {
        if (team == 0) blueDeaths++;
        else if (team == 1) redDeaths++;
    }

    /// <summary>A kill, worded as the kill feed words it: the killer, then the victim.</summary>
    private void RecordKill(float now, Actor killer, Actor victim)
    {
        vehicleWatch.Kill(killer);
        int killerTeam = killer.team, victimTeam = victim.team;
        if (killerTeam == victimTeam) teamKills++;
        else if (killerTeam == 0) blueKills++;
        else if (killerTeam == 1) redKills++;
        var kill = new SkirmishKill(now, killer.id + multiLangConst.GetValue(OverlayUi.KILLED_KEY) + victim.id, killerTeam, victimTeam);
        kills.Add(kill);
        Killed?.Invoke(kill);
    }

    /// <summary>Who won a match the score bar shows as ended, and why it ended.</summary>
    public static (int Winner, SkirmishEnd End) Ending(ScoreUi bar) =>
        (WinnerShown(bar), ActorManager.HasSpawnPoint(0) && ActorManager.HasSpawnPoint(1) ? SkirmishEnd.TimeLimit : SkirmishEnd.SpawnPoints);

    /// <summary>The victory screen's text tells which side won; by the score bar's own rules where it shows none.</summary>
    private static int WinnerShown(ScoreUi bar)
    {
        var shown = bar.victoryText.Exists() ? bar.victoryText.Value : "";
        if (shown == multiLangConst.GetValue(ScoreUi.BLUE_WINS_KEY)) return 0;
        if (shown == multiLangConst.GetValue(ScoreUi.RED_WINS_KEY)) return 1;
        if (!ActorManager.HasSpawnPoint(0)) return 1;
        if (!ActorManager.HasSpawnPoint(1)) return 0;
        return bar.blueScore >= bar.redScore ? 0 : 1;
    }

    private void Finish(int winner, SkirmishEnd end) => result = Snapshot(winner, end);

    private SkirmishResult Snapshot(int winner, SkirmishEnd end)
    {
        var status = Status;
        return new SkirmishResult
        {
            Map = Settings.Map,
            Seed = Settings.Seed,
            Winner = winner,
            End = end,
            GameSeconds = status.Time,
            BlueScore = status.BlueScore,
            RedScore = status.RedScore,
            BlueKills = blueKills,
            RedKills = redKills,
            TeamKills = teamKills,
            BlueDeaths = blueDeaths,
            RedDeaths = redDeaths,
            Edge = EdgeLosses(),
            Vehicles = vehicleWatch.Figures,
            BlueFlags = status.BlueFlags,
            RedFlags = status.RedFlags,
            Frames = frames,
            WallSeconds = wall.Elapsed.TotalSeconds,
            LoadSeconds = loadSeconds,
            Errors = log.Errors,
            Spawns = spawns.ToArray(),
            Captures = captures.ToArray(),
            Kills = kills.ToArray(),
        };
    }

    /// <summary>What the level's kill zones have killed so far.</summary>
    private static SkirmishEdgeLosses EdgeLosses()
    {
        int soldiers = 0;
        var vehicles = new List<SkirmishVehicleLoss>();
        foreach (var zone in World.FindAll<Death>())
        {
            soldiers += zone.soldiersKilled;
            foreach (var (kind, count) in zone.vehiclesKilled) vehicles.Add(new SkirmishVehicleLoss(kind, count));
        }
        return SkirmishEdgeLosses.Sum([new SkirmishEdgeLosses(soldiers, vehicles)]);
    }

    /// <summary>Errors logged since the host started, the level load included.</summary>
    public int ErrorCount => log.ErrorCount;

    /// <summary>The warnings and errors logged since the host started, the level load included.</summary>
    public RunLog Logged => log;
}
