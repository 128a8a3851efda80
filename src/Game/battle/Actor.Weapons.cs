namespace Game.Battle;

public partial class Actor
{
    public const string AMMO_BAG_ENTRY = "AMMO BAG";
    public const string MEDIPACK_ENTRY = "MEDIPACK";

    public bool HasWeaponInSlot(int i) => i >= 0 && i < weapons.Length && weapons[i].Exists();

    public bool HasUnholsteredWeapon() => activeWeapon.Exists();

    public Vector3 WeaponMuzzlePosition() => activeWeapon.Exists() ? activeWeapon.MuzzlePosition() : Position();

    public int GetSpareAmmo(int slot) => slot < 0 || slot >= spareAmmo.Length ? 0 : spareAmmo[slot];

    /// <summary>Fills the five slots from the controller's loadout and draws the first weapon.</summary>
    public void SpawnLoadoutWeapons()
    {
        hasAmmoBox = false;
        hasMedipack = false;
        var gameType = ActorManager.instance.Exists() ? ActorManager.instance.gameType : ActorManager.GameType.Normal;
        var loadout = controller?.GetLoadout(gameType);
        SpawnWeapon(loadout?.primary, 0);
        SpawnWeapon(loadout?.secondary, 1);
        SpawnWeapon(loadout?.gear1, 2);
        SpawnWeapon(loadout?.gear2, 3);
        SpawnWeapon(loadout?.gear3, 4);
        SwitchToFirstAvailableWeapon();
    }

    public void SpawnWeapon(WeaponManager.WeaponEntry? entry, int slotNumber)
    {
        // A weapon left in the slot from an earlier life must not linger as an orphan.
        var old = weapons[slotNumber];
        if (old.Exists()) DropWeapon(old);
        weapons[slotNumber] = null;
        if (entry == null) return;
        if (!entry.prefab.Exists())
        {
            Log.Error($"Weapon entry '{entry.name}' has no template.");
            return;
        }

        var weaponObject = World.Instantiate(entry.prefab);
        var weapon = weaponObject.GetComponent<Weapon>();
        if (weapon == null)
        {
            Log.Error($"The template of weapon entry '{entry.name}' carries no Weapon.");
            World.Destroy(weaponObject);
            return;
        }
        weaponObject.Name = multiLangConst.GetValue(entry.name);
        weapon.entry = entry;

        if (aiControlled)
        {
            var ownAnimator = weaponObject.GetComponent<Animator>();
            if (ownAnimator != null) World.DestroyImmediate(ownAnimator);
            weapon.animator = null;
            if (weapon.thirdPersonTransform != null)
            {
                weapon.thirdPersonTransform.LocalEulerAngles = new Vector3(0f, 0f, -90f);
                weapon.thirdPersonTransform.LocalPosition = weapon.thirdPersonOffset;
                weapon.thirdPersonTransform.LocalScale = new Vector3(weapon.thirdPersonScale);
            }
            weapon.CullFpsObjects();
        }

        weapon.FindRenderers(aiControlled);
        weapon.Equip(this);
        var parent = controller?.WeaponParent();
        weaponObject.Transform.SetParent(parent.Exists() ? parent.Transform : Transform, false);
        weaponObject.Transform.LocalPosition = Vector3.Zero;
        weaponObject.Transform.LocalRotation = Quaternion.Identity;

        weapon.slot = slotNumber;
        weapon.ammo = weapon.configuration.ammo;
        weapons[slotNumber] = weapon;
        spareAmmo[slotNumber] = weapon.configuration.spareAmmo;

        if (weapon.IsToggleable()) return;
        weaponObject.SetActive(false);
        if (entry.name == AMMO_BAG_ENTRY)
        {
            hasAmmoBox = true;
            ammoBoxSlot = slotNumber;
        }
        else if (entry.name == MEDIPACK_ENTRY)
        {
            hasMedipack = true;
            medipackSlot = slotNumber;
        }
    }

    public void SwitchToFirstAvailableWeapon()
    {
        for (int slot = 0; slot < weapons.Length; slot++)
        {
            var weapon = weapons[slot];
            if (!weapon.Exists()) continue;
            activeWeaponSlot = slot;
            Unholster(weapon);
            return;
        }
    }

    public void Unholster(Weapon weapon)
    {
        weapon.Owner.SetActive(true);
        activeWeapon = weapon;
        weapon.Unholster();
        controller?.SwitchedToWeapon(weapon);
        if (lqUpdate) weapon.Hide();
    }

    public void HolsterActiveWeapon()
    {
        if (!activeWeapon.Exists()) return;
        activeWeapon.Holster();
        activeWeapon = null;
    }

    /// <summary>The weapon leaves the soldier for good: detached and destroyed.</summary>
    public void DropWeapon(Weapon weapon)
    {
        weapon.Transform.SetParent(null);
        weapon.Drop();
        if (ReferenceEquals(weapon, activeWeapon)) activeWeapon = null;
    }
}
