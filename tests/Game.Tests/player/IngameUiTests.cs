/*
 * Drives the battle HUD through a touch driver and reads back its texts, bars, colours and sounds.
 * A test calls a HUD method or taps a widget, then steps the host so that timed effects can run,
 * and checks values on both sides of the moment an effect should end. The HUD remembers the last
 * ammunition count, so the crosshair tests first set a count and then compare the next one with
 * it.
 */
namespace Game.Tests.Player;

[Collection("Process")]
public sealed class IngameUiTests
{
    [Fact]
    public void AShotWidensTheCrosshairByThreeTenthsAndItSettlesBack()
    {
        using var d = TouchDriver.Start(withHud: true);
        var hud = d.Hud!;
        hud.SetAmmoText(30, 90);
        d.Host.Step();
        // At rest the spread may sit up to 1/30 below 1, about 0.967, because settling can
        // overshoot by one frame's worth.
        Assert.InRange(d.CrosshairSpread, 1f - 1f / 30f - 1e-4f, 1f);
        float before = hud.sightTexture!.Size.X;

        hud.SetAmmoText(29, 90);
        // No frame runs between the call and this check, so the widening has to happen inside
        // SetAmmoText, before any settling takes part of it back.
        Assert.Equal(before + 0.3f * hud.sightHorizontal, hud.sightTexture.Size.X, 3);

        d.Host.RunFor(3f);
        // Never below the rest size for longer than the frame it shrank in.
        Assert.InRange(d.CrosshairSpread, 1f - 1f / 30f - 1e-4f, 1f);
    }

    [Theory]
    [InlineData(30, 28)]  // two rounds: a pickup or a burst count, not one shot
    [InlineData(30, 30)]
    [InlineData(5, 30)]   // a reload
    public void OnlyASingleRoundLessWidensTheCrosshair(int from, int to)
    {
        using var d = TouchDriver.Start(withHud: true);
        var hud = d.Hud!;
        hud.SetAmmoText(from, 90);
        // Measured after the first count, so only the change from the first count to the second is
        // judged.
        float before = hud.sightTexture!.Size.X;

        hud.SetAmmoText(to, 90);

        Assert.Equal(before, hud.sightTexture.Size.X);
    }

    [Fact]
    public void TheFirstCountOfABattleNeverWidens()
    {
        using var d = TouchDriver.Start(withHud: true);
        float before = d.Hud!.sightTexture!.Size.X;
        // Going from -1 to -2 is also a drop of exactly one, but negative counts are not rounds
        // and must not be taken for a shot.
        d.Hud.SetAmmoText(-1, -1);
        d.Hud.SetAmmoText(-2, -1);
        Assert.Equal(before, d.Hud.sightTexture.Size.X);
    }

    [Fact]
    public void HoldingFireThroughAMagazineCapsTheCrosshairAtTwoPointOneTimes()
    {
        using var d = TouchDriver.Start(withHud: true);
        var hud = d.Hud!;
        d.HoldFire();
        float widest = 0f;
        // One round a frame: faster than the spread settles.
        for (int ammo = 30; ammo >= 0; ammo--)
        {
            hud.SetAmmoText(ammo, 90);
            // The spread is sampled both right after the count and after the step, so a peak is
            // caught whether it comes from the call or from the frame.
            widest = MathF.Max(widest, d.CrosshairSpread);
            d.Host.Step();
            widest = MathF.Max(widest, d.CrosshairSpread);
        }
        d.ReleaseFire();

        // The lower bound shows that shots add up, since a single one from rest adds only 0.3;
        // without it the cap below could pass with no build-up at all.
        Assert.True(widest > 2f);
        Assert.True(widest <= 2.1f + 1e-4f);
    }

    [Fact]
    public void TheCrosshairHidesWhileAiming()
    {
        using var d = TouchDriver.Start(withHud: true);
        var sight = d.Hud!.sightTexture!.Owner;

        d.Tap(TouchCanvasTemplate.AIM);
        Assert.False(sight.ActiveSelf);
        d.Tap(TouchCanvasTemplate.AIM);
        Assert.True(sight.ActiveSelf);
    }

    /// <summary>
    /// A spare count of -2 reads as endless and -1 blanks the text, while -3 leaves the spare text
    /// as it was. The current count is blank at -1 and otherwise shown, zero included.
    /// </summary>
    [Theory]
    [InlineData(5, 90, "5", "/90")]
    [InlineData(5, -2, "5", "/∞")]
    [InlineData(-1, -1, "", "")]
    [InlineData(0, 0, "0", "/0")]
    [InlineData(7, -3, "7", "kept")]
    public void AmmunitionTextsFollowTheCountConventions(int current, int spare, string currentText, string spareText)
    {
        using var d = TouchDriver.Start(withHud: true);
        var hud = d.Hud!;
        // Planting a known word tells a text that was left alone from one that was cleared.
        hud.spareAmmo!.Value = "kept";
        hud.firstSpareAmmo!.Value = "kept";

        hud.SetAmmoText(current, spare);
        hud.SetFirstAmmoText(current, spare);

        Assert.Equal((currentText, spareText), (hud.currentAmmo!.Value, hud.spareAmmo.Value));
        Assert.Equal((currentText, spareText), (hud.firstCurrentAmmo!.Value, hud.firstSpareAmmo.Value));
    }

