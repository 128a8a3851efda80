/*
 * Drives the intro's GotoMenu transition in a bare Host, where the intro must give way to the next
 * scene after its duration, or early on a key or a touch. IntroFirst sets up the two scenes for
 * both tests.
 */
namespace Shell.Tests.Shell;

public sealed class IntroTests
{
    /// <summary>An intro at index 0 followed by a scene at index 1; the intro is the active scene when this returns.</summary>
    private static Host IntroFirst(float duration)
    {
        var host = new Host();
        Scenes.Register("Intro", _ => new SceneObject("Intro").AddComponent<GotoMenu>().duration = duration);
        Scenes.Register("Next", _ => { });
        Scenes.Load(0);
        host.Step(2);
        return host;
    }

    [Fact]
    public void TheIntroMovesOnAfterItsDuration()
    {
        using var host = IntroFirst(2f);

        host.RunFor(1.8f);
        Assert.Equal("Intro", Scenes.Active.Name);
        // 1.8 s and 0.4 s add up to 2.2 s, just past the 2 s duration, so the change must fall
        // between the two asserts.
        host.RunFor(0.4f);

        Assert.Equal("Next", Scenes.Active.Name);
        Assert.Equal(1, Prefs.GetInt(GotoMenu.SeenIntroKey));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AKeyOrATouchSkipsTheIntro(bool key)
    {
        using var host = IntroFirst(10f);
        var input = host.Module<InputSystem>();

        host.Step(key ? input.TapKey(KeyCode.Space) : input.Tap(new Vector2(10f, 10f)));
        host.Step();

        Assert.Equal("Next", Scenes.Active.Name);
    }
}
