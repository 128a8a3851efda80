namespace Game.Battle;

/// <summary>Night vision for the player: toggled on and off, at most once per half second, behind a short black fade.</summary>
public class NightVision : ToggleableItem
{
    public Image? blackOverlay;
    public AudioClip? enableClip;
    public AudioClip? disableClip;

    /// <summary>The player's night vision is on.</summary>
    [NonSerialized] public bool enabled;

    [NonSerialized] public Action toggleAction = new(0.5f);

    /// <summary>The canvas among the item's children.</summary>
    [NonSerialized] public Canvas? canvas;

    protected override void OnWake()
    {
        base.OnWake();
        canvas = GetComponentInChildren<Canvas>(true);
    }

    public override void Equip(Actor user)
    {
        base.Equip(user);
        if (canvas != null) canvas.Enabled = !user.aiControlled;
    }

    public override void Toggle()
    {
        if (user == null || !userIsPlayer || !toggleAction.TrueDone()) return;
        enabled = !enabled;
        var look = TimeOfDay.instance;
        if (look.Exists())
        {
            if (enabled) look.ApplyNightvision();
            else look.ResetAtmosphere();
        }
        if (enabled) NightVisionNoise.Enable();
        else NightVisionNoise.Disable();
        toggleAction.Start();
        var clip = enabled ? enableClip : disableClip;
        if (clip != null && audio != null) audio.PlayOneShot(clip);
    }

    /// <summary>Put away or lost while on: the world looks normal again, and the next toggle turns the goggles off.</summary>
    protected override void OnDisabled()
    {
        // Not the user: a dropped item has none any more, and the player's view must not stay green.
        if (!userIsPlayer || !enabled) return;
        var look = TimeOfDay.instance;
        if (look.Exists()) look.ResetAtmosphere();
        NightVisionNoise.Disable();
    }

    protected override void OnLateFrame()
    {
        if (user == null || !userIsPlayer) return;
        var overlayRoot = canvas != null ? canvas.Transform.Parent : null;
        if (overlayRoot != null)
        {
            overlayRoot.Position = Vector3.Zero;
            overlayRoot.Rotation = Quaternion.Identity;
        }
        if (blackOverlay == null) return;
        if (!toggleAction.TrueDone())
        {
            blackOverlay.Enabled = true;
            blackOverlay.Color = new Color(0f, 0f, 0f, Math.Clamp((1f - toggleAction.Ratio()) * 2f, 0f, 1f));
        }
        else
        {
            blackOverlay.Enabled = false;
        }
    }
}
