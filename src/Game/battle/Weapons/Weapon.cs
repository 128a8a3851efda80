namespace Game.Battle;

/// <summary>
/// Every usable item in a soldier's hands: guns, launchers, melee weapons, thrown items,
/// binoculars, toggled items and the weapons fixed on vehicle seats. The soldier makes it from a
/// catalogue entry and drives it every frame; the weapon decides whether it may fire, spawns its
/// projectiles, counts ammunition, kicks its user and plays its effects. Subclasses override
/// single operations.
/// </summary>
public partial class Weapon : Behaviour
{
    /// <summary>Projectile speed assumed when no projectile template is configured.</summary>
    public const float DEFAULT_PROJECTILE_SPEED = 100f;

    /// <summary>Seconds the looping fire sound takes to fade out.</summary>
    public const float FIRE_LOOP_FADE_TIME = 0.12f;

    /// <summary>The animation layer that holds the ready pose; it gives way while drawing and reloading.</summary>
    public const int OVERRIDE_LAYER = 1;

    /// <summary>How far ahead of the muzzle the distant echo of a shot is heard.</summary>
    public const float REVERB_DISTANCE = 50f;

    [NonSerialized] public Actor? user;

    /// <summary>The user is not AI-controlled.</summary>
    [NonSerialized] public bool userIsPlayer;

    /// <summary>The third-person model that others see.</summary>
    public Transform? thirdPersonTransform;

    /// <summary>Local position of the third-person model on a bot.</summary>
    public Vector3 thirdPersonOffset;

    /// <summary>Uniform scale of the third-person model on a bot.</summary>
    public float thirdPersonScale = 1f;

    public Configuration configuration = new();

    /// <summary>Optional distant echo of each shot; the player's is detached from the weapon when it starts.</summary>
    public AudioSource? reverbAudio;

    /// <summary>The weapon's HUD picture.</summary>
    public Sprite? uiSprite;

    [NonSerialized] public WeaponManager.WeaponEntry? entry;

    /// <summary>Cartridges in the magazine; -1 while the magazine is infinite.</summary>
    [NonSerialized] public int ammo;

    [NonSerialized] public bool reloading;

    /// <summary>Seconds left of the reload; counts down while not negative.</summary>
    [NonSerialized] public float reloadingTime = -1f;

    /// <summary>Game time of the last shot.</summary>
    [NonSerialized] public float lastFired = float.NegativeInfinity;

    /// <summary>Fire has been held since the last release.</summary>
    [NonSerialized] public bool holdingFire;

    /// <summary>Drawn and ready.</summary>
    [NonSerialized] public bool unholstered;

    [NonSerialized] public AudioSource? audio;

    /// <summary>Volume of the looping fire sound.</summary>
    public float weaponVolume = 0.3f;

    /// <summary>Fade-out of the looping fire sound.</summary>
    [NonSerialized] public Action stopFireLoop = new(FIRE_LOOP_FADE_TIME);

    /// <summary>Speed of the configured projectile; bots lead their targets with it.</summary>
    [NonSerialized] public float projectileSpeed = DEFAULT_PROJECTILE_SPEED;

    /// <summary>The first-person animation controller; bots' weapons have none.</summary>
    [NonSerialized] public Animator? animator;

    /// <summary>The soldier's slot holding the weapon, 0 to 4; -1 until equipped.</summary>
    [NonSerialized] public int slot = -1;

    [NonSerialized] public bool aiming;

    [NonSerialized] public bool fireLoopPlaying;

    /// <summary>The renderers hidden and shown with the weapon.</summary>
    [NonSerialized] public List<Renderer> renderers = new();

    /// <summary>
    /// Whether <see cref="stopFireLoop"/> was started and has not yet stopped the sound. The timer
    /// alone cannot tell: one that never ran reads as run out, which would cut every shot sound.
    /// </summary>
    [NonSerialized] private bool fireLoopFading;

    /// <summary>The detached echo object, destroyed with the weapon.</summary>
    [NonSerialized] private SceneObject? detachedReverb;

    protected bool AnimatorActive => animator.Exists() && animator.IsActiveAndEnabled;

