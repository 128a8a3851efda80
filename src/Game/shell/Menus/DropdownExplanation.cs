namespace Game.Shell;

/// <summary>Shows its own object only while its dropdown has the option it explains.</summary>
public sealed class DropdownExplanation : Behaviour
{
    [NonSerialized] public Dropdown? dropdown;

    /// <summary>The option this text explains.</summary>
    public int item;

    protected override void OnWake()
    {
        dropdown = GetComponentInParent<Dropdown>(true);
        if (dropdown == null) return;
        dropdown.OnValueChanged.AddListener(Apply);
        Apply(dropdown.Value);
    }

    private void Apply(int value) => Owner.SetActive(item == value);
}