    /// <summary>
    /// One value carries both: up to 100 is health and the rest is armour, each rounded up for its
    /// text. 99.1 reads 100 and also fills the health bar, so that bar follows the rounded number.
    /// 150.2 leaves 50.2 of armour, which reads 51 but fills 0.502, so the armour bar follows the
    /// exact value.
    /// </summary>
    [Theory]
    [InlineData(0f, "0", "0", 0f, 0f)]
    [InlineData(200f, "100", "100", 1f, 1f)]
    [InlineData(99.1f, "100", "0", 1f, 0f)]
    [InlineData(150.2f, "100", "51", 1f, 0.502f)]
    [InlineData(42f, "42", "0", 0.42f, 0f)]
    public void HealthAndArmourShowWholeNumbersAndMatchingBars(float health, string hp, string armour, float hpBar, float armourBar)
    {
        using var d = TouchDriver.Start(withHud: true);
        var hud = d.Hud!;

        hud.SetHealth(health);

        Assert.Equal((hp, armour), (hud.health!.Value, hud.huJia!.Value));
        Assert.Equal(hpBar, hud.hpSllider!.Value, 3);
        Assert.Equal(armourBar, hud.hJSllider!.Value, 3);
    }

    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(0, 2, true)]
    [InlineData(1, 0, true)]
    public void TheGrenadeButtonGoesWithTheLastGrenadeAndComesBackWithMore(int current, int spare, bool shown)
    {
        using var d = TouchDriver.Start(withHud: true);
        var button = d.Object(TouchCanvasTemplate.GRENADE);
        Assert.Same(button, d.Hud!.FraggerButton);
        // Emptying the slot first hides the button, so the cases that expect it shown prove that
        // it comes back.
        d.Hud.SetSlot2AmmoText(0, 0);

        d.Hud.SetSlot2AmmoText(current, spare);

        Assert.Equal(shown, button.ActiveSelf);
        // Only the rounds in hand are written, so 0 with 2 spare reads 0 although the button
        // stays.
        Assert.Equal(current.ToString(System.Globalization.CultureInfo.InvariantCulture), d.Hud.slot2CurrentAmmo!.Value);
    }

    [Fact]
    public void TheHudShowsWhileTheSoldierLivesAndTheEndKeyFlipsIt()
    {
        using var d = TouchDriver.Start(withHud: true);
        var hud = d.Hud!;
        Assert.False(hud.IsShown);
        hud.Show();
        Assert.True(hud.IsShown);

        d.Host.Step(d.Input.TapKey(KeyCode.End));
        Assert.False(hud.IsShown);
        // The key has already hidden the HUD here. Hide must leave it hidden rather than flip it,
        // or the next press would not show it.
        hud.Hide();
        d.Host.Step(d.Input.TapKey(KeyCode.End));
        Assert.True(hud.IsShown);
    }

    [Fact]
    public void AHitmarkerRunningIsNotRestarted()
    {
        using var d = TouchDriver.Start(withHud: true);
        var hud = d.Hud!;
        var sound = hud.hitmarkerSound!;

        IngameUi.Hit();
        d.Host.Step();
        hud.ShowHitmarker();
        // One play covers both calls, because the second arrives while the marker is still up;
        // once it has gone out, the next call plays again.
        Assert.Equal(1, sound.PlayCount);
        Assert.True(hud.hitmarker!.Enabled);

        d.Host.RunFor(0.3f);
        Assert.False(hud.hitmarker.Enabled);
        hud.ShowHitmarker();
        Assert.Equal(2, sound.PlayCount);
    }

    [Fact]
    public void AVignetteFlashesRedAndFadesOverItsRun()
    {
        using var d = TouchDriver.Start(withHud: true);
        var hud = d.Hud!;

        hud.ShowVignette(0.8f, 6f);
        d.Host.Step();
        var start = hud.damageVignette!.Color;
        Assert.True(start.G < 0.6f && start.R == 1f);
        // The strength of 0.8 is the starting alpha, and one frame of a six second fade takes only
        // a little off it.
        Assert.InRange(start.A, 0.7f, 0.8f);

        d.Host.RunFor(6.5f);
        Assert.Equal(0f, hud.damageVignette.Color.A);
    }

    /// <summary>
    /// An ordinary hit gives a red arrow, and one that costs only balance a yellow one.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 0f, 0f)]
    [InlineData(true, 1f, 1f, 0f)]
    public void TheDamageArrowPointsAndFades(bool onlyBalance, float r, float g, float b)
    {
        using var d = TouchDriver.Start(withHud: true);
        var hud = d.Hud!;

        hud.ShowDamageIndicator(30f, onlyBalance);
        d.Host.RunFor(0.5f);
        var colour = hud.damageIndicator!.Color;
        Assert.Equal((r, g, b, 1f), (colour.R, colour.G, colour.B, colour.A));
        Assert.Equal(30f, hud.damageIndicator.Transform.LocalEulerAngles.Z, 3);

        // The arrow is still fully opaque at 0.5 s and must be fully transparent by 1.7 s.
        d.Host.RunFor(1.2f);
        Assert.Equal(0f, hud.damageIndicator.Color.A);
    }

    [Fact]
    public void AResupplyFlashRisesAndFadesOutInItsSecondHalf()
    {
        using var d = TouchDriver.Start(withHud: true);
        var flash = d.Hud!.resupplyAmmoIndicator!;
        // Kept before the flash starts, because the flash moves its own anchored position.
        var start = flash.Layout.AnchoredPosition;

        d.Hud.Resupply();
        d.Host.RunFor(0.5f);
        Assert.True(flash.Enabled);
        Assert.Equal(1f, flash.Color.A);
        // Zero decimals compares whole units, so a rise a fraction away from 10 still passes.
        Assert.Equal(10f, flash.Layout.AnchoredPosition.Y - start.Y, 0);

        d.Host.RunFor(0.6f);
        Assert.InRange(flash.Color.A, 0.4f, 0.7f);
        d.Host.RunFor(0.5f);
        Assert.False(flash.Enabled);
    }

    [Fact]
    public void AHealAndAResupplyPlayTheirOwnSounds()
    {
        using var d = TouchDriver.Start(withHud: true);
        var hud = d.Hud!;

        hud.Heal();
        hud.Resupply();

        var heal = hud.healSounds!.GetComponent<AudioSource>()!.LastOneShotClip!.Name;
        var resupply = hud.resupplySounds!.GetComponent<AudioSource>()!.LastOneShotClip!.Name;
        // The clip may be any from its list, so the test asks for membership instead of one fixed
        // name.
        Assert.Contains(heal, EffectSounds.HealClips.Select(c => c.Name));
        Assert.Contains(resupply, EffectSounds.ResupplyClips.Select(c => c.Name));
        d.Host.Step();
        Assert.True(hud.resupplyHealthIndicator!.Enabled && hud.resupplyAmmoIndicator!.Enabled);
    }

    [Fact]
    public void AFifthChatLinePushesOutTheFirst()
    {
        using var d = TouchDriver.Start(withHud: true);
        var hud = d.Hud!;
        hud.Show();
        d.Tap(hud.sentenceButton!);
        Assert.True(hud.shortcutSentence!.ActiveSelf);
        Assert.True(hud.XButton!.ActiveSelf);

        // Picking a shortcut sends its sentence and closes both the panel and its cross button.
        // This is the first of the five lines.
        d.Tap(hud.shortcutSentence.Transform.GetChild(0).Owner);
        Assert.False(hud.shortcutSentence.ActiveSelf);
        Assert.False(hud.XButton.ActiveSelf);
        for (int i = 0; i < 4; i++) hud.SendSentence(BattleHudTemplate.ChatSentences[1]);
        d.Host.Step();

        var lines = hud.dialogBox!.Transform;
        // Four more lines follow the tapped one, yet four remain. All of them carry the sentence
        // sent in the loop, so the tapped line is the one that was dropped.
        Assert.Equal(4, lines.ChildCount);
        Assert.All(Enumerable.Range(0, 4), i => Assert.Equal(":" + BattleHudTemplate.ChatSentences[1], lines.GetChild(i).Owner.GetComponent<Text>()!.Value));
        // A line fades out over five seconds.
        Assert.Equal(1f - 0.2f / 30f, hud.dialogBox.Alpha, 4);
        // The box loses 0.2 of alpha a second: one frame takes about 0.007, and this further
        // second brings it near 0.8.
        d.Host.RunFor(1f);
        Assert.Equal(0.8f, hud.dialogBox.Alpha, 1);
    }

    [Fact]
    public void TheVehicleBarIsCutNotSqueezedAndAFlashEndsAfterTwoSeconds()
    {
        using var d = TouchDriver.Start(withHud: true);
        var hud = d.Hud!;
        var bar = hud.vehicleHealth!;

        hud.ShowVehicleBar(0.5f, true);
        Assert.True(bar.Enabled && hud.vehicleHealthBackground!.Enabled);
        Assert.Equal(new Vector2(0.5f, 1f), bar.Layout.AnchorMax);
        // The UV rect is checked along with the anchor because narrowing the bar alone would
        // squeeze the whole picture into the half that is left.
        Assert.Equal(new Rect(0f, 0f, 3f, 1f), bar.UvRect);

        hud.FlashVehicleBar(0.25f);
        // The second flash starts while the first is running and must replace its value, so 0.75
        // is expected while the bar is still up.
        hud.FlashVehicleBar(0.75f);
        d.Host.RunFor(1.5f);
        Assert.True(bar.Enabled);
        Assert.Equal(0.75f, bar.Layout.AnchorMax.X);
        d.Host.RunFor(1f);
        Assert.False(bar.Enabled);
    }
}
