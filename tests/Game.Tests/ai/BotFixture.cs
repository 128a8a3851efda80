using Game.Tests.Battle;
using Platform.Navigation;

namespace Game.Tests.AI;

/// <summary>
/// One offline battle ground for bots: a host, a flat floor with an infantry navigation mesh over
/// it (walls stand in both), the registry, cover and path-finding managers, a weapon catalogue
/// that knows every weapon the bots draw, and blue and red bot templates.
/// </summary>
internal sealed class BotFixture : IDisposable
{
    /// <summary>What the catalogue gives the bots.</summary>
    public enum Arms
    {
        /// <summary>Nothing: bots spawn unarmed.</summary>
        None,

        /// <summary>Simple rifles and harmless melee gear under the bots' weapon names.</summary>
        Test,

        /// <summary>The same rifles, whose bullets do no damage.</summary>
        Harmless,

        /// <summary>The game's own weapon content and effects.</summary>
        Game,
    }

    public const float RIFLE_PROJECTILE_SPEED = 300f;

    public readonly Host Host;
    public readonly LevelBuilder Level = new();
    public readonly ActorManager Registry;
    public readonly CoverManager Covers;
    public readonly WeaponManager Catalogue;
    public readonly SceneObject BlueBot;
    public readonly SceneObject RedBot;
    public readonly SceneObject DummySoldier;
    public readonly float Size;

    private readonly List<ObstacleBox> walls = new();
    private readonly float navigationSpacing;

    /// <param name="navigationSpacing">Metres between the navigation mesh's samples.</param>
    public BotFixture(int seed = 1, float size = 120f, float navigationSpacing = 1f, Arms arms = Arms.Test)
    {
        Host = new Host(new HostOptions { Seed = seed });
        BattleServer.SelectedNetworkMode = false;
        Size = size;
        Level.Ground(size + 20f);
        this.navigationSpacing = navigationSpacing;

        var managers = new SceneObject("Managers");
        Registry = managers.AddComponent<ActorManager>();
        Registry.defaultActorNameSet = new ActorNameSet(SoldierNames.Chinese());
        Registry.defaultEnglishActorNameSet = new ActorNameSet(SoldierNames.English());
        Registry.team0Bots = 0;
        Registry.team1Bots = 0;
        managers.AddComponent<GameManager>();
        Covers = managers.AddComponent<CoverManager>();
        if (arms == Arms.Game)
        {
            BattleContent.Register();
            World.Instantiate(Resources.Load(EffectsContent.EffectsManager)!);
            Catalogue = World.Instantiate(Resources.Load(WeaponContent.MANAGER_PATH)!).GetComponent<WeaponManager>()!;
        }
        else
        {
            Catalogue = managers.AddComponent<WeaponManager>();
            if (arms != Arms.None) Catalogue.weapons.AddRange(BotWeapons.Catalogue(harmless: arms == Arms.Harmless));
        }

        BlueBot = Templates.Build(() => BotTemplate.Build("Blue Bot", team: 0));
        RedBot = Templates.Build(() => BotTemplate.Build("Red Bot", team: 1));
        DummySoldier = Templates.Build(() => SoldierTemplate.Build("Dummy", typeof(ScriptedController), team: 0));
        Registry.actorPrefabP = BlueBot;
        Registry.actorPrefabT = RedBot;
    }

    /// <summary>A box wall standing on the floor: a collider for sight and a hole in the navigation mesh.</summary>
    public SceneObject Wall(Vector3 center, Vector3 size, float yaw = 0f)
    {
        var wall = new SceneObject("Wall") { Layer = LevelBuilder.LEVEL_LAYER };
        wall.Transform.Position = center;
        wall.Transform.Rotation = Mathx.Euler(0f, yaw, 0f);
        wall.AddComponent<BoxCollider>().Size = size;
        walls.Add(new ObstacleBox(center, size / 2f, wall.Transform.Rotation));
        return wall;
    }

    /// <summary>Builds the infantry mesh (graph 0) over the floor around the walls so far, and the path-finding manager.</summary>
    public void BuildNavigation()
    {
        int samples = (int)MathF.Round(Size / navigationSpacing) + 1;
        var origin = new Vector3(-Size / 2f, 0f, -Size / 2f);
        var ground = HeightField.Flat(origin, navigationSpacing, samples, samples);
        NavWorld.Current.SetGraph(0, NavMeshBuilder.Build(ground, walls, new NavMeshBuildSettings { AgentRadius = 0.4f, Name = "infantry" }));
        new SceneObject("Pathfinding").AddComponent<PathfindingManager>();
    }

    public CoverPoint Cover(Vector3 position, Vector3 facing, CoverPoint.Type type) =>
        CoverPoint.Create(position, Mathx.LookRotation(facing, Vector3.UnitY), type);

    /// <summary>Starts the match on the level built so far: registries, cover points and, with bot counts, the waves.</summary>
    public void StartMatch(int blueBots = 0, int redBots = 0, float wavePeriod = 10f)
    {
        Registry.team0Bots = blueBots;
        Registry.team1Bots = redBots;
        Registry.spawnTime = wavePeriod;
        Registry.StartGame();
        Covers.StartGame();
    }

    /// <summary>A new bot of a team, dead until spawned.</summary>
    public AiActorController Bot(int team)
    {
        var copy = World.Instantiate(team == 0 ? BlueBot : RedBot);
        var actor = copy.GetComponent<Actor>()!;
        actor.SetTeam(team);
        return copy.GetComponent<AiActorController>()!;
    }

    /// <summary>A bot brought to life at a position, facing along a direction.</summary>
    public AiActorController SpawnBot(int team, Vector3 position, Vector3? facing = null)
    {
        var bot = Bot(team);
        var actor = bot.actor!;
        var rotation = Mathx.LookRotation(facing ?? Vector3.UnitZ, Vector3.UnitY);
        var body = actor.GetComponent<RigidBody>();
        if (body != null) body.Rotation = rotation;
        actor.Transform.Rotation = rotation;
        actor.SpawnAt(position);
        bot.facingDirection = rotation;
        bot.targetFacingDirection = rotation;
        return bot;
    }

    /// <summary>A soldier of a team standing still at a position, driven by a script.</summary>
    public Actor Dummy(int team, Vector3 position)
    {
        var actor = World.Instantiate(DummySoldier).GetComponent<Actor>()!;
        actor.SetTeam(team);
        actor.SpawnAt(position);
        return actor;
    }

    /// <summary>Parameters without aim error, sway or noise: a bot that aims exactly at the target's centre.</summary>
    public static AiActorController.AiParameters Steady => new()
    {
        AI_FIRE_RECTANGLE_BOUND = 1f,
        VISIBILITY_MULTIPLIER = 1f,
    };

    /// <summary>One squad of the given bots, ready at once.</summary>
    public static Squad Squad(params AiActorController[] members) => new(members.ToList(), 0f);

    public void RunFor(float seconds) => Host.RunFor(seconds);

    /// <summary>Steps until the condition holds or the time runs out; the game time it took.</summary>
    public float RunUntil(Func<bool> condition, float maxSeconds)
    {
        float start = Clock.Time;
        while (!condition() && Clock.Time - start < maxSeconds) Host.Step();
        return Clock.Time - start;
    }

    public void Dispose() => Host.Dispose();
}
