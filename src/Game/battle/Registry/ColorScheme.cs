namespace Game.Battle;

/// <summary>The colours of the sides: 1 red, 0 blue, anything else a light grey.</summary>
public static class ColorScheme
{
    /// <summary>How far a flag's cloth is darkened towards black.</summary>
    public const float FLAG_DARKENING = 0.2f;

    public static Color TeamColor(int team) => team switch
    {
        1 => new Color(1f, 0f, 0f, 1f),
        0 => new Color(0f, 0f, 1f, 1f),
        _ => new Color(0.75f, 0.75f, 0.75f, 1f),
    };

    public static Color FlagColor(int team) => Color.Lerp(TeamColor(team), Color.Black, FLAG_DARKENING);
}
