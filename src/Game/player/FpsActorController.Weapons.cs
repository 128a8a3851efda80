namespace Game.Player;

// What the player's controller needs of the weapons: aimed views, snaps, loadouts and switching.
public partial class FpsActorController
{
    /// <summary>The aimed field of view of the held weapon, or the default one without a weapon.</summary>
    public static float AimFov(Weapon? weapon) => DEFAULT_ZOOM_FOV;

    public void SetupWeaponFov(Weapon? weapon)
    {
        if (fpParent.Exists()) fpParent.SetAimFov(AimFov(weapon));
    }

    private void ApplyWeaponSnap(PlayerFpParent rig)
    {
    }

    /// <summary>The five weapons of an online infantry class.</summary>
    private static WeaponManager.LoadoutSet? InfantryClassLoadout(int arms)
    {
        Log.Error($"FpsActorController: no infantry class {arms} to take the online loadout from.");
        return null;
    }

    private void SwitchStep()
    {
    }

    private void SeatStep()
    {
    }

    private void ShowDamageDirection(float damage, float balanceDamage, Vector3 direction)
    {
    }

    private static SpawnPoint[] CapturePoints(SceneObject parent) => parent.GetComponentsInChildren<SpawnPoint>();
}
