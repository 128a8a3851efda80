namespace Platform.UI;

/// <summary>The visual state of a selectable widget.</summary>
public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}

/// <summary>How a selectable widget shows its state.</summary>
public enum SelectableTransition
{
    None,

    /// <summary>Its target graphic is tinted with the state's colour from the colour block.</summary>
    ColorTint,
}
