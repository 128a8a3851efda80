namespace Game.Battle;

/// <summary>
/// A weapon with a scope: aiming first shows the weapon model, then swaps to the scope overlay
/// under a black flash that fades away.
/// </summary>
public class ScopedWeapon : Weapon
{
    /// <summary>Share of the blackout after which the scope replaces the weapon model.</summary>
    public const float SCOPE_SWAP_RATIO = 0.5f;

    public const int BLACKOUT_TEXTURE_SIZE = 8;

    /// <summary>The scope overlay shown while aiming.</summary>
    public SceneObject? scope;

    [NonSerialized] public Action blackoutAction = new(0.3f);
    [NonSerialized] public Texture2D? blackoutTexture;
    [NonSerialized] public bool showingScope;

    protected override void OnWake()
    {
        base.OnWake();
        blackoutTexture = new Texture2D(BLACKOUT_TEXTURE_SIZE, BLACKOUT_TEXTURE_SIZE, "Blackout");
        blackoutTexture.Fill(Color.White);
        blackoutTexture.Apply();
    }

    /// <summary>The scope is left out, so hiding and showing the weapon does not touch it.</summary>
    public override void FindRenderers(bool thirdperson)
    {
        base.FindRenderers(thirdperson);
        if (scope.Exists())
        {
            var scopeTransform = scope.Transform;
            renderers.RemoveAll(r => r.Exists() && r.Transform.IsChildOf(scopeTransform));
        }
        SetAiming(false);
    }

    protected bool BlackoutRunning => !blackoutAction.TrueDone();

    protected override void OnFrame()
    {
        base.OnFrame();
        if (BlackoutRunning && blackoutAction.Ratio() > SCOPE_SWAP_RATIO && !showingScope)
        {
            showingScope = true;
            if (scope.Exists()) scope.SetActive(true);
            SetRenderers(false);
        }
    }

    public override void SetAiming(bool aiming)
    {
        base.SetAiming(aiming);
        if (!AnimatorActive) return;
        showingScope = false;
        if (aiming) blackoutAction.Start();
        else
        {
            blackoutAction.Stop();
            if (scope.Exists()) scope.SetActive(false);
            SetRenderers(true);
        }
    }

    public override void ResetForReuse(Weapon template)
    {
        base.ResetForReuse(template);
        showingScope = false;
        blackoutAction.Stop();
        if (template is ScopedWeapon scoped) blackoutAction.lifetime = scoped.blackoutAction.lifetime;
    }

    public override void Unholster()
    {
        base.Unholster();
        SetAiming(false);
    }

    /// <summary>Black over the whole screen from the swap until three quarters of the blackout, fading out by its end.</summary>
    protected override void OnGui()
    {
        if (!AnimatorActive || !BlackoutRunning || !showingScope) return;
        float opacity = Math.Clamp(4f - 4f * blackoutAction.Ratio(), 0f, 1f);
        var before = Gui.Color;
        Gui.Color = new Color(0f, 0f, 0f, opacity);
        Gui.DrawTexture(new Rect(0f, 0f, Screen.Width, Screen.Height), blackoutTexture);
        Gui.Color = before;
    }

    private void SetRenderers(bool on)
    {
        foreach (var r in renderers)
        {
            if (r.Exists()) r.Enabled = on;
        }
    }
}
