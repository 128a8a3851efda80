namespace Game.Content;

/// <summary>Which of the built-in layouts a level uses.</summary>
public enum LevelLayoutKind
{
    /// <summary>Rolling open ground with hedges, rocks, bunkers and farms.</summary>
    OpenField,

    /// <summary>A grid of streets and buildings around plazas.</summary>
    Town,

    /// <summary>A maze of trench walls between two bases.</summary>
    TrenchMaze,
}

/// <summary>How a layout's ground is shaped around its play area.</summary>
public enum LevelTerrainVariant
{
    /// <summary>Inland: no water.</summary>
    Dry,

    /// <summary>The ground runs down into the sea along one side.</summary>
    Coast,

    /// <summary>Sea all round.</summary>
    Island,

    /// <summary>A valley between high ridges.</summary>
    Pass,
}

/// <summary>One built-in level: its scene name, layout, seed and ground.</summary>
public sealed record LevelDefinition(string Name, LevelLayoutKind Layout, int Seed, LevelTerrainVariant Terrain = LevelTerrainVariant.Dry);
