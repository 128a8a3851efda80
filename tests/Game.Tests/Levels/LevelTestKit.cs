using Platform.Navigation;

namespace Game.Tests.Levels;

/// <summary>Hosts with the game's content and built-in levels, and the level loads the tests share.</summary>
internal static class LevelTestKit
{
    /// <summary>
    /// The tests keep baked levels in one folder per build of the code that bakes them, so that a
    /// level is baked once per machine and build, and a test of what a bake holds always reads a
    /// bake of the code under test; the bake itself is tested on small grounds with their own folders.
    /// </summary>
    public static readonly string SharedCacheFolder = PruneOtherBuilds(Path.Combine(Path.GetTempPath(), CACHE_PREFIX + BakingBuild()));

    private const string CACHE_PREFIX = "battle-tests-level-cache-";

    /// <summary>Other builds' folders untouched for this many hours belong to no run any more.</summary>
    private const double STALE_HOURS = 24;

    /// <summary>Names the builds of the assemblies that bake levels: a build that changes either gets another name.</summary>
    private static string BakingBuild()
    {
        var game = typeof(LevelNavigationCache).Assembly.ManifestModule.ModuleVersionId;
        var platform = typeof(NavMeshGraph).Assembly.ManifestModule.ModuleVersionId;
        return game.ToString("N")[..12] + platform.ToString("N")[..12];
    }

    /// <summary>Removes the folders of other builds that no run has written to for a day; returns the folder of this one.</summary>
    private static string PruneOtherBuilds(string folder)
    {
        try
        {
            foreach (var other in Directory.EnumerateDirectories(Path.GetTempPath(), CACHE_PREFIX + "*"))
            {
                if (other == folder || (DateTime.UtcNow - Directory.GetLastWriteTimeUtc(other)).TotalHours < STALE_HOURS) continue;
                Directory.Delete(other, recursive: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Another run may be removing or filling the same folder; what is left goes next time.
        }
        return folder;
    }

    /// <summary>Every built-in level by name, for theories over the levels.</summary>
    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        foreach (var level in BuiltInLevels.All) data.Add(level.Name);
        return data;
    }

    /// <summary>A host as the title scene leaves it for an offline match: content, levels, the managers' object.</summary>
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
