namespace Platform.UI;

/// <summary>A set of toggles of which at most one is on (exactly one, after the first, unless switching off is allowed).</summary>
public sealed class ToggleGroup : Behaviour
{
    [Persist] private bool allowSwitchOff;
    private readonly List<Toggle> toggles = new();

    /// <summary>Whether a tap may turn off the toggle that is on, leaving none on.</summary>
    public bool AllowSwitchOff
    {
        get => allowSwitchOff;
        set => allowSwitchOff = value;
    }

    /// <summary>The group's toggles in the order they joined.</summary>
    public IReadOnlyList<Toggle> Toggles
    {
        get
        {
            Purge();
            return toggles;
        }
    }

    public bool AnyTogglesOn()
    {
        Purge();
        foreach (var t in toggles)
        {
            if (t.IsOn) return true;
        }
        return false;
    }

    /// <summary>The first toggle that is on, or null.</summary>
    public Toggle? FirstActive()
    {
        Purge();
        foreach (var t in toggles)
        {
            if (t.IsOn) return t;
        }
        return null;
    }

    /// <summary>Turns every toggle off, firing their events unless told not to.</summary>
    public void SetAllTogglesOff(bool notify = true)
    {
        Purge();
        var snapshot = toggles.ToArray();
        foreach (var t in snapshot) t.TurnOffFromGroup(notify);
    }

    internal void Register(Toggle toggle)
    {
        if (!toggles.Contains(toggle)) toggles.Add(toggle);
    }

    internal void Unregister(Toggle toggle) => toggles.Remove(toggle);

    /// <summary>Turns off every other toggle, in joining order, before the one turned on fires its own event.</summary>
    internal void TurnOthersOff(Toggle on, bool notify)
    {
        Purge();
        for (int i = 0; i < toggles.Count; i++)
        {
            var t = toggles[i];
            if (t != on && t.IsOn) t.TurnOffFromGroup(notify);
        }
    }

    private void Purge()
    {
        for (int i = toggles.Count - 1; i >= 0; i--)
        {
            var t = toggles[i];
            if (!t.Exists() || t.Group != this) toggles.RemoveAt(i);
        }
    }
}
