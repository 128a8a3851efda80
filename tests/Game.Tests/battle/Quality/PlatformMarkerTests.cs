/*
 * Steps a host with one marker component on each of two objects and checks that only
 * AndroidDisableComponent deactivates the object it sits on.
 */
namespace Game.Tests.Battle.Quality;

public sealed class PlatformMarkerTests
{
    [Fact]
    public void TheAndroidMarkerSwitchesItsObjectOffAndTheOtherPlatformsFixDoesNothing()
    {
        using var host = new Host();
        var hidden = new SceneObject("Desktop only");
        hidden.AddComponent<AndroidDisableComponent>();
        var kept = new SceneObject("Quality menu");
        kept.AddComponent<IOSUltraQualityCrashBugfix>();
        host.Step(2);

        Assert.False(hidden.ActiveSelf);
        Assert.True(kept.ActiveSelf);
    }
}
