/*
 * Checks the full-screen flash shown when damage is taken. Play writes a colour and a remaining
 * time into static fields, and a TakeDamageEffect component on an image turns them into a fading
 * tint as the host steps. Enabling the component for the first time starts a flash of its own, so
 * tests that need a clean start let that one run out before calling Play.
 */
namespace Game.Tests.Battle.Effects;

public sealed class TakeDamageEffectTests : IDisposable
{
    /// <summary>
    /// Seconds that one host step takes off the flash; the expected colours below are worked out
    /// from it.
    /// </summary>
    private const float Frame = 1f / 30f;

    private readonly Host host = new();

    public void Dispose() => host.Dispose();

    /// <summary>The full-screen tint image of the battle interface.</summary>
    private (TakeDamageEffect Effect, Image Image) BuildTint(float maxTime)
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var obj = new SceneObject("Damage tint");
        obj.Transform.SetParent(canvas.Transform, false);
        // Kept inactive until the fade time is set, because enabling copies that time into the
        // static m_fTime.
        obj.SetActive(false);
        var image = obj.AddComponent<Image>();
        var effect = obj.AddComponent<TakeDamageEffect>();
        effect.m_fMaxTime = maxTime;
        obj.SetActive(true);
        return (effect, image);
    }

    private static void AssertColor(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 4);
        Assert.Equal(expected.G, actual.G, 4);
        Assert.Equal(expected.B, actual.B, 4);
        Assert.Equal(expected.A, actual.A, 4);
    }

    [Theory]
    [InlineData(0, 0f, 0f, 0.7f)]
    [InlineData(1, 0.7f, 0f, 0f)]
    [InlineData(-1, 0.7f, 0f, 0f)]
    [InlineData(7, 0.7f, 0f, 0f)]
    public void TeamZeroFlashesBlueAndEveryOtherTeamRed(int team, float r, float g, float b)
    {
        // Play needs no component in the scene, as it only sets static state.
        TakeDamageEffect.Play(team);

        AssertColor(new Color(r, g, b, 1f), TakeDamageEffect.m_vColor);
        Assert.Equal(1f, TakeDamageEffect.m_fTime);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(2f)]
    public void AFlashFadesByTheRemainingTimeOverTheFadeTimeAndEndsAfterOneSecond(float maxTime)
    {
        var (_, image) = BuildTint(maxTime);
        // Waits out the flash that enabling started, which lasts maxTime.
        host.RunFor(maxTime + 0.1f);
        Assert.False(image.Enabled);

        TakeDamageEffect.Play(1);
        // Play always grants one second, whatever the fade time. With a fade time of 2 the first
        // step shows (29/30)/2, about 0.48 of the tint; with 0.5 the clamp holds full strength
        // until half a second is left.
        float remaining = 1f;
        while (remaining > 0f)
        {
            host.Step();
            remaining -= Frame;
            Assert.True(image.Enabled);
            var expected = Color.Lerp(Color.Clear, TakeDamageEffect.RedTint, Math.Clamp(remaining / maxTime, 0f, 1f));
            AssertColor(expected, image.Color);
        }

        // The image is still enabled in the step that uses up the time, so it takes one more step
        // to switch it off and clear its colour.
        host.Step();
        Assert.False(image.Enabled);
        AssertColor(Color.Clear, image.Color);
    }

    [Fact]
    public void TheTintShowsOnceInBlueWhenTheImageIsFirstEnabled()
    {
        var (effect, image) = BuildTint(2f);
        Assert.False(image.Enabled);
        Assert.Equal(2f, TakeDamageEffect.m_fTime);

        host.Step();
        Assert.True(image.Enabled);
        Assert.Equal(0f, image.Color.R);
        Assert.True(image.Color.B > 0.6f);

        host.RunFor(2.1f);
        Assert.False(image.Enabled);
        // Switching the object off and on again must not repeat the opening flash.
        effect.Owner.SetActive(false);
        effect.Owner.SetActive(true);
        host.Step();
        Assert.False(image.Enabled);
    }

    [Fact]
    public void ASecondHitRestartsTheFlashInItsOwnColour()
    {
        var (_, image) = BuildTint(1f);
        host.RunFor(1.1f);
        TakeDamageEffect.Play(1);
        host.RunFor(0.5f);

        TakeDamageEffect.Play(0);
        host.Step();

        // No red may be left from the first hit. Blue has faded for a single step, 0.7 × 29/30 or
        // about 0.677, which shows that the time was restarted as well.
        Assert.Equal(0f, image.Color.R);
        Assert.Equal(0.7f * (1f - Frame), image.Color.B, 3);
    }

    [Fact]
    public void TheContentTintUnderACanvasFlashesRedAndLetsTouchesThrough()
    {
        EffectsContent.Install();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var tint = World.Instantiate(Resources.Load(EffectsContent.DamageTint)!, canvas.Transform);
        var image = tint.GetComponent<Image>()!;
        host.RunFor(1.1f);
        Assert.False(image.Enabled);

        TakeDamageEffect.Play(1);
        host.Step();

        Assert.True(image.IsVisible);
        // The tint covers the screen, so as a raycast target it would catch touches meant for the
        // controls beneath it.
        Assert.False(image.RaycastTarget);
        Assert.Equal(0.7f * (1f - Frame), image.Color.R, 3);
    }

    [Fact]
    public void AZeroFadeTimeShowsFullStrengthWithoutBreaking()
    {
        // A fade time of zero would make remaining time over fade time a division by zero; the
        // tint has to stay at full strength until the second is over, and no NaN may reach the
        // colour.
        var (_, image) = BuildTint(0f);
        TakeDamageEffect.Play(1);
        host.Step();

        AssertColor(TakeDamageEffect.RedTint, image.Color);
        host.RunFor(1.1f);
        Assert.False(image.Enabled);
        Assert.False(float.IsNaN(image.Color.A));
    }
}
