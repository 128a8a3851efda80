using Game.Tests.Player;
using Platform.Navigation;

namespace Game.Tests.AI;

/// <summary>
/// An offline level for bots that drive: the local player's rig on a flat ground (so that
/// drivers can wait for him), a flat navigation mesh over the ground, bot templates of both
/// teams and the game's vehicle templates.
/// </summary>
internal sealed class VehicleBotsFixture : IDisposable
{
    public const float MESH_SIZE = 360f;
    public const float MESH_SPACING = 4f;

    public readonly PlayerFixture Player;
    public readonly SceneObject BlueBot;
    public readonly SceneObject RedBot;

    private readonly SceneObject target;

    /// <param name="playerAt">Where the local player stands; far from the bots by default.</param>
    public VehicleBotsFixture(Vector3? playerAt = null)
    {
        Player = PlayerFixture.Start(spawn: false);
        Player.Spawn(playerAt ?? new Vector3(-150f, 0f, -150f));
        VehicleContent.Install();
        BlueBot = Templates.Build(() => BotTemplate.Build("Blue Bot", team: 0));
        RedBot = Templates.Build(() => BotTemplate.Build("Red Bot", team: 1));
        target = Templates.Build(() => SoldierTemplate.Build("Target", typeof(Game.Tests.Battle.ScriptedController), team: 1));

        int samples = (int)MathF.Round(MESH_SIZE / MESH_SPACING) + 1;
        var ground = HeightField.Flat(new Vector3(-MESH_SIZE / 2f, 0f, -MESH_SIZE / 2f), MESH_SPACING, samples, samples);
        NavWorld.Current.SetGraph(0, NavMeshBuilder.Build(ground, new List<ObstacleBox>(), new NavMeshBuildSettings { AgentRadius = 0.4f, Name = "ground" }));
        new SceneObject("Pathfinding").AddComponent<PathfindingManager>();
    }

    public Host Host => Player.Host;

    public ActorManager Registry => Player.Registry;

    public T Vehicle<T>(string path, Vector3 position, float yaw = 0f) where T : Vehicle =>
        World.Instantiate(Resources.Load(path)!, position, Mathx.Euler(0f, yaw, 0f)).GetComponent<T>()!;

    /// <summary>A bot of a team brought to life at a position, facing +z.</summary>
    public AiActorController Bot(int team, Vector3 position)
    {
        var copy = World.Instantiate(team == 0 ? BlueBot : RedBot);
        var actor = copy.GetComponent<Actor>()!;
        actor.SetTeam(team);
        actor.SpawnAt(position);
        return copy.GetComponent<AiActorController>()!;
    }

    /// <summary>A soldier of a team that stands wherever a test puts it, even in the air.</summary>
    public Actor Target(int team, Vector3 position)
    {
        var copy = World.Instantiate(target);
        var actor = copy.GetComponent<Actor>()!;
        actor.SetTeam(team);
        copy.GetComponent<Game.Tests.Battle.ScriptedController>()!.projectToGround = false;
        actor.SpawnAt(position);
        return actor;
    }

    public static Squad Squad(params AiActorController[] members) => new(members.ToList(), 0f);

    /// <summary>Steps until the condition holds or the time runs out; the game time it took.</summary>
    public float RunUntil(Func<bool> condition, float maxSeconds)
    {
        float start = Clock.Time;
        while (!condition() && Clock.Time - start < maxSeconds) Host.Step();
        return Clock.Time - start;
    }

    public void Dispose() => Player.Dispose();
}
