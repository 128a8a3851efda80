using Platform.Navigation;

namespace Game.Tests.Levels;

/// <summary>Hosts with the game's content and built-in levels, and the level loads the tests share.</summary>
internal static class LevelTestKit
{
    /// <summary>
    /// The tests keep baked levels in one folder for every run, so that a level is baked once per
    /// machine; the bake itself is tested on small grounds with their own folders.
    /// </summary>
    public static readonly string SharedCacheFolder = Path.Combine(Path.GetTempPath(), "battle-tests-level-cache");

    /// <summary>A host as the title scene leaves it for an offline match: content, levels, the managers' object.</summary>
    /// <summary>Every built-in level by name, for theories over the levels.</summary>
    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        foreach (var level in BuiltInLevels.All) data.Add(level.Name);
        return data;
    }

    public static Host OfflineHost(int seed = 1, int botsPerTeam = 0)
    {
        var host = new Host(new HostOptions { Seed = seed });
        LevelNavigationCache.Folder = SharedCacheFolder;
        BattleServer.SelectedNetworkMode = false;
        BattleContent.Register();
        BuiltInLevels.Register();
        World.Instantiate(Resources.Load(ManagersTemplate.PATH)!);
        ActorManager.instance!.team0Bots = botsPerTeam;
        ActorManager.instance.team1Bots = botsPerTeam;
        return host;
    }

    /// <summary>Loads a scene by name and steps the frame in which the load takes effect.</summary>
    public static void Load(Host host, string scene)
    {
        Scenes.Load(scene);
        host.Step();
    }

    public static NavMeshGraph Infantry => (NavMeshGraph)NavWorld.Current.GetGraph(CoverPlacer.INFANTRY_GRAPH)!;

    /// <summary>A long search takes a few navigation ticks; none here should take more.</summary>
    private const int PATH_TICKS = 120;

    /// <summary>A path over the navigation world's graphs, stepping frames until it is delivered.</summary>
    public static PathResult FindPath(Host host, Vector3 from, Vector3 to, int graphMask = 1)
    {
        PathResult? done = null;
        NavWorld.Current.RequestPath(from, to, r => done = r, graphMask);
        for (int tick = 0; tick < PATH_TICKS && done == null; tick++) host.Step();
        return done ?? throw new InvalidOperationException($"The path was not delivered within {PATH_TICKS} ticks.");
    }
}
