namespace Platform.UI;

/// <summary>
/// An on/off switch. A tap flips it; in a group that does not allow switching off, a tap on the one that
/// is on does nothing. Turning a grouped toggle on first turns the group's other toggles off, each firing
/// its own event, and then fires its own.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler, ICustomClone
{
    [Persist] private bool isOn;
    [Persist] private ToggleGroup? group;
    [Persist] private Graphic? checkmark;
    [Persist] private UiEvent<bool> onValueChanged = new();

    public UiEvent<bool> OnValueChanged => onValueChanged;

    /// <summary>Setting a new value fires <see cref="OnValueChanged"/> (and the group's other toggles' events).</summary>
    public bool IsOn
    {
        get => isOn;
        set => Set(value, true);
    }

    /// <summary>The group this toggle belongs to; joining it with the toggle on silently turns the others off.</summary>
    public ToggleGroup? Group
    {
        get => group.Exists() ? group : null;
        set
        {
            if (group == value) return;
            group?.Unregister(this);
            group = value;
            if (value == null) return;
            value.Register(this);
            if (isOn) value.TurnOthersOff(this, false);
        }
    }

    /// <summary>Shown (enabled) exactly while the toggle is on.</summary>
    public Graphic? Checkmark
    {
        get => checkmark;
        set
        {
            checkmark = value;
            ShowCheckmark();
        }
    }

    /// <summary>Sets the value without firing any event; the group's other toggles turn off silently.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public void OnPointerClick(PointerEventData eventData) => Click();

    /// <summary>Flips it as a tap would (a no-op while inactive, disabled, not interactable, or the group's last one on).</summary>
    public void Click()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        var g = Group;
        if (isOn && g != null && !g.AllowSwitchOff) return;
        Set(!isOn, true);
    }

    private void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        isOn = value;
        ShowCheckmark();
        if (value) Group?.TurnOthersOff(this, notify);
        if (notify) onValueChanged.Invoke(value);
    }

    internal void TurnOffFromGroup(bool notify) => Set(false, notify);

    private void ShowCheckmark()
    {
        if (checkmark.Exists()) checkmark.Enabled = isOn;
    }

    protected override void OnWake()
    {
        group?.Register(this);
        ShowCheckmark();
    }

    protected override void OnDestroyed() => group?.Unregister(this);

    void ICustomClone.CopyFrom(Component source, CloneMap map)
    {
        // Copied by the usual rules, then joined to its (remapped) group, so a copied group knows its
        // toggles even when they have not woken yet.
        foreach (var f in FieldCache.ComponentFields(GetType())) f.SetValue(this, map.CopyValue(f.GetValue(source)));
        group?.Register(this);
    }
}
