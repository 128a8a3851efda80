namespace Game.Battle;

/// <summary>
/// Every usable item in a soldier's hands. The soldier creates it from a catalogue entry, draws
/// and puts it away, hides it at the low update rate and drops it at death.
/// </summary>
public partial class Weapon : Behaviour
{
    /// <summary>A weapon's settings record.</summary>
    [Serializable]
    public class Configuration
    {
        /// <summary>Magazine size; -1 is infinite.</summary>
        public int ammo = 10;

        /// <summary>Spare cartridges at spawn; -1 takes no resupply, -2 is infinite.</summary>
        public int spareAmmo = 50;

        public float unholsterTime = 0.5f;
    }

    public Configuration configuration = new();
    public Transform? thirdPersonTransform;
    public Vector3 thirdPersonOffset;
    public float thirdPersonScale = 1f;
    public Transform? muzzle;
    public Animator? animator;

    [NonSerialized] public WeaponManager.WeaponEntry? entry;
    [NonSerialized] public int slot;
    [NonSerialized] public int ammo;
    [NonSerialized] public Actor? user;
    [NonSerialized] public bool userIsPlayer;
    [NonSerialized] public bool aiming;
    [NonSerialized] public bool unholstered;
    [NonSerialized] public bool holdingFire;
    [NonSerialized] public bool reloading;
    [NonSerialized] public Renderer[] renderers = Array.Empty<Renderer>();

    /// <summary>Collects the renderers that hiding and showing switch: the third-person model's, or the whole weapon's.</summary>
    public virtual void FindRenderers(bool thirdperson)
    {
        var root = thirdperson && thirdPersonTransform != null ? thirdPersonTransform.Owner : Owner;
        renderers = root.GetComponentsInChildren<Renderer>(true);
    }

    public virtual void SetAiming(bool aiming)
    {
        this.aiming = aiming;
        animator?.SetBool("aim", aiming);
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

    /// <summary>Strips first-person-only parts from a bot's weapon; the muzzle moves onto the third-person model.</summary>
    public virtual void CullFpsObjects()
    {
        var t = Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i);
            if (ReferenceEquals(child, thirdPersonTransform) || ReferenceEquals(child, muzzle)) continue;
            World.DestroyImmediate(child.Owner);
        }
        if (thirdPersonTransform != null)
        {
            if (muzzle != null) muzzle.LocalPosition = thirdPersonTransform.LocalPosition;
            thirdPersonTransform.LocalRotation = Quaternion.Identity;
        }
    }

    public virtual void Equip(Actor user)
    {
        this.user = user;
        userIsPlayer = !user.aiControlled;
    }

    /// <summary>Draws the weapon; it cannot fire or be aimed until the unholster time has passed.</summary>
    public virtual void Unholster()
    {
        unholstered = false;
        aiming = false;
        Show();
        CancelCall(nameof(UnholsterDone));
        CallLater(nameof(UnholsterDone), configuration.unholsterTime);
    }

    public virtual void Holster()
    {
        unholstered = false;
        aiming = false;
        CancelCall(nameof(UnholsterDone));
        Owner.SetActive(false);
    }

    private void UnholsterDone() => unholstered = true;

    public virtual Vector3 MuzzlePosition() => muzzle != null ? muzzle.Position : Transform.Position;

    public virtual bool IsToggleable() => false;

    /// <summary>The weapon leaves its user for good and is destroyed.</summary>
    public void Drop()
    {
        user = null;
        holdingFire = false;
        reloading = false;
        CancelAllCalls();
        World.Destroy(Owner);
    }
}
