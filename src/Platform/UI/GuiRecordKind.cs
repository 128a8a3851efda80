namespace Platform.UI;

/// <summary>What an immediate-mode GUI call drew.</summary>
public enum GuiRecordKind
{
    Label,
    Button,
    Box,
    Texture,
    Toggle,
    Group,
    Area,
}
