namespace Game.Battle;

public partial class Weapon
{
    /// <summary>
    /// Whether copies of this weapon may come from their template's pool: only the kinds whose
    /// whole use-time state <see cref="ResetForReuse"/> puts back.
    /// </summary>
    public static bool IsReusable(Weapon template)
    {
        var type = template.GetType();
        return type == typeof(Weapon) || type == typeof(ScopedWeapon) || type == typeof(MeleeWeapon) || type == typeof(Wrench);
    }

    /// <summary>Whether this copy was equipped before, so that it came back from the pool.</summary>
    public bool WasUsed => entry != null;

    /// <summary>
    /// Puts a copy back in the state a fresh copy of the template has, before it is equipped
    /// again: nothing of its last owner's use (magazine, reload, fire, aim, sound) remains.
    /// </summary>
    public virtual void ResetForReuse(Weapon template)
    {
        user = null;
        userIsPlayer = template.userIsPlayer;
        entry = null;
        ammo = template.ammo;
        reloading = false;
        reloadingTime = template.reloadingTime;
        lastFired = template.lastFired;
        holdingFire = false;
        unholstered = false;
        aiming = false;
        fireLoopPlaying = false;
        fireLoopFading = false;
        slot = template.slot;
        stopFireLoop.Stop();
        stopFireLoop.lifetime = template.stopFireLoop.lifetime;
        configuration.aiAllowedAimSpread = template.configuration.aiAllowedAimSpread;
        // The bots' start multiplies the pitch by a random factor; it must apply to the template's.
        if (audio != null)
        {
            audio.Stop();
            var original = template.GetComponent<AudioSource>();
            if (original != null)
            {
                audio.Pitch = original.Pitch;
                audio.Volume = original.Volume;
                audio.Loop = original.Loop;
            }
        }
    }
}
