namespace Platform.UI;

/// <summary>The screen-wide catcher behind an open dropdown list: a tap outside the list closes it.</summary>
internal sealed class DropdownBlocker : Behaviour, IPointerClickHandler
{
    public Dropdown? Source { get; set; }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (Source.Exists()) Source.Hide();
    }
}
