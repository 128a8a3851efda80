namespace Platform.UI;

/// <summary>A widget that runs its click event when tapped while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    [Persist] private UiEvent onClick = new();

    public UiEvent OnClick => onClick;

    public void OnPointerClick(PointerEventData eventData) => Click();

    /// <summary>Clicks it as a tap would: nothing happens while it is inactive, disabled or not interactable.</summary>
    public void Click()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        onClick.Invoke();
    }
}
