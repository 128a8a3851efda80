/*
 * Maps a team number to an opaque colour: 1 red, 0 blue, any other number light grey.
 */
namespace Game.Battle;

/// <summary>The sides' colours.</summary>
public static class ColorScheme
{
    public static Color TeamColor(int team) => team switch
    {
        1 => new Color(1f, 0f, 0f, 1f),
        0 => new Color(0f, 0f, 1f, 1f),
        _ => new Color(0.75f, 0.75f, 0.75f, 1f),
    };
}
