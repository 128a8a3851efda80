namespace Game.Battle;

public partial class Weapon
{
    /// <summary>Spatial blend of the local player's own weapon sounds.</summary>
    public const float FIRST_PERSON_SPATIAL_BLEND = 0.4f;

    public virtual void Equip(Actor user)
    {
        this.user = user;
        userIsPlayer = !user.aiControlled;
    }

    /// <summary>Draws the weapon; it can neither fire nor be aimed until the unholster time has passed.</summary>
    public virtual void Unholster()
    {
        unholstered = false;
        aiming = false;
        if (AnimatorActive)
        {
            animator!.SetBool("no ammo", !HasAnyAmmo());
            animator.SetTrigger("unholster");
        }
        Show();
        SetOverrideLayerWeight(0f);
        CancelCall(nameof(UnholsterDone));
        CallLater(nameof(UnholsterDone), configuration.unholsterTime);
    }

    public void UnholsterDone()
    {
        SetOverrideLayerWeight(1f);
        unholstered = true;
    }

    /// <summary>Puts the weapon away from any state; an interrupted reload adds no cartridges.</summary>
    public virtual void Holster()
    {
        unholstered = false;
        reloading = false;
        aiming = false;
        CancelAllCalls();
        Owner.SetActive(false);
    }

    /// <summary>
    /// The weapon leaves its user for good: destroyed, or, when it came from its template's pool,
    /// handed back at the end of the frame, where a destroyed one would go.
    /// </summary>
    public void Drop()
    {
        user = null;
        holdingFire = false;
        reloading = false;
        CancelAllCalls();
        var pool = TemplatePool.Current;
        if (pool.IsPooled(Owner)) pool.Give(Owner);
        else World.Destroy(Owner);
    }

    /// <summary>Collects the renderers of the third-person model (true) or of the whole weapon (false).</summary>
    public virtual void FindRenderers(bool thirdperson)
    {
        var root = thirdperson && thirdPersonTransform.Exists() ? thirdPersonTransform.Owner : Owner;
        root.GetComponentsInChildren(renderers, true);
    }

    public virtual void Hide()
    {
        foreach (var r in renderers)
        {
            if (r.Exists()) r.Enabled = false;
        }
    }

    public virtual void Show()
    {
        foreach (var r in renderers)
        {
            if (r.Exists()) r.Enabled = true;
        }
    }

    /// <summary>Strips the first-person-only parts from a bot's weapon; the muzzle moves onto the third-person model.</summary>
    public virtual void CullFpsObjects()
    {
        var t = Transform;
        var muzzle = configuration.muzzle;
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i);
            if (ReferenceEquals(child, thirdPersonTransform) || ReferenceEquals(child, muzzle)) continue;
            World.DestroyImmediate(child.Owner);
        }
        if (!thirdPersonTransform.Exists()) return;
        if (muzzle.Exists()) muzzle.LocalPosition = thirdPersonTransform.LocalPosition;
        thirdPersonTransform.LocalRotation = Quaternion.Identity;
    }

    /// <summary>The local player's own weapon sounds closer and, unless told otherwise, through the first-person mix.</summary>
    public void AssignFpAudioMix()
    {
        if (audio == null) return;
        audio.SpatialBlend = FIRST_PERSON_SPATIAL_BLEND;
        if (!configuration.forceWorldAudioOutput && GameManager.instance.Exists()) audio.OutputGroup = GameManager.instance.fpMixerGroup;
    }
}
