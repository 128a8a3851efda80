/*
 * Checks when a match begins and ends as scenes are loaded. RegisterScenes fills the scene list,
 * the managers' object is created once and outlives the loads, and each Load switches scene and
 * steps the host. GameManager then starts a match in level scenes only, while ActorManager empties
 * and refills its list of soldiers. The order of those two reactions to a load matters, and one
 * test swaps it on purpose.
 */
using Game.Tests.Fixtures;

namespace Game.Tests.Battle;

public sealed class MatchStartTests
{
    /// <summary>
    /// The position in this array is the build index the tests load by: 0 to 2 are menus, 3 and 4
    /// are levels. Reordering it changes what every Load call means.
    /// </summary>
    private static readonly string[] SceneNames = ["Privacy", "Splash", "GameLogin", "Level A", "Level B"];

    private static void RegisterScenes()
    {
        BattleContent.Register();
        // Level scenes carry the camera that takes the minimap's picture; menus do not.
        for (int i = 0; i < SceneNames.Length; i++)
        {
            // Declared inside the loop so that each scene's callback keeps its own value; reading
            // i in the callback would give the final count for all of them.
            bool level = i >= GameManager.FIRST_LEVEL_BUILD_INDEX;
            Scenes.Register(SceneNames[i], _ => { if (level) MinimapTemplate.BuildCamera(Vector3.Zero, 500f); });
        }
    }

    /// <summary>The managers' object as the title scene creates it: registry, match settings and cover points.</summary>
    private static void CreateManagers() => World.Instantiate(Resources.Load(ManagersTemplate.PATH)!);

    private static void Load(Host host, int index)
    {
        Scenes.Load(index);
        host.Step();
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    public void AMatchStartsOnlyInLevelScenes(int buildIndex, bool starts)
    {
        using var host = new Host();
        RegisterScenes();
        CreateManagers();
        host.Step();

        Load(host, buildIndex);

        var settings = GameManager.instance!;
        Assert.Equal(starts, settings.ingame);
        Assert.Equal(starts, IngameUi.instance.Exists());
        var soldiers = World.FindAll<Actor>(true);
        Assert.Equal(starts ? 3 : 0, soldiers.Length);
        // The loadout screen is not opened at once but scheduled; the call is still pending here
        // and has run by the time another second has passed.
        Assert.Equal(starts, settings.IsCallPending(nameof(GameManager.OpenPlayerLoadout)));
        if (!starts) return;

        // Single also proves that the other two soldiers are not under the player's control.
        var player = soldiers.Single(a => a.HasControl);
        Assert.Equal(PlayerTemplate.ACTOR_NAME, player.Owner.Name);
        Assert.Equal(GameManager.PLAYER_WAITING_POSITION, player.Transform.Parent!.Position);
        Assert.Equal(Clock.Time, settings.gameStartTime);
        host.RunFor(1f);
        Assert.Equal(1f, settings.ElapsedGameTime(), 2);
        Assert.False(settings.IsCallPending(nameof(GameManager.OpenPlayerLoadout)));
    }

    /// <summary>Whatever order the two subscribed in, the registry empties itself before the match registers anyone.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheMatchStartsAfterTheRegistrysReset(bool registryFirst)
    {
        using var host = new Host();
        RegisterScenes();
        // Put together by hand instead of from the template, because the order in which the two
        // components are added is what this test varies.
        var managers = new SceneObject("_Managers");
        if (registryFirst) AddRegistry(managers);
        var settings = managers.AddComponent<GameManager>();
        settings.ingameUiPrefab = Resources.Load(UiContent.HUD_PATH);
        settings.playerPrefabNew = Resources.Load(PlayerTemplate.PATH);
        if (!registryFirst) AddRegistry(managers);
        host.Step();

        Load(host, 3);
        host.Step();

        var registry = ActorManager.instance!;
        Assert.NotNull(registry.actors);
        // If the reset came after the match's start, the soldiers registered by it would be wiped
        // and this count would fall short of three.
        Assert.Equal(3, registry.actors!.Count);
        Assert.All(registry.actors, a => Assert.False(string.IsNullOrEmpty(a.id)));
        Assert.Equal(3, registry.actors.Select(a => a.id).Distinct().Count());
    }

    private static void AddRegistry(SceneObject managers)
    {
        // Supplies by hand the names and the two team prefabs that the registry uses to create
        // soldiers.
        var registry = managers.AddComponent<ActorManager>();
        registry.defaultActorNameSet = new ActorNameSet(SoldierNames.Chinese());
        registry.actorPrefabP = Resources.Load(SoldierTemplate.BLUE_PATH);
        registry.actorPrefabT = Resources.Load(SoldierTemplate.RED_PATH);
    }

    [Fact]
    public void EachLevelLoadStartsItsOwnMatch()
    {
        using var host = new Host();
        RegisterScenes();
        CreateManagers();
        host.Step();

        Load(host, 3);
        var firstHud = IngameUi.instance;
        // Loading the same level again must still replace everything: the old HUD is gone and
        // there is one controlled soldier, not two.
        Load(host, 3);

        Assert.False(firstHud.Exists());
        Assert.True(IngameUi.instance.Exists());
        Assert.Single(World.FindAll<Actor>(true), a => a.HasControl);
        host.Step();
        Assert.Equal(3, ActorManager.instance!.actors!.Count);

        Load(host, 2);
        Assert.False(GameManager.instance!.ingame);
        // In a menu the registry holds no list at all, so code that reads actors there must expect
        // null rather than an empty list.
        Assert.Null(ActorManager.instance.actors);
    }
}
