using System.Diagnostics;
using System.Globalization;

namespace Skirmish;

/// <summary>
/// One online run, headless and in real time: the game joins a battle server as a client on the
/// online level with the match ticket, deploys the local player with a tap on the loadout screen's
/// deploy button and otherwise leaves him alone, and writes what the session shows: players
/// joining, spawning and leaving, verdicts, deaths, captures and the score. It ends when the server
/// ends the match (exit 0), when the link fails or times out (exit 1, with the network-error text)
/// or at the wall-time cap (exit 1).
/// </summary>
public sealed class OnlineSkirmish : IDisposable
{
    /// <summary>
    /// How many frames the loadout screen is waited for before the run goes on without a tap:
    /// counted in frames, not wall time, so a slow machine's first frames do not use it up.
    /// </summary>
    public const int LOADOUT_WAIT_FRAMES = 150;

    private const int DEPLOY_FINGER = 4;

    private readonly SkirmishSettings settings;
    private readonly OnlineBattleTarget target;
    private readonly TextWriter output;
    private readonly RunLog log;
    private readonly bool ownsLog;
    private readonly Dictionary<int, (bool Active, int Health, bool Dead)> seen = new();
    private readonly HashSet<int> spawnedOnce = new();
    private readonly Stopwatch wall;
    private readonly bool ownsHost;
    private readonly FreshProfile? profile;
    private int framesWithoutLoadout;
    private CapturePoint[] points = Array.Empty<CapturePoint>();
    private int[] owners = Array.Empty<int>();
    private bool joined;
    private bool deployed;
    private (int Blue, int Red) score;

    /// <summary>
    /// A run of its own; what it logs is gathered in <see cref="Logged"/>. Like an offline match it
    /// plays on a fresh profile, and <paramref name="dataFolder"/> keeps only the level's navigation.
    /// It uses the settings <paramref name="checks"/> read before the run, and its log goes on from them.
    /// </summary>
    public OnlineSkirmish(SkirmishSettings settings, TextWriter output, string? dataFolder = null, CheckedFiles? checks = null)
    {
        this.settings = settings;
        target = settings.Battle ?? throw new ArgumentException("an online run needs a battle server", nameof(settings));
        this.output = output;
        profile = new FreshProfile(dataFolder);
        wall = new Stopwatch();
        try
        {
            Host = new Host(new HostOptions
            {
                Seed = settings.Seed,
                Realtime = true,
                Workers = settings.Workers,
                ReadOnlyDataPath = Directory.Exists(GameDataDocument.ShippedFolder) ? GameDataDocument.ShippedFolder : null,
            });
            ownsHost = true;
            // The link's settings as the checks read them; the host started without any.
            if (checks?.Link is { } link) BattleLinkSettings.Current = link;
            log = new RunLog(checks);
            ownsLog = true;
            Start();
        }
        catch
        {
            // A run that cannot start leaves nothing behind: no listener, no host, no cache folder set.
            Dispose();
            throw;
        }
    }

    private OnlineSkirmish(Host host, SkirmishSettings settings, TextWriter output, RunLog log, Stopwatch wall)
    {
        this.settings = settings;
        this.output = output;
        this.log = log;
        this.wall = wall;
        Host = host;
        var ticket = PublicData.ins;
        target = new OnlineBattleTarget(ticket.ip, ticket.port, ticket.room_rid, ticket.token);
        FindPoints();
    }

    /// <summary>
    /// Watches the online level the menus have just loaded on their own host, from the match
    /// ticket they filled; the host, the log and the wall clock of the cap stay the menus' own.
    /// </summary>
    public static OnlineSkirmish Attach(Host host, SkirmishSettings settings, TextWriter output, RunLog log, Stopwatch wall) =>
        new(host, settings, output, log, wall);

    public Host Host { get; }

    /// <summary>The warnings and errors logged since the host started.</summary>
    public RunLog Logged => log;

    /// <summary>Runs until the match ends, the link fails or the cap is reached; the exit code (errors logged are the caller's to judge).</summary>
    public int Run()
    {
        wall.Start();
        while (true)
        {
            Host.Step();
            Observe();
            var bar = ScoreUi.instance;
            if (bar.Exists() && bar.gameEnded)
            {
                Line($"Result: the server ended the match: {bar.victoryText?.Value} ({bar.blueScore}:{bar.redScore})");
                return Program.EXIT_OK;
            }
            if (NetworkErrorText() is { } text)
            {
                Line("Result: network error: " + text);
                return Program.EXIT_FAILED;
            }
            if (wall.Elapsed.TotalSeconds >= settings.MaxSeconds)
            {
                Line(string.Create(CultureInfo.InvariantCulture, $"Result: the match did not end within {settings.MaxSeconds:0.#} s"));
                return Program.EXIT_FAILED;
            }
        }
    }

    /// <summary>Lets go of what the run made; also of what a constructor that failed part of the way had made.</summary>
    public void Dispose()
    {
        if (ownsLog) log.Dispose();
        if (ownsHost) Host.Dispose();
        profile?.Dispose();
    }

