namespace Game.Player;

/// <summary>
/// The row of weapon buttons on the battle screen. Items by position: 0 the primary weapon, 1 the
/// large gear, 2 the secondary, 3 to 5 the gear weapons (plain gear and other items also go to 3).
/// Tapping one leaves a switch request that the local player's controller takes next frame.
/// </summary>
public sealed class InGameWeaponBagUI : Behaviour
{
    public const int PRIMARY_ITEM = 0;
    public const int LARGE_GEAR_ITEM = 1;
    public const int SECONDARY_ITEM = 2;
    public const int FIRST_GEAR_ITEM = 3;

    /// <summary>Soldier slot of the grenade, asked for by the grenade button.</summary>
    public const int GRENADE_SLOT = 3;

    public static InGameWeaponBagUI? ins;

    [NonSerialized] public InGameWeaponUIItem[] items = Array.Empty<InGameWeaponUIItem>();
    [NonSerialized] public List<WeaponManager.WeaponEntry> list = new();

    /// <summary>Fixed-slot request; -1 none.</summary>
    [NonSerialized] public int InputFixedSlot = -1;

    /// <summary>Soldier slot to switch to; -1 none.</summary>
    [NonSerialized] public int InputSlot = -1;

    static InGameWeaponBagUI() => Host.ProcessReset += () => ins = null;

    public static void TrySetWeapon(Weapon? weapon)
    {
        if (ins.Exists()) ins.SetWeapon(weapon);
    }

    protected override void OnWake()
    {
        ins = this;
        items = GetComponentsInChildren<InGameWeaponUIItem>(true);
        for (int i = FIRST_GEAR_ITEM; i < items.Length; i++) items[i].Owner.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(ins, this)) ins = null;
    }

    public void OnChange(int slot) => InputSlot = slot;

    /// <summary>Bound on the template; it leaves the fixed-slot request as it is.</summary>
    public void OnChangeFixed(int slot)
    {
    }

    /// <summary>The soldier spawned a weapon for the local player.</summary>
    public void SpawmWeapon(WeaponManager.WeaponEntry? entry, int slot, Weapon? wp)
    {
        if (entry == null)
        {
            Log.Error("error if initWeaponData");
            return;
        }
        switch (entry.slot)
        {
            case WeaponManager.WeaponSlot.Gear:
            case WeaponManager.WeaponSlot.Other:
            {
                var item = Item(FIRST_GEAR_ITEM);
                if (item == null || item.HasInit()) return;
                list.Add(entry);
                item.InitWeaponData(entry, slot, wp);
                item.Owner.SetActive(true);
                item.ActiveWeapon(wp);
                return;
            }
            default:
            {
                var item = Item(ItemOf(entry.slot));
                if (item == null) return;
                item.InitWeaponData(entry, slot, wp);
                item.ActiveWeapon(wp);
                return;
            }
        }
    }

    /// <summary>Marks the item of the weapon in hand.</summary>
    public void SetWeapon(Weapon? weapon)
    {
        foreach (var item in items)
        {
            if (item.Exists()) item.SetActive(false);
        }
        for (int i = FIRST_GEAR_ITEM; i <= FIRST_GEAR_ITEM + 2; i++) Item(i)?.Owner.SetActive(true);
        if (!weapon.Exists() || weapon.entry == null) return;

        switch (weapon.entry.slot)
        {
            case WeaponManager.WeaponSlot.Primary:
            case WeaponManager.WeaponSlot.Secondary:
            case WeaponManager.WeaponSlot.LargeGear:
                Mark(Item(ItemOf(weapon.entry.slot)), weapon, false);
                break;
            case WeaponManager.WeaponSlot.Gear1:
            case WeaponManager.WeaponSlot.Gear2:
            case WeaponManager.WeaponSlot.Gear3:
                Mark(Item(ItemOf(weapon.entry.slot)), weapon, true);
                break;
            case WeaponManager.WeaponSlot.Gear:
                for (int i = FIRST_GEAR_ITEM; i < items.Length; i++)
                {
                    var item = items[i];
                    if (!item.Exists() || !item.IsThisWeapon(weapon.slot)) continue;
                    Mark(item, weapon, true);
                    Item(FIRST_GEAR_ITEM)?.ActiveWeapon(weapon);
                    break;
                }
                break;
        }
    }

    /// <summary>The item position of a weapon slot; -1 for slots without their own item.</summary>
    public static int ItemOf(WeaponManager.WeaponSlot slot) => slot switch
    {
        WeaponManager.WeaponSlot.Primary => PRIMARY_ITEM,
        WeaponManager.WeaponSlot.LargeGear => LARGE_GEAR_ITEM,
        WeaponManager.WeaponSlot.Secondary => SECONDARY_ITEM,
        WeaponManager.WeaponSlot.Gear1 => FIRST_GEAR_ITEM,
        WeaponManager.WeaponSlot.Gear2 => FIRST_GEAR_ITEM + 1,
        WeaponManager.WeaponSlot.Gear3 => FIRST_GEAR_ITEM + 2,
        _ => -1,
    };

    private InGameWeaponUIItem? Item(int index)
    {
        if (index < 0 || index >= items.Length) return null;
        var item = items[index];
        return item.Exists() ? item : null;
    }

    private static void Mark(InGameWeaponUIItem? item, Weapon weapon, bool show)
    {
        if (item == null) return;
        item.SetActive(true);
        item.ActiveWeapon(weapon);
        if (show) item.Owner.SetActive(true);
    }
}
