using Game.Player;

namespace Shell.Tests.Shell;

public sealed class SplashTests
{
    /// <summary>A scene with the splash sequence and, when a duration is given, a menu transition of that length.</summary>
    private static Splash SplashScene(Host host, float? transition)
    {
        Scenes.Register("Intro", _ =>
        {
            if (transition is { } seconds) new SceneObject("GotoMenu").AddComponent<GotoMenu>().duration = seconds;
            var splash = new SceneObject("Splash").AddComponent<Splash>();
            splash.overlay = new SceneObject("Overlay").AddComponent<Image>();
        });
        Scenes.Register("Next", _ => { });
        Scenes.Load(0);
        host.Step(2);
        return World.FindFirst<Splash>()!;
    }

    /// <summary>
    /// The overlay turns black again over the last two seconds of the scene's transition, so it is
    /// fully black just before the title comes and still clear three seconds before that.
    /// </summary>
    [Theory]
    [InlineData(6f)]
    [InlineData(12f)]
    public void TheSplashEndsWithTheScenesMenuTransition(float duration)
    {
        using var host = new Host();
        var splash = SplashScene(host, duration);

        Assert.Equal(duration, splash.endAction.lifetime);
        host.RunFor(duration - 3.5f);
        Assert.True(splash.overlay!.Color.A < 0.05f, $"clear three seconds before the end, alpha {splash.overlay.Color.A}");
        host.RunFor(3f);
        Assert.Equal("Intro", Scenes.Active.Name);
        Assert.True(splash.overlay.Color.A > 0.99f, $"black in the last second, alpha {splash.overlay.Color.A}");
    }

    [Fact]
    public void ASceneWithoutAMenuTransitionKeepsTheSplashsOwnLength()
    {
        using var host = new Host();
        var splash = SplashScene(host, transition: null);

        Assert.Equal(20f, splash.endAction.lifetime);
    }

    /// <summary>The shell's splash scene carries the sequence and the transition that times it.</summary>
    [Fact]
    public void TheSplashSceneTimesItsSequenceByItsMenuTransition()
    {
        using var host = new Host();
        ShellScenes.Register();
        Scenes.Load(BuiltInLevels.SPLASH_SCENE);
        host.Step(2);

        var splash = World.FindFirst<Splash>();
        var transition = World.FindFirst<GotoMenu>();
        Assert.NotNull(splash);
        Assert.NotNull(transition);
        Assert.Equal(transition.duration, splash.endAction.lifetime);
    }
}
