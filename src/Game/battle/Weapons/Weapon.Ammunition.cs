namespace Game.Battle;

public partial class Weapon
{
    /// <summary>Starts a reload unless holstered (and not overridden) or already reloading.</summary>
    public virtual void Reload(bool overrideHolstered)
    {
        if ((!unholstered && !overrideHolstered) || reloading) return;
        StopFireLoop();
        if (AnimatorActive) animator!.SetTrigger("reload");
        SetOverrideLayerWeight(0f);
        reloading = true;
        reloadingTime = configuration.reloadTime;
        CallLater(nameof(ReloadDone), configuration.reloadTime);
    }

    /// <summary>Completes a reload: the magazine is topped up from the spare stock.</summary>
    public void ReloadDone()
    {
        SetOverrideLayerWeight(1f);
        reloading = false;
        ammo += RemoveSpareAmmo(configuration.ammo - ammo);
        AmmoChanged();
    }

    /// <summary>Cartridges actually taken from the spare stock, never more than it holds.</summary>
    public virtual int RemoveSpareAmmo(int count)
    {
        if (HasInfiniteSpareAmmo()) return count;
        if (user == null) return 0;
        return user.RemoveSpareAmmo(count, slot);
    }

    /// <summary>The user's spare cartridges for this weapon's slot.</summary>
    public virtual int GetSpareAmmo() => user != null ? user.RemainingSpareAmmoFor(this) : 0;

    public void AmmoChanged()
    {
        user?.AmmoChanged();
        if (AnimatorActive) animator!.SetBool("no ammo", !HasAnyAmmo());

        // The option is read for bots too: it is the game's one switch for automatic reloads.
        if (ammo <= 0 && configuration.ammo != -1 && HasSpareAmmo() && !reloading
            && (configuration.forceAutoReload || OptionsUi.GetOptions().autoReload))
        {
            Reload(false);
        }
    }

    public bool HasLoadedAmmo() => ammo > 0 || configuration.ammo == -1;

    public bool HasSpareAmmo() => HasInfiniteSpareAmmo() || GetSpareAmmo() > 0;

    public bool HasAnyAmmo() => HasLoadedAmmo() || HasSpareAmmo();

    public bool IsEmpty() => ammo == 0;

    public bool AmmoFull() => ammo >= configuration.ammo;

    public bool AllowsResupply() => configuration.spareAmmo != -1;

    public bool HasInfiniteSpareAmmo() => configuration.spareAmmo == -2;
}
