using Skirmish;

namespace Game.Tests.Levels;

public sealed class MenuRunTests
{
    /// <summary>
    /// A short capped run through the menus: consent, title, set-up menu with a typed bot count and
    /// a respawn preset, the chosen map, deploy, then back to the title through the pause menu,
    /// with nothing logged as an error and every scene and panel printed in order.
    /// </summary>
    [Fact]
    public void ACappedRunWalksTheMenusIntoTheLevelAndBackToTheTitle()
    {
        LevelNavigationCache.Folder = LevelTestKit.SharedCacheFolder;
        var data = Directory.CreateTempSubdirectory("menu-run").FullName;
        var output = new StringWriter();
        try
        {
            var settings = new SkirmishSettings { Menus = true, Map = "Grime", Bots = 6, RespawnSeconds = 5, Seed = 3, MaxSeconds = 30f };
            using (var run = new MenuRun(settings, output, data))
            {
                Assert.True(run.Run());
                Assert.Empty(run.Errors);
                Assert.Equal(BuiltInLevels.TITLE_SCENE, Scenes.Active.Name);
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }

        var lines = output.ToString().Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        string[] expected =
        [
            "scene Privacy (0)", "panel consent", "tap Agree", "scene Splash (1)", "scene GameLogin (2)", "panel title: main",
            "tap OffLine", "panel title: set-up menu", "panel set-up menu: news", "tap CloseNews",
            "bots: 6 (typed)", "balance: 0.5", "choose 5", "respawn: 5 (preset)", "map: Grime", "tap Start",
            "scene Grime", "match: 3 blue and 3 red bots, waves every 5 s, 200 victory points", "panel loadout", "tap Deploy Button",
            "the match reached its cap of 30 s; back through the pause menu", "panel pause menu", "tap Menu", "scene GameLogin (2)", "panel title: main",
        ];
        int at = 0;
        foreach (var line in lines)
        {
            if (at < expected.Length && line.StartsWith(expected[at], StringComparison.Ordinal)) at++;
        }
        Assert.True(at == expected.Length, $"missing \"{(at < expected.Length ? expected[at] : "")}\" in:\n{output}");
    }

    /// <summary>
    /// The result of a run through the menus says why the match ended, as the main job does: a team
    /// ahead on points loses when it holds no spawn point.
    /// </summary>
    [Theory]
    [InlineData(1, SkirmishEnd.SpawnPoints, 40, 12, "result: 恭喜红队获胜！ (Red wins: blue holds no spawn point; blue 40, red 12) after 300 s")]
    [InlineData(0, SkirmishEnd.TimeLimit, 90, 80, "result: 恭喜蓝队获胜！ (Blue wins on points after the time limit; blue 90, red 80) after 300 s")]
    public void AMenuRunsResultSaysWhyTheMatchEnded(int winner, SkirmishEnd end, int blue, int red, string expected)
    {
        string text = winner == 0 ? "恭喜蓝队获胜！" : "恭喜红队获胜！";
        Assert.Equal(expected, MenuRun.ResultLine(text, winner, end, blue, red, 300.2f));
    }
}
