namespace Game.Shell;

/// <summary>Where the class panel is in matchmaking.</summary>
public enum EMatchState
{
    None = 0,
    Matching = 1,
}
