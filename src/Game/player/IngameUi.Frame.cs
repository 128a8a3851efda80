/*
 * Animates the HUD once per frame from state that the event methods leave behind. ShowHitmarker,
 * ShowVignette, ShowDamageIndicator, Heal and Resupply start timed actions, and the code here
 * turns each action's progress into visibility, colour or position. The crosshair has no timer:
 * SetAmmoText widens its size and SettleCrosshair shrinks it again, both measured against the rest
 * size taken in OnWake.
 */
namespace Game.Player;

public sealed partial class IngameUi
{
    protected override void OnFrame()
    {
        SettleCrosshair();
        if (dialogBox.Exists()) dialogBox.Alpha -= CHAT_FADE_PER_SECOND * Clock.DeltaTime;
        ShowResupplyFlash(resupplyHealthIndicator, resupplyHealthAction);
        ShowResupplyFlash(resupplyAmmoIndicator, resupplyAmmoAction);
        if (Keys.Pressed(KeyCode.End) && canvas.Exists()) canvas.Enabled = !canvas.Enabled;
        var soldier = LocalSoldier.Find();
        var vehicle = soldier != null && soldier.IsSeated() ? soldier.seat!.vehicle : null;
        // Sets the amount alone; ShowVehicleBar and HideVehicleBar decide whether the bar is seen.
        if (vehicle.Exists()) SetVehicleBarAmount(vehicle.GetHealthRatio());
    }

    protected override void OnLateFrame()
    {
        if (hitmarker.Exists()) hitmarker.Enabled = !hitmarkerAction.Done();
        ShowVignette();
        if (damageIndicator.Exists())
        {
            // Solid for the first two thirds of the run, then a linear fade: ratio 0.5 clamps to
            // 1, ratio 0.9 gives 0.3.
            float alpha = Math.Clamp(3f - 3f * damageIndicatorAction.Ratio(), 0f, 1f);
            damageIndicator.Color = damageIndicatorColor.WithAlpha(alpha);
        }
    }

    /// <summary>
    /// Hidden while aiming; never below its rest size for more than a frame, never above 2.1
    /// times it; otherwise it shrinks by the frame-time fraction of itself.
    /// </summary>
    private void SettleCrosshair()
    {
        if (!sightTexture.Exists()) return;
        bool show = !PlayerOperation.IsFireStarePressed;
        if (sightTexture.Owner.ActiveSelf != show) sightTexture.Owner.SetActive(show);

        var size = sightTexture.Size;
        // Testing the width is enough, because shots and settling scale both axes by the same
        // proportion.
        if (size.X < sightHorizontal) size = new Vector2(sightHorizontal, sightVertical);
        if (size.X > SIGHT_MAX_SPREAD * sightHorizontal) size = new Vector2(SIGHT_MAX_SPREAD * sightHorizontal, SIGHT_MAX_SPREAD * sightVertical);
        float dt = Clock.DeltaTime;
        sightTexture.Size = new Vector2(size.X - size.X * dt, size.Y - size.Y * dt);
    }

    private static void ShowResupplyFlash(Image? flash, Action run)
    {
        if (!flash.Exists()) return;
        bool running = !run.TrueDone();
        flash.Enabled = running;
        if (!running) return;
        float ratio = run.Ratio();
        flash.Layout.AnchoredPosition = new Vector2(0f, RESUPPLY_RISE * ratio);
        // Opaque for the first half, then fading: ratio 0.75 gives 0.5.
        flash.Color = Color.White.WithAlpha(Math.Clamp(2f - 2f * ratio, 0f, 1f));
    }

    /// <summary>A reddish flash at the start of a hit that fades with the vignette curve.</summary>
    private void ShowVignette()
    {
        if (!damageVignette.Exists()) return;
        var colour = Color.White.WithAlpha(0f);
        if (!vignetteAction.Done())
        {
            float ratio = vignetteAction.Ratio();
            // Green and blue start at half and are back to full by a tenth of the run; ratio 0.05
            // gives a tint of 0.25.
            float tint = 0.5f * (1f - Math.Clamp(10f * ratio, 0f, 1f));
            float curve = vignetteIntensityCurve != null ? Math.Clamp(vignetteIntensityCurve.Evaluate(ratio), 0f, 1f) : 1f - ratio;
            colour = new Color(1f, 1f - tint, 1f - tint, vignetteIntensity * curve);
        }
        damageVignette.Color = colour;
    }
}
