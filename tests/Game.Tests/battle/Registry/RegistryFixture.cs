using Game.Tests.Battle;

namespace Game.Tests.Battle.Registry;

/// <summary>
/// One offline battle ground: a host with the given frame length, a flat floor, the managers'
/// registry and match settings, and blue and red soldier templates driven by
/// <see cref="ScriptedController"/>s. Tests lay out their points with <see cref="Level"/>
/// before they start the match.
/// </summary>
public sealed class RegistryFixture : IDisposable
{
    public readonly Host Host;
    public readonly LevelBuilder Level = new();
    public readonly ActorManager Registry;
    public readonly GameManager Settings;

    public RegistryFixture(float frameSeconds = 1f / 30f, int seed = 1)
    {
        Host = new Host(new HostOptions { Seed = seed, FixedFrameSeconds = frameSeconds });
        BattleServer.SelectedNetworkMode = false;
        Level.Ground();

        var managers = new SceneObject("Managers");
        Registry = managers.AddComponent<ActorManager>();
        Registry.defaultActorNameSet = new ActorNameSet(SoldierNames.Chinese());
        Registry.defaultEnglishActorNameSet = new ActorNameSet(SoldierNames.English());
        Registry.actorPrefabP = Templates.Build(() => SoldierTemplate.Build("Blue Bot", typeof(ScriptedController), team: 0));
        Registry.actorPrefabT = Templates.Build(() => SoldierTemplate.Build("Red Bot", typeof(ScriptedController), team: 1));
        Registry.team0Bots = 0;
        Registry.team1Bots = 0;
        Settings = managers.AddComponent<GameManager>();
    }

    /// <summary>
    /// Starts a match on the level built so far (registries, bots, the waves) and runs one frame,
    /// in which the bots register.
    /// </summary>
    public void StartMatch(int blueBots = 0, int redBots = 0, float wavePeriod = 10f)
    {
        Registry.team0Bots = blueBots;
        Registry.team1Bots = redBots;
        Registry.spawnTime = wavePeriod;
        Registry.StartGame();
        Host.Step();
    }

    /// <summary>A new soldier of a team, dead as the match creates them; it registers in the frame this runs.</summary>
    public (Actor Actor, ScriptedController Driver) Soldier(int team)
    {
        var copy = World.Instantiate(team == 0 ? Registry.actorPrefabP! : Registry.actorPrefabT!);
        var actor = copy.GetComponent<Actor>()!;
        actor.SetTeam(team);
        Host.Step();
        return (actor, copy.GetComponent<ScriptedController>()!);
    }

    /// <summary>A soldier brought to life at a position.</summary>
    public (Actor Actor, ScriptedController Driver) AliveSoldier(int team, Vector3 position)
    {
        var soldier = Soldier(team);
        soldier.Actor.SpawnAt(position);
        return soldier;
    }

    public IEnumerable<(Actor Actor, ScriptedController Driver)> Bots() =>
        Registry.actors!.Where(a => a.aiControlled).Select(a => (a, a.GetComponent<ScriptedController>()!));

    public void RunTo(float time)
    {
        while (Clock.Time < time - 1e-4f) Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
