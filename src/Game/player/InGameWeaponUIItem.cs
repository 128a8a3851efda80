namespace Game.Player;

/// <summary>
/// One button of the weapon bag: the picture and name of one of the local soldier's weapons, with
/// a mark while it is in hand. It keeps the entry and soldier slot it was first filled with for the
/// whole battle; a later weapon for the same button changes only what it shows.
/// </summary>
public sealed class InGameWeaponUIItem : Behaviour
{
    public SceneObject? icon;
    public SceneObject? selected;
    public SceneObject? weaponText;
    public SceneObject? fraggerButton;

    [NonSerialized] public WeaponManager.WeaponEntry? init_weapon;
    [NonSerialized] public int slotNumer = -1;

    protected override void OnWake()
    {
        SetActive(false);
        if (fraggerButton.Exists()) fraggerButton.SetActive(false);
    }

    /// <summary>Marks or unmarks the item; an item without a mark cannot be marked.</summary>
    public void SetActive(bool val)
    {
        if (!selected.Exists()) return;
        selected.SetActive(val);
        if (val) MakeIconOpaque();
    }

    /// <summary>Fills the item once with the first weapon given to it.</summary>
    public void InitWeaponData(WeaponManager.WeaponEntry? entry, int slot, Weapon? wp)
    {
        if (init_weapon != null) return;
        if (entry == null)
        {
            Log.Error("error if initWeaponData");
            return;
        }
        ShowWeapon(wp, entry);
        init_weapon = entry;
        slotNumer = slot;
    }

    /// <summary>Shows the given weapon in this item and marks it.</summary>
    public void ActiveWeapon(Weapon? weapon)
    {
        if (!weapon.Exists() || init_weapon == null || !init_weapon.prefab.Exists()) return;
        ShowWeapon(weapon, weapon.entry);
        SetActive(true);
        MakeIconOpaque();
    }

    public bool HasInit() => init_weapon != null;

    public bool IsThisWeapon(int slot) => init_weapon != null && slotNumer == slot;

    /// <summary>Tapped: asks the local player's controller to switch to this item's soldier slot.</summary>
    public void OnClickThis()
    {
        var bag = InGameWeaponBagUI.ins;
        if (bag.Exists() && init_weapon != null) bag.InputSlot = slotNumer;
    }

    private void ShowWeapon(Weapon? wp, WeaponManager.WeaponEntry? entry)
    {
        var image = icon.Exists() ? icon.GetComponent<Image>() : null;
        if (image != null && wp.Exists()) image.Sprite = wp.uiSprite;
        if (fraggerButton.Exists()) fraggerButton.SetActive(true);
        var text = weaponText.Exists() ? weaponText.GetComponent<Text>() : null;
        if (text != null && entry != null) text.Value = multiLangConst.GetValue(entry.name);
        MakeIconOpaque();
    }

    private void MakeIconOpaque()
    {
        var image = icon.Exists() ? icon.GetComponent<Image>() : null;
        if (image != null) image.Color = Color.White;
    }
}
