namespace Game.Shell;

/// <summary>The interface sounds.</summary>
public enum ESoundType
{
    None = 0,
    ButtonClick = 1,
}
