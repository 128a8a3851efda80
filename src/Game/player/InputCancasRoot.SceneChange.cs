namespace Game.Player;

public sealed partial class InputCancasRoot
{
    /// <summary>
    /// Scenes from this build index on are battles; below it lie the consent, splash and title
    /// scenes. The title sits at index 2 (the pause menu's Menu button loads it by that index), so
    /// the controls, the battle analytics and the online session start from the first level, the
    /// same index at which matches start.
    /// </summary>
    public const int FIRST_BATTLE_SCENE_INDEX = 3;

    public const string GAME_LOBBY_PATH = "1New/GameLobby";
    public const string GAME_LOBBY_NAME = "GameLobby";

    /// <summary>The CSJ banner, closed on every scene load.</summary>
    public const int CSJ_BANNER = 403;

    public static bool IsBattleScene(int buildIndex) => buildIndex >= FIRST_BATTLE_SCENE_INDEX;

    /// <summary>The analytics event for a battle of that many whole seconds.</summary>
    public static string BattleUseEvent(int seconds) => seconds switch
    {
        <= 60 => "battle_Use0",
        <= 180 => "battle_Use1",
        <= 300 => "battle_Use2",
        <= 480 => "battle_Use3",
        <= 720 => "battle_Use4",
        <= 1200 => "battle_Use5",
        _ => "battle_Use6",
    };

    /// <summary>After every scene load: per-battle state reset, visibility by scene, analytics and the scene-loading ad.</summary>
    public void OnLevelChange(Scene scene)
    {
        if (!this.Exists()) return;
        SubscribeToAdHub();
        try
        {
            GlobalCache.CleanWhenLevelChanged();
        }
        catch (Exception e)
        {
            Log.Warning("InputCancasRoot: pool clean-up failed: " + e.Message);
        }

        StopAllRoutines();
        hasWatchAutoShotAD = false;
        IsAutoShot = false;
        if (neterr.Exists()) neterr.SetActive(false);

        try
        {
            if (ADMgr.Instance != null) ADMgr.ADForceClose(CSJ_BANNER);
        }
        catch (Exception e)
        {
            Log.Warning("InputCancasRoot: closing the banner failed: " + e.Message);
        }

        Clock.TimeScale = 1f;

        if (!IsBattleScene(scene.BuildIndex))
        {
            SetVisible(false);
            if (lastBattleTime > 0f) Reporter.Event(BattleUseEvent((int)(Clock.Time - lastBattleTime)));
            lastBattleTime = 0f;
        }
        else
        {
            Reporter.Event("scene_Map__" + scene.Name.Replace(" ", ""));
            SetVisible(true);
            if (BattleServer.SelectedNetworkMode) CreateGameLobby();
            Reporter.Event("scene_LoadingDone");
            lastBattleTime = Clock.Time;
            RunForever.CheckNetCondition();
            SyncAutoShotStatus();
        }

        AdMgrHelper.ShowADGeneral(ConfigDyncmicClient.ins.EnableADSceneLoading);

        // The ad buttons ask again in the new scene.
        if (InputRun.ins.Exists()) InputRun.ins.setting_ok = false;
        if (InputJump.ins.Exists()) InputJump.ins.setting_ok = false;
        setting_ok = false;
    }

    private void SubscribeToAdHub()
    {
        var hub = ADMgr.Instance;
        if (hasAddedCallback && subscribedHub.Exists()) return;
        if (hub == null) return;
        hub.OnADComplete += OnAdComplete;
        subscribedHub = hub;
        hasAddedCallback = true;
    }

    private static void CreateGameLobby()
    {
        var template = Resources.Load(GAME_LOBBY_PATH);
        if (template == null)
        {
            Log.Error("InputCancasRoot: no battle-session template at " + GAME_LOBBY_PATH + "; the online battle cannot connect.");
            return;
        }
        var lobby = World.Instantiate(template);
        lobby.Name = GAME_LOBBY_NAME;
    }
}
