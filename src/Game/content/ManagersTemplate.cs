namespace Game.Content;

/// <summary>
/// The managers' object, created once per process by the title scene: the actor registry, the
/// match settings and the cover points. The registry comes first so that it hears of a loaded
/// scene before the match settings start a match in it.
/// </summary>
public static class ManagersTemplate
{
    public const string PATH = "_Managers";

    public static void Register() => Templates.Register(PATH, Build);

    private static SceneObject Build()
    {
        var root = new SceneObject("_Managers");
        var registry = root.AddComponent<ActorManager>();
        registry.defaultActorNameSet = new ActorNameSet(SoldierNames.Chinese());
        registry.defaultEnglishActorNameSet = new ActorNameSet(SoldierNames.English());
        registry.actorPrefabP = Resources.Load(SoldierTemplate.BLUE_PATH);
        registry.actorPrefabT = Resources.Load(SoldierTemplate.RED_PATH);

        var settings = root.AddComponent<GameManager>();
        settings.ingameUiPrefab = Resources.Load(UiContent.HUD_PATH);
        settings.playerPrefabNew = Resources.Load(PlayerTemplate.PATH);

        root.AddComponent<CoverManager>();
        return root;
    }
}
