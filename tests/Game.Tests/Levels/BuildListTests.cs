/*
 * Checks the order of the scene list that BuiltInLevels.Register fills, and how BuiltInLevels.Find
 * matches names. The two order tests each open their own Host, register scenes, then read the
 * positions back through Scenes; the name tests call Find alone.
 */
namespace Game.Tests.Levels;

public sealed class BuildListTests
{
    [Fact]
    public void WithoutTheShellsScenesStandInsTakeTheFirstThreePlaces()
    {
        using var host = new Host();
        BuiltInLevels.Register();

        Assert.Equal(BuiltInLevels.ShellScenes, Enumerable.Range(0, 3).Select(Scenes.NameAt));
        Assert.Equal(BuiltInLevels.All.Select(l => l.Name), Enumerable.Range(3, BuiltInLevels.All.Count).Select(Scenes.NameAt));
        Assert.Equal(2, Scenes.IndexOf(BuiltInLevels.TITLE_SCENE));
    }

    [Fact]
    public void TheShellsScenesKeepTheirPlacesAndTheLevelsFollow()
    {
        using var host = new Host();
        bool titleBuilt = false;
        Scenes.Register(BuiltInLevels.CONSENT_SCENE, _ => { });
        Scenes.Register(BuiltInLevels.SPLASH_SCENE, _ => { });
        Scenes.Register(BuiltInLevels.TITLE_SCENE, _ => titleBuilt = true);
        Scenes.Register("GameLobby", _ => { });

        BuiltInLevels.Register();
        // The second call must add nothing: four scenes were there before, so the count stays at 4
        // plus the levels.
        BuiltInLevels.Register();

        Assert.Equal(4 + BuiltInLevels.All.Count, Scenes.Count);
        Assert.Equal(4, Scenes.IndexOf(BuiltInLevels.All[0].Name));
        Scenes.Load(BuiltInLevels.TITLE_SCENE);
        host.Step();
        Assert.True(titleBuilt);
    }

    [Theory]
    [InlineData("Grime", "Grime")]
    [InlineData("armor field", "Armor Field")]
    [InlineData("TRENCHMAZE", "TrenchMaze")]
    [InlineData("Island", "Island")]
    [InlineData("Grimey", null)]
    [InlineData("", null)]
    public void LevelsAreFoundByNameIgnoringCase(string asked, string? found) =>
        Assert.Equal(found, BuiltInLevels.Find(asked)?.Name);

    [Fact]
    public void TheMenusLevelNamesAreAllBuiltIn()
    {
        string[] menu = ["Zarezuvaz Battleship", "adrift", "Armor Field", "Breach at Vevura Vada", "Grime", "grimeremastered", "Mountain Pass", "TrenchMaze"];
        // Find ignores case, so comparing the returned Name is what holds the menu to the exact
        // spelling.
        Assert.All(menu, name => Assert.Equal(name, BuiltInLevels.Find(name)?.Name));
        Assert.NotNull(BuiltInLevels.Find(BuiltInLevels.DEFAULT_SKIRMISH_LEVEL));
        Assert.NotNull(BuiltInLevels.Find(BuiltInLevels.ONLINE_LEVEL));
    }
}
