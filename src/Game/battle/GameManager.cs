namespace Game.Battle;

/// <summary>
/// The match settings of the battle and the entry into it: whenever a level scene has loaded it
/// starts a match (HUD, the local player's soldier, the registry, the cover points, the loadout
/// screen a second later). Lives on the managers' object, which survives every scene load.
/// </summary>
public partial class GameManager : Behaviour
{
    /// <summary>Levels have build index 3 or more; 0 to 2 are the menu and transition scenes.</summary>
    public const int FIRST_LEVEL_BUILD_INDEX = 3;

    /// <summary>The local player's soldier waits this high above the map until it deploys.</summary>
    public static readonly Vector3 PLAYER_WAITING_POSITION = new(0f, 1000f, 0f);

    public static GameManager? instance;

    public bool ingame;
    public bool spectating;
    public SceneObject? ingameUiPrefab;
    public SceneObject? playerPrefabNew;
    public bool reverseMode;
    public bool assaultMode;
    public bool nightMode;
    public bool noVehicles;
    public int victoryPoints = 200;

    /// <summary>Where first-person weapon sounds are routed.</summary>
    public AudioMixerGroup? fpMixerGroup;

    public SceneObject? spectatorCameraPrefab;
    public float gameStartTime;

    static GameManager() => Host.ProcessReset += () => instance = null;

    protected override void OnWake()
    {
        instance = this;
        World.KeepAcrossLoads(Owner);
        Scenes.SceneLoaded += OnLevelLoaded;
    }

    protected override void OnDestroyed()
    {
        Scenes.SceneLoaded -= OnLevelLoaded;
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void OnLevelLoaded(Scene scene)
    {
        if (!IngameLevel(scene.BuildIndex))
        {
            ingame = false;
            return;
        }
        // The registry empties itself on every load; it must have done so before this match
        // registers anyone, whatever order the two subscribed in.
        if (ActorManager.instance.Exists()) ActorManager.instance.ResetForScene(scene);
        StartGame();
    }

    public void OnLevelIndexLoaded(int levelIndex)
    {
        if (IngameLevel(levelIndex)) StartGame();
        else ingame = false;
    }

    public static bool IngameLevel(int level) => level >= FIRST_LEVEL_BUILD_INDEX;

    public void StartGame()
    {
        ingame = true;
        if (ingameUiPrefab.Exists()) World.Instantiate(ingameUiPrefab);
        else Log.Error("GameManager: no battle HUD template is set.");

        if (playerPrefabNew.Exists())
        {
            var player = World.Instantiate(playerPrefabNew, PLAYER_WAITING_POSITION, Quaternion.Identity);
            var driver = player.GetComponentInChildren<FpsActorController>(true);
            if (driver != null) FpsActorController.instance = driver;
            var soldier = player.GetComponentInChildren<Actor>(true);
            if (soldier != null) soldier.HasControl = true;
        }
        else
        {
            Log.Error("GameManager: no player soldier template is set.");
        }

        if (ActorManager.instance.Exists()) ActorManager.instance.StartGame();
        else Log.Error("GameManager: the managers' object carries no ActorManager.");
        if (CoverManager.instance.Exists()) CoverManager.instance.StartGame();

        gameStartTime = Clock.Time;
        CallLater(nameof(OpenPlayerLoadout), 1f);
    }

    /// <summary>
    /// Opens the loadout and deploy screen while the local player waits dead. Holding S instead
    /// starts the developer's spectator view from the scenery camera; the player then never deploys.
    /// </summary>
    public void OpenPlayerLoadout()
    {
        var driver = FpsActorController.instance;
        if (!Keys.IsDown(KeyCode.S))
        {
            if (driver.Exists()) Messages.Send(driver.Owner, "OpenLoadoutWhileDead");
            return;
        }

        var scenery = SceneryCamera.instance;
        if (spectatorCameraPrefab.Exists())
        {
            var from = scenery.Exists() ? scenery.Transform : null;
            World.Instantiate(spectatorCameraPrefab, from?.Position ?? Vector3.Zero, from?.Rotation ?? Quaternion.Identity);
        }
        if (driver.Exists())
        {
            Messages.Send(driver.Owner, "DisableCameras");
            Messages.Send(driver.Owner, "DisableAudioListener");
        }
        if (scenery.Exists() && scenery.camera != null) scenery.camera.Enabled = false;
        spectating = true;
    }

    public float ElapsedGameTime() => Clock.Time - gameStartTime;
}
