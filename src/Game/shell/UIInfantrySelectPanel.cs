using System.Globalization;

namespace Game.Shell;

/// <summary>
/// The title's online step: pages through the soldier classes, unlocks locked ones for the day by
/// a rewarded ad, draws a nickname and queues the player for a match.
/// </summary>
public sealed partial class UIInfantrySelectPanel : Behaviour
{
    public const string UnlockQuestionText = "是否观看广告解锁这个兵种？";
    public const string ClosedText = "功能关闭";
    public const string ServerFullText = "服务器爆满，请稍后再试，去玩玩单人版吧";
    public const string TimeoutText = "匹配超时，请稍后再试，去玩玩单人版吧";
    public const string StartText = "开始游戏";
    public const string MatchingPrefix = "匹配中(";
    public const string PlayerScoreKey = "PlayerScore";
    public const string MatchService = "match";
    public const string EnqueueMethod = "parkour_enqueue";
    public const string DequeueMethod = "parkour_dequeue";

    /// <summary>How long the player waits in the queue before the panel gives up, in seconds of game time.</summary>
    public const float QueueTimeout = 180f;

    public static UIInfantrySelectPanel? ins;

    public Image? primaryButton;
    public Image? secondaryButton;
    public Image? gear1Button;
    public Image? gear2Button;
    public Image? gear3Button;
    public Image? largeGear2Button;
    public InputField? m_pRandomNameInputField;
    public Text? m_pInfantryTypeText;
    public Text? m_pMainButtonText;
    public Text? m_pMilitaryRankText;
    public SceneObject? m_pAdMaskButton;
    public Button? m_pMainButton;
    public string m_sLevelName = "Zarezuvaz Battleship";
    public string UnlockInfantry = "UnlockInfantry";

    public EMatchState m_eMatchState;
    public EADMark m_eADMark;

    /// <summary>When the queue accepted the player, in game time; 0 while no acceptance has arrived.</summary>
    public float time;

    /// <summary>The classes this panel shows; the catalogue's list when there is a catalogue.</summary>
    public List<WeaponManager.InfantryEntry> Classes { get; private set; } = new();

    public int DisplayIndex
    {
        get => WeaponManager.instance.Exists() ? WeaponManager.instance.m_iDisplayIndex : displayIndex;
        private set
        {
            displayIndex = value;
            if (WeaponManager.instance.Exists()) WeaponManager.instance.m_iDisplayIndex = value;
        }
    }

    private int displayIndex;
    private ADMgr? subscribedHub;

    static UIInfantrySelectPanel() => Host.ProcessReset += () => ins = null;

    public WeaponManager.InfantryEntry? DisplayedClass =>
        DisplayIndex >= 0 && DisplayIndex < Classes.Count ? Classes[DisplayIndex] : null;

    protected override void OnWake()
    {
        ins = this;
        ShellRpc.MatchFound += OnCallBackGameStart;
    }

    protected override void OnStart()
    {
        BuildClasses();
        UpdateSlot();
        OnClickRandomName();
        ShowMilitaryRank();
        var hub = ADMgr.Instance;
        if (hub != null)
        {
            hub.OnADComplete += OnAdComplete;
            subscribedHub = hub;
        }
        else
        {
            Log.Warning("ADMgr is null");
        }
        if (m_pMainButton.Exists()) m_pMainButton.Interactable = true;
    }

    protected override void OnDestroyed()
    {
        ShellRpc.MatchFound -= OnCallBackGameStart;
        if (subscribedHub != null) subscribedHub.OnADComplete -= OnAdComplete;
        subscribedHub = null;
        if (ReferenceEquals(ins, this)) ins = null;
    }

    protected override void OnFrame()
    {
        if (m_pMainButton.Exists()) m_pMainButton.Interactable = m_eMatchState == EMatchState.None;
        if (m_eMatchState == EMatchState.None)
        {
            if (m_pMainButtonText.Exists()) m_pMainButtonText.Value = StartText;
            time = 0f;
            return;
        }
        // Without acceptance the label keeps its text and no time-out runs.
        if (time == 0f) return;
        float waited = Clock.Time - time;
        if (m_pMainButtonText.Exists())
        {
            m_pMainButtonText.Value = MatchingPrefix + ((int)waited).ToString(CultureInfo.InvariantCulture) + ")";
        }
        if (waited > QueueTimeout) TimeOut();
    }

