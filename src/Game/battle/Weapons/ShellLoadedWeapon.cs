namespace Game.Battle;

/// <summary>
/// A gun loaded one shell at a time. The player's reload animation inserts the shells; a bot's
/// weapon, without animation, takes a time per missing shell.
/// </summary>
public class ShellLoadedWeapon : Weapon
{
    public float aiReloadTimePerShell = 0.4f;

    public override void Reload(bool overrideHolstered)
    {
        if ((!unholstered && !overrideHolstered) || reloading) return;
        if (AnimatorActive)
        {
            animator!.ResetTrigger("reloadDone");
            base.Reload(overrideHolstered);
            // The animation's shell events drive this reload, not the timer.
            CancelCall(nameof(ReloadDone));
        }
        else
        {
            configuration.reloadTime = aiReloadTimePerShell * (configuration.ammo - ammo);
            base.Reload(overrideHolstered);
        }
    }

    /// <summary>Called by the reload animation for each shell inserted.</summary>
    public void NewShell()
    {
        // Only a shell actually taken from the stock goes in (infinite stock always gives one).
        ammo += RemoveSpareAmmo(1);
        if (ammo >= configuration.ammo || !HasSpareAmmo())
        {
            if (AnimatorActive) animator!.SetTrigger("reloadDone");
            CancelCall(nameof(ReloadDone));
            CallLater(nameof(ReloadDone), configuration.reloadTime);
        }
    }
}
