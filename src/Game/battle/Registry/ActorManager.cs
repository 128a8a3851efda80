namespace Game.Battle;

/// <summary>
/// The registry of one battle: every soldier, the alive soldiers of each team and the spawn
/// points; it fills both teams with bots at the start of a match. Lives on the managers' object
/// next to <see cref="GameManager"/> and survives scene loads.
/// </summary>
public partial class ActorManager : Behaviour
{
    public enum GameType
    {
        Normal = 0,
        DaoZhan = 1,
        Jvji = 2,
    }

    public const int MIN_SQUAD_SIZE = 2;
    public const float MIN_DEAD_TIME = 6f;
    public const float AI_MAX_FIRST_SPAWN_TIME = 10f;

    public static ActorManager? instance;

    public ActorNameSet defaultActorNameSet = new();
    public ActorNameSet defaultEnglishActorNameSet = new();
    public ActorNameSet actorNameSet = new();
    public float spawnTime = 10f;
    public int team0Bots = 1;
    public int team1Bots = 1;
    public SceneObject? actorPrefabP;
    public SceneObject? actorPrefabT;
    public SpawnPoint[] spawnPoints = Array.Empty<SpawnPoint>();
    public GameType gameType = GameType.Normal;

    /// <summary>Every registered soldier in registration order; none between a scene load and the match start.</summary>
    [NonSerialized] public List<Actor>? actors;

    [NonSerialized] public Actor? player;
    public string m_sLocalPlayerName = "";
    public int m_iLocalPlayerScore;
    [NonSerialized] public Dictionary<int, List<Actor>> aliveActors = NewAliveTable();

    private Scene? resetFor;

    static ActorManager() => Host.ProcessReset += () => instance = null;

    private static Dictionary<int, List<Actor>> NewAliveTable() => new() { [0] = new List<Actor>(), [1] = new List<Actor>() };

    protected override void OnWake()
    {
        instance = this;
        AiActorController.SetupParameters();
        Scenes.SceneLoaded += ResetForScene;
        spawnTime = MathF.Max(0.1f, spawnTime);
    }

    protected override void OnDestroyed()
    {
        Scenes.SceneLoaded -= ResetForScene;
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>
    /// Forgets the previous match when a scene has loaded: no soldiers, no pending waves. Runs once
    /// per loaded scene, so the match start may ask for it first without it clearing the new match later.
    /// </summary>
    public void ResetForScene(Scene scene)
    {
        if (ReferenceEquals(resetFor, scene)) return;
        resetFor = scene;
        actors = null;
        CancelAllCalls();
    }

    public void StartGame()
    {
        actorNameSet = GameManager.gameLanguage == "en" ? defaultEnglishActorNameSet.Clone() : defaultActorNameSet.Clone();
        actors = new List<Actor>();
        spawnPoints = World.FindAll<SpawnPoint>();
        vehicles = new List<Vehicle>();
        aliveActors = NewAliveTable();
        generatedNameCount = 0;
        FillEmptySlotsWithAI();
        StartWaves();
    }

    public void FillEmptySlotsWithAI()
    {
        for (int i = 0; i < team0Bots; i++) CreateAIActor(0, (float)i / team0Bots);
        for (int i = 0; i < team1Bots; i++) CreateAIActor(1, (float)i / team1Bots);
    }

    public void CreateAIActor(int team, float fillRatio)
    {
        var prefab = team != 0 ? actorPrefabT : actorPrefabP;
        if (!prefab.Exists())
        {
            Log.Error($"ActorManager: no bot template for team {team}.");
            return;
        }
        var actor = World.Instantiate(prefab).GetComponentInChildren<Actor>(true);
        if (actor == null)
        {
            Log.Error($"ActorManager: the bot template of team {team} carries no Actor.");
            return;
        }
        actor.SetTeam(team);
        actor.deathTimestamp = Clock.TimeAsDouble + MathF.Max(spawnTime, AI_MAX_FIRST_SPAWN_TIME);
        actor.lqUpdatePhase = fillRatio * Actor.LQ_UPDATE_RATE;
    }

    /// <summary>Each soldier registers once, when it first runs: it gets a name no other soldier of the match has.</summary>
    public static void Register(Actor actor)
    {
        var manager = instance;
        if (!manager.Exists()) return;
        actor.id = manager.TakeActorName();
        var roster = manager.actors ??= new List<Actor>();
        // Kept for life: a slot shared with a soldier of an earlier match only sends one of them to the caches' slower path.
        if (actor.rosterSlot < 0) actor.rosterSlot = roster.Count;
        roster.Add(actor);
        MinimapUi.AddActorBlip(actor);
        if (!actor.aiControlled) manager.player = actor;
    }

    public static void Drop(Actor actor) => instance?.actors?.Remove(actor);

    public static void SetAlive(Actor actor)
    {
        var list = AliveListOf(actor.team);
        if (list != null && !list.Contains(actor)) list.Add(actor);
    }

    public static void SetDead(Actor actor) => AliveListOf(actor.team)?.Remove(actor);

    /// <summary>The manager's own list of that team's alive soldiers (teams 0 and 1 only).</summary>
    public static List<Actor> AliveActorsOnTeam(int team) =>
        AliveListOf(team) ?? throw new ArgumentOutOfRangeException(nameof(team), team, "Only teams 0 and 1 have alive lists.");

    private static List<Actor>? AliveListOf(int team)
    {
        if (!instance.Exists()) return null;
        return instance.aliveActors.TryGetValue(team, out var list) ? list : null;
    }
}
