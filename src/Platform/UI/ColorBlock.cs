/*
 * Groups a widget's per-state colours with a multiplier and a fade time, as a value compared field
 * by field. For maps a state to its stored colour, and both operators and the object overload go
 * through the typed Equals.
 */
namespace Platform.UI;

/// <summary>The tints of a selectable widget per state, a multiplier applied to them and the fade time.</summary>
[Serializable]
public struct ColorBlock : IEquatable<ColorBlock>
{
    public Color Normal;
    public Color Highlighted;
    public Color Pressed;
    public Color Selected;
    public Color Disabled;
    public float Multiplier;
    public float FadeDuration;

    /// <summary>
    /// Built anew on each read, so changing the returned copy leaves later reads alone. A plain
    /// default(ColorBlock) would instead have zero in every field, Multiplier included.
    /// </summary>
    public static ColorBlock Default => new()
    {
        Normal = Color.White,
        Highlighted = new Color(0.96f, 0.96f, 0.96f),
        Pressed = new Color(0.78f, 0.78f, 0.78f),
        Selected = new Color(0.96f, 0.96f, 0.96f),
        Disabled = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        Multiplier = 1f,
        FadeDuration = 0.1f,
    };

    /// <summary>
    /// Returns the stored colour without applying Multiplier; a state not listed here falls back to
    /// Normal.
    /// </summary>
    public readonly Color For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Selected => Selected,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    };

    public readonly bool Equals(ColorBlock other) =>
        Normal == other.Normal && Highlighted == other.Highlighted && Pressed == other.Pressed &&
        Selected == other.Selected && Disabled == other.Disabled && Multiplier.Equals(other.Multiplier) &&
        FadeDuration.Equals(other.FadeDuration);

    public override readonly bool Equals(object? obj) => obj is ColorBlock other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(Normal, Highlighted, Pressed, Selected, Disabled, Multiplier, FadeDuration);

    public static bool operator ==(ColorBlock a, ColorBlock b) => a.Equals(b);

    public static bool operator !=(ColorBlock a, ColorBlock b) => !a.Equals(b);
}