    /// <summary>Builds the classes afresh: table kits, locks from the configuration, today's ad unlocks.</summary>
    public void BuildClasses()
    {
        Classes = InfantryClasses.Build();
        var flags = ConfigDyncmicClient.ins.unlock_ad_infantrys_list;
        for (int i = 0; i < Classes.Count; i++)
        {
            // A class beyond the end of a short list stays as the table has it.
            if (flags != null && i < flags.Count) Classes[i].m_bEnableAD = IsLockFlag(flags[i]);
        }
        foreach (var id in UnlockedToday())
        {
            foreach (var entry in Classes)
            {
                if (entry.m_iId == id) entry.m_bEnableAD = false;
            }
        }
        if (WeaponManager.instance.Exists()) WeaponManager.instance.m_pInfantryEntryList = Classes;
        DisplayIndex = 0;
    }

    /// <summary>Shows the displayed class; a free class becomes the one the player will play.</summary>
    public void UpdateSlot()
    {
        var entry = DisplayedClass;
        if (entry == null) return;
        if (!entry.m_bEnableAD) BattleServer.SelectedArms = DisplayIndex;
        m_pAdMaskButton?.SetActive(entry.m_bEnableAD);
        if (m_pInfantryTypeText.Exists()) m_pInfantryTypeText.Value = entry.m_sDisplayName;
        ShowPicture(primaryButton, SlotEntry(entry, 0));
        ShowPicture(secondaryButton, SlotEntry(entry, 1));
        ShowPicture(gear1Button, SlotEntry(entry, 2));
        var third = SlotEntry(entry, 3);
        bool large = IsLargeEntry(third);
        largeGear2Button?.Owner.SetActive(large);
        gear2Button?.Owner.SetActive(!large);
        gear3Button?.Owner.SetActive(!large);
        if (large)
        {
            ShowPicture(largeGear2Button, third);
        }
        else
        {
            ShowPicture(gear2Button, third);
            ShowPicture(gear3Button, SlotEntry(entry, 4));
        }
    }

    public void OnClickLeftArrow()
    {
        if (Classes.Count == 0) return;
        DisplayIndex = DisplayIndex <= 0 ? Classes.Count - 1 : DisplayIndex - 1;
        UpdateSlot();
    }

    public void OnClickRightArrow()
    {
        if (Classes.Count == 0) return;
        DisplayIndex = DisplayIndex >= Classes.Count - 1 ? 0 : DisplayIndex + 1;
        UpdateSlot();
    }

    public void OnClickRandomName()
    {
        var names = RandomNames.RandomNameArray;
        var name = names[Rng.Range(0, names.Length)];
        if (ActorManager.instance.Exists()) ActorManager.instance.m_sLocalPlayerName = name;
        if (m_pRandomNameInputField.Exists()) m_pRandomNameInputField.Text = name;
    }

    /// <summary>
    /// Queues the player when the displayed class is the selected one (the last free class shown);
    /// otherwise asks whether to watch an ad for the displayed class.
    /// </summary>
    public void OnClickMatching()
    {
        if (DisplayIndex == BattleServer.SelectedArms)
        {
            m_eMatchState = EMatchState.Matching;
            ShellRpc.SendRequest(MatchService, EnqueueMethod, "", OnEnqueueReply);
            return;
        }
        var ui = UIManager.Instance;
        if (ui == null)
        {
            Log.Warning("UIInfantrySelectPanel: no UI manager to ask about unlocking the class");
            return;
        }
        ui.ShowDialog(UnlockQuestionText, () =>
        {
            ui.HideDialog();
            OnWatchUnlockInfantryAD();
        }, ui.HideDialog);
    }

    /// <summary>Leaves the queue, as the title's back control does.</summary>
    public void LeaveQueue()
    {
        bool wasMatching = m_eMatchState == EMatchState.Matching;
        m_eMatchState = EMatchState.None;
        time = 0f;
        if (wasMatching) Log.Info("UIInfantrySelectPanel: left the queue");
    }

