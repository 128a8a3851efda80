using Game.Shell;
using Game.Tests.Player;

namespace Game.Tests.Wiring;

/// <summary>What the game asks of the web in a test goes to the host's own fake, never out.</summary>
[Collection("Process")]
public sealed class HermeticWebTests
{
    [Fact]
    public void TheConnectionProbeOfABattleSceneAsksTheHostsFakeTransport()
    {
        using var d = TouchDriver.Start(loadLevel: false);
        // No game-data document here: the app object's load says so, as an error.
        LogGuard.Expect("game data: " + GameDataDocument.FILE_NAME + " could not be read");
        var app = new SceneObject("RunForever").AddComponent<RunForever>();
        d.Host.Step();
        var web = Assert.IsType<FakeHttpTransport>(Http.Module.Transport);

        d.LoadScene(TouchDriver.LEVEL);
        d.Host.Step(5);

        Assert.Contains(app.NetProbeUrl, web.Requests);
    }
}
