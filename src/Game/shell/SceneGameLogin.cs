namespace Game.Shell;

/// <summary>
/// The title scene "GameLogin": makes the app-lifetime object and the managers once per process,
/// the touch controls when none exist, and switches between its step panels: 0 main,
/// 1 single-player set-up, 2 settings, 3 online infantry class.
/// </summary>
public sealed partial class SceneGameLogin : Behaviour
{
    public const string MatchCountKey = "MatchCount";
    public const string NoNetworkText = "无网络连接";
    public const string OnlineLockedText = "你好新兵，请在单人游戏中获取{0}场胜利再进入联网对战。";

    /// <summary>The main-screen ad is asked for on every frame whose count divides by this.</summary>
    public const int MainAdFrameInterval = 60;

    public static SceneGameLogin? ins;
    public static SceneObject? run_forever;
    public static bool has_init;

    public List<SceneObject?> obj_step = new();
    public int stepIndex;
    public SceneObject? m_pOnLineGameButton;
    public SceneObject? canvasTemplate;
    public SceneObject? manager;
    public SceneObject? ui;
    public Button? newGame;

    /// <summary>The infantry-class and matchmaking panel of step 3.</summary>
    public UIInfantrySelectPanel? m_pUIInfantrySelectPanel;

    public bool has_playad;

    static SceneGameLogin() => Host.ProcessReset += () =>
    {
        ins = null;
        run_forever = null;
        has_init = false;
    };

    public void SetAllActive(bool active)
    {
        foreach (var step in obj_step)
        {
            step?.SetActive(active);
        }
    }

    public void SetOneActive(bool active, int index)
    {
        if (index >= 0 && index < obj_step.Count)
        {
            obj_step[index]?.SetActive(active);
        }
        stepIndex = index;
    }

    /// <summary>Shows one step panel and hides the others.</summary>
    public void ShowStep(int index)
    {
        SetAllActive(false);
        SetOneActive(true, index);
    }

    public void OnClickPlayerStep1_Go()
    {
        ShowStep(1);
        AdMgrHelper.ShowBanner(0);
        AdMgrHelper.ShowADGeneral(ConfigDyncmicClient.ins.EnableADMainSingle);
    }

    public void OnClickOffLineMode()
    {
        OnClickPlayerStep1_Go();
        BattleServer.SelectedNetworkMode = false;
    }

    /// <summary>Online play needs the network and enough finished matches; otherwise a flow text says why.</summary>
    public void OnClickOnLineMode()
    {
        if (Device.Reachability == NetworkReachability.None)
        {
            FlowText(NoNetworkText);
            return;
        }
        int needed = ConfigDyncmicClient.ins.NetworkModeUnlockMatchCount;
        if (Prefs.GetInt(MatchCountKey, 0) >= needed)
        {
            BattleServer.SelectedNetworkMode = true;
            ShowStep(3);
            return;
        }
        FlowText(multiLangConst.GetValue(OnlineLockedText).Replace("{0}", needed.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));
    }

    /// <summary>The class panel's own entry opens it as it stands; the online button is the one with the checks.</summary>
    public void OnClickWeaponSelectPanelGo() => ShowStep(3);

    public void OnClickPlayerStep1_Setting() => ShowStep(2);

    public void OnClickPlayerStep2_Back()
    {
        ShowStep(0);
        AdMgrHelper.ShowADGeneral(ConfigDyncmicClient.ins.EnableADMainReturn);
    }

    /// <summary>Leaving the class panel takes the player out of the matchmaking queue; the reply does not matter.</summary>
    public void OnClickWeaponSelectPanelBack()
    {
        ShowStep(0);
        var panel = m_pUIInfantrySelectPanel;
        if (panel.Exists())
        {
            panel.LeaveQueue();
        }
        ShellRpc.SendRequest(UIInfantrySelectPanel.MatchService, UIInfantrySelectPanel.DequeueMethod, "", _ => { });
    }

    public void OnClickNewGame()
    {
        var url = ConfigDyncmicClient.ins.newGameClickURL;
        if (!string.IsNullOrEmpty(url))
        {
            App.OpenUrl(url);
        }
    }

    /// <summary>Creates the managers from their resource path over a frame; the scene's start uses its own template instead.</summary>
    public System.Collections.IEnumerator Load()
    {
        var template = Resources.Load(ManagersTemplate.PATH);
        yield return WaitEndOfFrame.Instance;
        has_init = true;
        if (template != null)
        {
            World.Instantiate(template);
        }
        else
        {
            Log.Error("SceneGameLogin: no managers template at " + ManagersTemplate.PATH);
        }
    }

    /// <summary>The persistent data folder.</summary>
    public static string GetWriteablePath() => DataPaths.PersistentDataPath;

    protected override void OnStart()
    {
        ins = this;
        Log.Info("create run_forever");
        if (!run_forever.Exists())
        {
            var forever = new SceneObject(RunForever.OBJECT_NAME);
            forever.AddComponent<RunForever>();
            run_forever = forever;
            Log.Info("create run_forever sucess");
        }
        if (!has_init)
        {
            has_init = true;
            if (manager != null)
            {
                World.Instantiate(manager);
            }
            else
            {
                Log.Error("SceneGameLogin: no managers template; the game-wide managers are missing");
            }
        }
        ShowStep(0);
        if (!InputCancasRoot.ins.Exists() && canvasTemplate != null)
        {
            World.Instantiate(canvasTemplate);
        }
        ui?.SetActive(true);
        newGame?.Owner.SetActive(false);
        CheckNewGameStatus();
        m_pOnLineGameButton?.SetActive(false);
    }

    protected override void OnFrame()
    {
        // The online-mode button stays hidden; online play goes through the online handler's checks.
        if (m_pOnLineGameButton != null && m_pOnLineGameButton.ActiveSelf)
        {
            m_pOnLineGameButton.SetActive(false);
        }
        if (Keys.Pressed(KeyCode.Escape))
        {
            if (stepIndex == 3)
            {
                // Like the back button: a player left queued would be pulled from the title into
                // a battle when a match is found later.
                OnClickWeaponSelectPanelBack();
            }
            else if (stepIndex != 0)
            {
                ShowStep(0);
            }
            else if (XiaoMiLoginMgr.ins.Exists())
            {
                XiaoMiLoginMgr.ins.XiaoMiQuit();
            }
            else
            {
                Log.Warning("SceneGameLogin: no store account to ask about leaving");
            }
        }
        if (!has_playad && Clock.FrameCount % MainAdFrameInterval == 0
            && AdMgrHelper.ShowADGeneral(ConfigDyncmicClient.ins.EnableADMain))
        {
            has_playad = true;
        }
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(ins, this))
        {
            ins = null;
        }
    }

    private static void FlowText(string text)
    {
        var manager = UIManager.Instance;
        if (manager == null)
        {
            Log.Error("SceneGameLogin: no UI manager to show \"" + text + "\"");
            return;
        }
        manager.ShowFlowText(text, false);
    }
}