    private void OnEnqueueReply(ShellRpcReply reply)
    {
        // A reply that comes after the player left the queue changes nothing.
        if (m_eMatchState != EMatchState.Matching || IsDestroyed) return;
        time = 0f;
        if (reply.Ok && reply.Protocol == "1") return;
        if (reply.Ok && reply.Protocol == "0")
        {
            time = Clock.Time;
            return;
        }
        m_eMatchState = EMatchState.None;
        Confirm(reply.Ok && reply.Protocol == "3" ? ClosedText : ServerFullText);
    }

    private void TimeOut()
    {
        m_eMatchState = EMatchState.None;
        time = 0f;
        ShellRpc.SendRequest(MatchService, DequeueMethod, "", _ => { });
        Confirm(TimeoutText);
    }

    /// <summary>Called by the RPC client when the server pushes a match; only a player in the queue is taken into battle.</summary>
    public void OnCallBackGameStart()
    {
        if (m_eMatchState != EMatchState.Matching)
        {
            Log.Warning("UIInfantrySelectPanel: a match push arrived while not matching; ignored");
            return;
        }
        m_eMatchState = EMatchState.None;
        time = 0f;
        SaveGameSettings();
        Scenes.SceneLoaded += GiveClassesToLevel;
        Scenes.Load(BattleServer.SelectedNetworkMode ? BuiltInLevels.ONLINE_LEVEL : m_sLevelName);
    }

    /// <summary>
    /// The title's catalogue goes with the title; the battle's own catalogue gets the classes, so
    /// the chosen class's kit is found there.
    /// </summary>
    private static void GiveClassesToLevel(Scene scene)
    {
        Scenes.SceneLoaded -= GiveClassesToLevel;
        var catalogue = WeaponManager.instance;
        if (!catalogue.Exists())
        {
            Log.Warning("UIInfantrySelectPanel: " + scene.Name + " has no weapon catalogue for the classes");
            return;
        }
        catalogue.m_pInfantryEntryList ??= InfantryClasses.Build();
    }

    /// <summary>The online match's fixed settings: no modes, the configured victory points, no bots, 5 s spawns.</summary>
    public void SaveGameSettings()
    {
        var game = GameManager.instance;
        if (game.Exists())
        {
            game.assaultMode = false;
            game.reverseMode = false;
            game.nightMode = false;
            game.noVehicles = false;
            game.victoryPoints = ConfigDyncmicClient.ins.victoryPoints;
        }
        var actors = ActorManager.instance;
        if (actors.Exists())
        {
            actors.team0Bots = 0;
            actors.team1Bots = 0;
            actors.spawnTime = 5f;
        }
    }

    public static bool IsLargeEntry(WeaponManager.WeaponEntry? entry) =>
        entry != null && entry.slot is WeaponManager.WeaponSlot.Primary or WeaponManager.WeaponSlot.LargeGear;

    private static WeaponManager.WeaponEntry? SlotEntry(WeaponManager.InfantryEntry entry, int slot) =>
        slot < entry.m_pWeaponEntryArray.Length ? entry.m_pWeaponEntryArray[slot] : null;

    private static void ShowPicture(Image? widget, WeaponManager.WeaponEntry? entry)
    {
        if (widget.Exists()) widget.Sprite = entry?.image;
    }

    private void ShowMilitaryRank()
    {
        var actors = ActorManager.instance;
        if (!actors.Exists()) return;
        actors.m_iLocalPlayerScore = Prefs.GetInt(PlayerScoreKey, 0);
        if (m_pMilitaryRankText.Exists()) m_pMilitaryRankText.Value = actors.GetMilitaryRank();
    }

    private static void Confirm(string text)
    {
        var ui = UIManager.Instance;
        if (ui == null)
        {
            Log.Warning("UIInfantrySelectPanel: no UI manager to show \"" + text + "\"");
            return;
        }
        ui.ShowDialog(text, null, null);
    }

    /// <summary>Whether a list entry's flag (its second ':'-separated piece) is 1; any other entry leaves the class free.</summary>
    private static bool IsLockFlag(string? item)
    {
        var pieces = (item ?? "").Split(':');
        if (pieces.Length < 2 || !int.TryParse(pieces[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int flag))
        {
            GameDataDocument.Source.Warning("\"unlock_ad_infantrys_list\" holds the class lock " + Sanitize.Quoted(item, 40) + ", which has no number for its flag; the class is free");
            return false;
        }
        return flag == 1;
    }
}
