namespace Game.Battle;

/// <summary>An item switched on and off instead of drawn: it stays active in its slot while other weapons are used.</summary>
public class ToggleableItem : Weapon
{
    /// <summary>Called by the soldier when the item's slot is selected.</summary>
    public virtual void Toggle()
    {
    }

    public override bool IsToggleable() => true;

    public override void CullFpsObjects()
    {
    }

    public override void Unholster()
    {
    }

    public override void Holster()
    {
    }
}