    /// <summary>What the title scene and the lobby do before an online match, then the online level.</summary>
    private void Start()
    {
        Http.UseTransport(new FakeHttpTransport());
        Device.Configure(d => d.SystemLanguage = SystemLanguage.English);
        OfflineBridges.RegisterAll();
        Prefs.DeleteAll();
        BattleServer.SelectedNetworkMode = true;
        BattleServer.SelectedArms = 0;
        GameManager.SetupLanguage(settings.Language);
        BattleContent.Register();
        BuiltInLevels.Register();
        new SceneObject("RunForever").AddComponent<RunForever>();
        World.Instantiate(Resources.Load(ManagersTemplate.PATH)!);
        World.Instantiate(Resources.Load(UiContent.TOUCH_CANVAS_PATH)!);

        var ticket = PublicData.ins;
        ticket.ip = target.Host;
        ticket.port = target.Port;
        ticket.room_rid = target.Room;
        ticket.token = target.Token;
        Line($"Joining room {target.Room} at {target.Host}:{target.Port} on \"{BuiltInLevels.ONLINE_LEVEL}\"");
        Scenes.Load(BuiltInLevels.ONLINE_LEVEL);
        Host.Step();
        GiveInfantryClass();
        FindPoints();
    }

    private void FindPoints()
    {
        points = World.FindAll<CapturePoint>();
        owners = points.Select(p => p.owner).ToArray();
    }

    /// <summary>The lobby hands the infantry classes over; without a lobby, one class of the catalogue's first weapons.</summary>
    private static void GiveInfantryClass()
    {
        var catalogue = WeaponManager.instance;
        if (!catalogue.Exists() || catalogue.m_pInfantryEntryList is { Count: > 0 }) return;
        var infantry = new WeaponManager.InfantryEntry();
        for (int i = 0; i < WeaponManager.InfantryEntry.ENTRY_COUNT && i < catalogue.weapons.Count; i++) infantry.m_pWeaponEntryArray[i] = catalogue.weapons[i];
        catalogue.m_pInfantryEntryList = new List<WeaponManager.InfantryEntry> { infantry };
    }

    private void Observe()
    {
        var session = BattleServer.ins;
        if (!session.Exists()) return;
        if (!joined && session.Joined)
        {
            joined = true;
            var own = session.syncs.FirstOrDefault(s => s.HasLocalControl);
            Line($"Joined as player {own?.id ?? 0}, team {FpsActorController.playerTeam}");
        }
        if (!deployed) Deploy();
        foreach (var player in session.syncs)
        {
            if (!player.Exists() || player.id == 0) continue;
            var actor = player.controller?.actor;
            var now = (Active: player.Owner.ActiveSelf, Health: actor.Exists() ? (int)actor.health : 0, Dead: !actor.Exists() || actor.dead);
            if (!seen.TryGetValue(player.id, out var was))
            {
                if (!player.HasLocalControl) Line($"Player {player.id} joined, team {(actor.Exists() ? actor.team : -1)}");
                if (!now.Dead) spawnedOnce.Add(player.id);
                seen[player.id] = now;
                continue;
            }
            if (was.Active && !now.Active) Line($"Player {player.id} left");
            bool spawned = !now.Dead && was.Dead;
            // A player waits dead until the server first spawns him: only later spawns are respawns.
            if (spawned) Line(spawnedOnce.Add(player.id) ? $"Spawn: player {player.id}" : $"Respawn: player {player.id}");
            // A verdict can land in the frame of the spawn; the spawn's own full health is no verdict.
            if (now.Health != was.Health && now.Active && !(spawned && now.Health == (int)Actor.MAX_HEALTH)) Line($"Verdict: player {player.id} health {now.Health}");
            if (now.Dead && !was.Dead) Line($"Kill: player {player.id} died");
            seen[player.id] = now;
        }
        for (int i = 0; i < points.Length; i++)
        {
            if (!points[i].Exists() || points[i].owner == owners[i]) continue;
            owners[i] = points[i].owner;
            Line($"Capture: point {points[i].syncID} to {(owners[i] == 0 ? "blue" : owners[i] == 1 ? "red" : "neutral")}");
        }
        var bar = ScoreUi.instance;
        if (bar.Exists() && (bar.blueScore, bar.redScore) != score)
        {
            score = (bar.blueScore, bar.redScore);
            Line($"Score: blue {score.Blue}, red {score.Red}");
        }
    }

    /// <summary>Taps the deploy button once the loadout screen is open, as a person would.</summary>
    private void Deploy()
    {
        if (!LoadoutUi.IsOpen())
        {
            if (++framesWithoutLoadout > LOADOUT_WAIT_FRAMES && !LoadoutUi.HasBeenOpen())
            {
                deployed = true;
                Line("No loadout screen to deploy from; the server spawns the player");
            }
            return;
        }
        var button = LoadoutUi.instance!.Transform.FindDeep(MinimapUi.DEPLOY_BUTTON_NAME)?.Owner;
        if (button == null) return;
        deployed = true;
        // The touch goes in with the next frames of the run, which watch what it does.
        Host.Module<InputSystem>().Tap(RectLayout.For(button).ScreenRect.Center, DEPLOY_FINGER);
        Line("Deployed from the loadout screen");
    }

    private static string? NetworkErrorText()
    {
        var panel = InputCancasRoot.ins?.neterr;
        if (panel == null || !panel.ActiveSelf) return null;
        return panel.Transform.Find("Message")?.Owner.GetComponent<Text>()?.Value ?? "the battle link is lost";
    }

    private void Line(string text)
    {
        if (settings.Quiet && !text.StartsWith("Result:", StringComparison.Ordinal)) return;
        output.WriteLine(text);
        output.Flush();
    }
}