    /// <summary>Set-up when the weapon object is created.</summary>
    protected override void OnWake()
    {
        var projectile = configuration.projectilePrefab.Exists() ? configuration.projectilePrefab.GetComponent<Projectile>() : null;
        projectileSpeed = projectile != null ? projectile.configuration.speed : DEFAULT_PROJECTILE_SPEED;
        animator = GetComponent<Animator>();
        audio = GetComponent<AudioSource>();
        if (audio != null)
        {
            audio.SpatialBlend = 1f;
            audio.RolloffMode = AudioRolloffMode.Logarithmic;
            audio.MaxDistance = 50f;
            audio.MinDistance = 5f;
        }
    }

    /// <summary>Set-up on the weapon's first active frame.</summary>
    protected override void OnStart()
    {
        configuration.aiAllowedAimSpread = 1f;
        if (audio == null) Log.Error("msing Weapon AuduoSource " + Owner.Name);
        else
        {
            audio.Loop = configuration.auto;
            audio.Volume = 0.5f;
        }
        ammo = configuration.ammo;

        if (user == null) return;
        if (user.aiControlled)
        {
            // Many bots firing at once should not sound like one gun.
            if (audio != null) audio.Pitch *= Rng.Range(0.97f, 1.02f);
            reverbAudio = null;
        }
        else if (reverbAudio.Exists())
        {
            reverbAudio.Transform.SetParent(null);
            detachedReverb = reverbAudio.Owner;
        }
    }

    /// <summary>The per-frame step.</summary>
    protected override void OnFrame()
    {
        if (reloadingTime >= 0f) reloadingTime -= Clock.DeltaTime;

        if (fireLoopFading && audio != null)
        {
            if (!stopFireLoop.TrueDone()) audio.Volume = weaponVolume;
            else
            {
                audio.Stop();
                fireLoopFading = false;
            }
        }

        if (AnimatorActive && user != null && user.controller != null)
            animator!.SetBool("tuck", user.controller.IsSprinting());
    }

    protected override void OnDestroyed()
    {
        if (detachedReverb.Exists()) World.Destroy(detachedReverb);
    }

    /// <summary>A hook for the weapon's animations; does nothing.</summary>
    public void MotionDone()
    {
    }

    public virtual Vector3 MuzzlePosition() => configuration.muzzle.Exists() ? configuration.muzzle.Position : Transform.Position;

    public virtual bool IsToggleable() => false;

    public virtual bool CanBeAimed() => !reloading && unholstered;

    public virtual void SetAiming(bool aiming)
    {
        this.aiming = aiming;
        if (AnimatorActive) animator!.SetBool("aim", aiming);
    }

    public Effectiveness EffectivenessAgainst(Actor.TargetType targetType) => targetType switch
    {
        Actor.TargetType.InfantryGroup => configuration.effInfantryGroup,
        Actor.TargetType.Unarmored => configuration.effUnarmored,
        Actor.TargetType.Armored => configuration.effArmored,
        Actor.TargetType.Air => configuration.effAir,
        _ => configuration.effInfantry,
    };

    public bool EffectiveAtRange(float range) => range < configuration.effectiveRange;

    /// <summary>The override layer's weight, changed only on an active animator that has such a layer.</summary>
    protected void SetOverrideLayerWeight(float weight)
    {
        if (AnimatorActive && animator!.LayerCount > 1) animator.SetLayerWeight(OVERRIDE_LAYER, weight);
    }

    /// <summary>Starts the fade-out of a playing fire loop.</summary>
    public void StopFireLoop()
    {
        if (!fireLoopPlaying) return;
        stopFireLoop.Start();
        fireLoopFading = true;
        fireLoopPlaying = false;
    }

    /// <summary>Whether a fade-out of the fire loop is under way.</summary>
    protected bool FireLoopFading => fireLoopFading && !stopFireLoop.TrueDone();

    private void StartFireLoop()
    {
        if (audio != null)
        {
            audio.Volume = weaponVolume;
            audio.Play();
        }
        stopFireLoop.Stop();
        fireLoopFading = false;
        fireLoopPlaying = true;
    }

    /// <summary>The distant echo of a shot, heard ahead of the muzzle.</summary>
    public void PlayReverbAudio()
    {
        if (!reverbAudio.Exists()) return;
        reverbAudio.Stop();
        var muzzle = configuration.muzzle.Exists() ? configuration.muzzle : Transform;
        reverbAudio.Transform.Position = muzzle.Position + muzzle.Forward * REVERB_DISTANCE;
        reverbAudio.Play();
    }
}
