namespace Game.Shell;

/// <summary>The miniatures of a menu scene's map and the lines drawn between them.</summary>
public sealed class CommandMapData : Behaviour
{
    /// <summary>Every miniature in the scene, found when the component wakes.</summary>
    [NonSerialized] public LevelMiniature[] levels = Array.Empty<LevelMiniature>();

    public LevelConnection[] levelConnections = Array.Empty<LevelConnection>();

    /// <summary>How far short of each miniature a line stops.</summary>
    public float nodeRadius = 0.05f;

    /// <summary>Half the width of a line.</summary>
    public float connectionWidth = 0.01f;

    protected override void OnWake() => levels = World.FindAll<LevelMiniature>();
}

/// <summary>A line between two miniatures.</summary>
[Serializable]
public sealed class LevelConnection
{
    public LevelMiniature? l1;
    public LevelMiniature? l2;
}
