namespace Game.Battle;

public partial class WeaponManager
{
    /// <summary>The loadout slot a catalogue entry belongs to.</summary>
    public enum WeaponSlot
    {
        Primary = 0,
        Secondary = 1,
        Gear = 2,
        Gear1 = 3,
        Gear2 = 4,
        Gear3 = 5,
        LargeGear = 6,
        Other = 7,
    }
}
