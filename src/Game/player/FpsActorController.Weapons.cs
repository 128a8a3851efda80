namespace Game.Player;

// What the player's controller needs of the weapons: aimed views, snaps, loadouts and switching.
public partial class FpsActorController
{
    public const int WEAPON_KEYS = 5;
    public const int SEAT_KEYS = 8;

    /// <summary>The aimed field of view of a weapon, or the default one without a weapon.</summary>
    public static float AimFov(Weapon? weapon) => weapon.Exists() ? weapon.configuration.aimFov : DEFAULT_ZOOM_FOV;

    public void SetupWeaponFov(Weapon? weapon)
    {
        if (fpParent.Exists()) fpParent.SetAimFov(AimFov(weapon));
    }

    private void ApplyWeaponSnap(PlayerFpParent rig)
    {
        var weapon = actor.Exists() ? actor.activeWeapon : null;
        if (!weapon.Exists()) return;
        var c = weapon.configuration;
        rig.ApplyWeaponSnap(c.snapMagnitude, c.snapDuration, c.snapFrequency);
    }

    /// <summary>The five weapons of an online infantry class; none (logged) for a class the catalogue lacks.</summary>
    private static WeaponManager.LoadoutSet? InfantryClassLoadout(int arms)
    {
        var classes = WeaponManager.instance.Exists() ? WeaponManager.instance.m_pInfantryEntryList : null;
        if (classes == null || arms < 0 || arms >= classes.Count || classes[arms] == null)
        {
            Log.Error($"FpsActorController: no infantry class {arms} to take the online loadout from.");
            return null;
        }
        var entries = classes[arms].m_pWeaponEntryArray;
        WeaponManager.WeaponEntry? At(int i) => i < entries.Length ? entries[i] : null;
        return new WeaponManager.LoadoutSet
        {
            primary = At(0),
            secondary = At(1),
            gear1 = At(2),
            gear2 = At(3),
            gear3 = At(4),
        };
    }

    /// <summary>Weapon keys, the weapon bag's requests, the seat keys and the seat button, the mouse wheel.</summary>
    private void SwitchStep()
    {
        if (!actor.Exists()) return;
        for (int i = 0; i < WEAPON_KEYS; i++)
        {
            if (Keys.Pressed(KeyCode.Alpha1 + i)) actor.SwitchWeapon(i);
        }

        var bag = InGameWeaponBagUI.ins;
        if (bag.Exists())
        {
            if (bag.InputFixedSlot >= 0)
            {
                int fixedSlot = bag.InputFixedSlot;
                bag.InputFixedSlot = -1;
                if (fixedSlot is 0 or 1) actor.SwitchWeapon(fixedSlot);
                else if (fixedSlot == 3) actor.SwitchWeaponInternalLarge();
            }
            if (bag.InputSlot >= 0)
            {
                int slot = bag.InputSlot;
                bag.InputSlot = -1;
                actor.SwitchWeapon(slot);
            }
        }
        if (InputSwitchWeapon.SwitchIndex > 0)
        {
            int index = InputSwitchWeapon.SwitchIndex;
            InputSwitchWeapon.SwitchIndex = 0;
            actor.SwitchWeapon(index - 1);
        }

        // Jumping between seats by number skips the server and the seat rules: a developer key.
        if (DeveloperControls.Allowed)
        {
            for (int i = 0; i < SEAT_KEYS; i++)
            {
                if (Keys.Pressed(KeyCode.F1 + i)) actor.SwitchSeat(i);
            }
        }

        var canvas = InputCancasRoot.ins;
        if (canvas.Exists() && canvas.IsSwitchSeat)
        {
            canvas.IsSwitchSeat = false;
            if (actor.IsSeated()) actor.SwitchSeat();
        }

        float wheel = Axes.Get(WHEEL_AXIS);
        if (wheel < 0f) actor.NextWeapon();
        else if (wheel > 0f) actor.PreviousWeapon();
    }

    private void ShowDamageDirection(float damage, float balanceDamage, Vector3 direction)
    {
        var hud = IngameUi.instance;
        if (!hud.Exists()) return;
        hud.ShowDamageIndicator(DamageIndicatorAngle(direction), damage < 2f && damage < balanceDamage);
    }

    private static CapturePoint[] CapturePoints(SceneObject parent) => parent.GetComponentsInChildren<CapturePoint>();
}
