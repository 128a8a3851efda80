namespace Game.Content;

/// <summary>
/// The game's levels and their place in the build list. Indexes 0 to 2 belong to the consent,
/// splash and title scenes; the levels follow from index 3, where matches start.
/// </summary>
public static class BuiltInLevels
{
    public const string CONSENT_SCENE = "Privacy";
    public const string SPLASH_SCENE = "Splash";
    public const string TITLE_SCENE = "GameLogin";

    /// <summary>The level the skirmish set-up menu starts when nothing else was chosen.</summary>
    public const string DEFAULT_SKIRMISH_LEVEL = "Breach at Vevura Vada";

    /// <summary>The level of online battles.</summary>
    public const string ONLINE_LEVEL = "Island";

    public static readonly IReadOnlyList<string> ShellScenes = [CONSENT_SCENE, SPLASH_SCENE, TITLE_SCENE];

    /// <summary>Every built-in level in build-list order.</summary>
    public static readonly IReadOnlyList<LevelDefinition> All =
    [
        new("Zarezuvaz Battleship", LevelLayoutKind.OpenField, 11, LevelTerrainVariant.Coast),
        new("adrift", LevelLayoutKind.OpenField, 23, LevelTerrainVariant.Island),
        new("Armor Field", LevelLayoutKind.OpenField, 7),
        new("Breach at Vevura Vada", LevelLayoutKind.Town, 5),
        new("Grime", LevelLayoutKind.Town, 2),
        new("grimeremastered", LevelLayoutKind.Town, 9),
        new("Mountain Pass", LevelLayoutKind.OpenField, 31, LevelTerrainVariant.Pass),
        new("TrenchMaze", LevelLayoutKind.TrenchMaze, 1),
        new(ONLINE_LEVEL, LevelLayoutKind.OpenField, 41, LevelTerrainVariant.Island),
    ];

    /// <summary>The level of that name, ignoring case; none when there is no such level.</summary>
    public static LevelDefinition? Find(string name) =>
        All.FirstOrDefault(l => string.Equals(l.Name, name, StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// Puts the levels in the current host's build list. The menu scenes keep the places the shell
    /// registered them at; where they are missing, empty stand-ins take indexes 0 to 2, so that the
    /// first level is at index 3 or later. A second call changes nothing.
    /// </summary>
    public static void Register()
    {
        foreach (var name in ShellScenes)
        {
            if (Scenes.IndexOf(name) < 0) Scenes.Register(name, _ => { });
        }
        foreach (var level in All)
        {
            if (Scenes.IndexOf(level.Name) >= 0) continue;
            var definition = level;
            Scenes.Register(level.Name, _ => Build(definition));
        }
    }

    /// <summary>Builds a level into the scene being built (or the active scene); its vehicle spawners follow at its start.</summary>
    public static LevelBuilder Build(LevelDefinition level)
    {
        var builder = new LevelBuilder();
        switch (level.Layout)
        {
            case LevelLayoutKind.OpenField:
                OpenFieldLayout.Build(builder, level);
                break;
            case LevelLayoutKind.Town:
                TownLayout.Build(builder, level);
                break;
            case LevelLayoutKind.TrenchMaze:
                TrenchMazeLayout.Build(builder, level);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(level), level.Layout, "Unknown layout.");
        }
        new SceneObject(LevelVehiclePlacer.OBJECT_NAME).AddComponent<LevelVehiclePlacer>();
        return builder;
    }
}
