namespace Platform.UI;

/// <summary>One item of an open dropdown list: a tap chooses its option.</summary>
public sealed class DropdownItem : Behaviour, IPointerClickHandler
{
    public Dropdown? Source { get; internal set; }

    public int Index { get; internal set; }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (Source.Exists()) Source.Choose(Index);
    }
}
