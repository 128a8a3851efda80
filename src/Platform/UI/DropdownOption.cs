namespace Platform.UI;

/// <summary>One entry of a dropdown: its caption and an optional picture.</summary>
[Serializable]
public sealed class DropdownOption
{
    public string Text = "";
    public Sprite? Image;

    public DropdownOption()
    {
    }

    public DropdownOption(string text, Sprite? image = null)
    {
        Text = text ?? "";
        Image = image;
    }

    public override string ToString() => Text;
}
