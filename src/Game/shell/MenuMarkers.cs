namespace Game.Shell;

/// <summary>Marks a level's miniature on a menu scene's command map.</summary>
public sealed class LevelMiniature : Behaviour
{
}

/// <summary>Marks a soldier standing in a menu scene.</summary>
public sealed class MenuActor : Behaviour
{
}

/// <summary>Marks a place of a team in a menu scene.</summary>
public sealed class GotoMe : Behaviour
{
    public int team;
}
