namespace Platform.UI;

/// <summary>
/// A widget the player presses: it can be made non-interactable (also by a canvas group above), shows
/// its state as a tint of its target graphic, and becomes the selected widget when pressed.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    [Persist] private bool interactable = true;
    [Persist] private SelectableTransition transition = SelectableTransition.ColorTint;
    [Persist] private ColorBlock colors = ColorBlock.Default;
    [Persist] private Graphic? targetGraphic;
    private bool pointerDown;

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            interactable = value;
            if (!value) pointerDown = false;
        }
    }

    public SelectableTransition Transition
    {
        get => transition;
        set => transition = value;
    }

    public ColorBlock Colors
    {
        get => colors;
        set => colors = value;
    }

    /// <summary>The graphic tinted by the state; the object's own graphic unless set.</summary>
    public Graphic? TargetGraphic
    {
        get
        {
            // Taken lazily: widgets built by code often add their graphic after the selectable.
            if (!targetGraphic.Exists() && !IsDestroyed) targetGraphic = GetComponent<Graphic>();
            return targetGraphic;
        }
        set => targetGraphic = value;
    }

    /// <summary>A pointer is down on it.</summary>
    public bool IsPressed => pointerDown && IsInteractable();

    /// <summary>It is the host's selected widget.</summary>
    public bool IsSelected => !IsDestroyed && Owner.Host.Module<UiSystem>().Selected == this;

    public SelectionState State
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (pointerDown) return SelectionState.Pressed;
            if (IsSelected) return SelectionState.Selected;
            return SelectionState.Normal;
        }
    }

    /// <summary>The tint its state gives the target graphic (white without a colour transition).</summary>
    public Color CurrentTint => transition == SelectableTransition.ColorTint ? colors.For(State) * colors.Multiplier : Color.White;

    /// <summary>Interactable itself and not switched off by a canvas group above.</summary>
    public bool IsInteractable()
    {
        if (!interactable) return false;
        CanvasGroup.Combine(Transform, out _, out bool groups, out _);
        return groups;
    }

    /// <summary>Makes it the selected widget.</summary>
    public void Select()
    {
        if (!IsDestroyed) Owner.Host.Module<UiSystem>().Select(this);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable()) pointerDown = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData) => pointerDown = false;

    protected override void OnDisabled()
    {
        pointerDown = false;
        if (IsSelected) Owner.Host.Module<UiSystem>().Select(null);
    }

    internal void NotifySelected() => OnSelected();

    internal void NotifyDeselected() => OnDeselected();

    /// <summary>It became the selected widget.</summary>
    protected virtual void OnSelected()
    {
    }

    /// <summary>Another widget (or none) became selected.</summary>
    protected virtual void OnDeselected()
    {
    }
}
