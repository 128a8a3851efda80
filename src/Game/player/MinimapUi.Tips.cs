namespace Game.Player;

public partial class MinimapUi
{
    /// <summary>A tip line stays this long after the last call that showed it.</summary>
    public const float TIP_SHOW_TIME = 2f;

    // Flag heights (1.2 m empty, 6 m full) that mark an attack and a defence.
    public const float ATTACKED_LOW = 3f;
    public const float ATTACKED_HIGH = 5f;
    public const float HELD_LOW = 5.5f;
    public const float HELD_HIGH = 6f;

    public const int TIP_RED_HELD = 0;
    public const int TIP_RED_ACTIVE = 1;
    public const int TIP_BLUE_ACTIVE = 2;
    public const int TIP_BLUE_HELD = 3;

    public const string RED_ATTACKING = "红方正在进攻";
    public const string RED_DEFENDING = "红方正在防守";
    public const string BLUE_ATTACKING = "蓝方正在进攻";
    public const string BLUE_DEFENDING = "蓝方正在防守";
    public const string POINT = "点";

    /// <summary>Icons: red-held, red activity, blue activity, blue-held.</summary>
    public Sprite?[] tips = new Sprite?[4];

    /// <summary>Red attacking, red defending, blue attacking, blue defending; each has an icon (child 0) and a short text (child 1).</summary>
    public Text? text_tips1;
    public Text? text_tips2;
    public Text? text_tips3;
    public Text? text_tips4;

    // When each tip line hides; every call that shows a line pushes its time back.
    [NonSerialized] private readonly float[] tipHideTime = { float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity };

    // What each line last showed, so a point calling every frame does not rebuild its texts.
    [NonSerialized] private readonly string?[] tipLetter = new string?[4];
    [NonSerialized] private readonly string?[] tipLanguage = new string?[4];

    /// <summary>
    /// A capture point's attack and defence hints, read from its flag's height: a point whose flag
    /// is half down is being attacked, one whose flag is low is being defended, one whose flag is up
    /// is held. Each capture point calls this every frame.
    /// </summary>
    public void UpdateSpawnPointTips(CapturePoint baseSpawn)
    {
        if (!baseSpawn.Exists() || baseSpawn.flagParent == null) return;
        if (!m_spawnTip.TryGetValue(baseSpawn, out var icon) || !icon.Exists()) return;
        float y = baseSpawn.flagParent.LocalPosition.Y;
        int o = baseSpawn.owner;
        string letter = LetterOf(baseSpawn);

        if (o == 1)
        {
            if (y > ATTACKED_LOW && y < ATTACKED_HIGH)
            {
                SetIcon(icon, TIP_RED_ACTIVE);
                ShowTip(0, RED_ATTACKING, letter, TIP_RED_ACTIVE);
            }
            if (y < ATTACKED_LOW)
            {
                SetIcon(icon, TIP_RED_ACTIVE);
                ShowTip(1, RED_DEFENDING, letter, TIP_RED_ACTIVE);
            }
            if (y > HELD_LOW && y <= HELD_HIGH)
            {
                SetIcon(icon, TIP_RED_HELD);
                HideTip(0);
                HideTip(1);
            }
        }
        else if (o == 0)
        {
            if (y > ATTACKED_LOW && y < ATTACKED_HIGH)
            {
                SetIcon(icon, TIP_BLUE_ACTIVE);
                ShowTip(2, BLUE_ATTACKING, letter, TIP_BLUE_ACTIVE);
            }
            if (y < ATTACKED_LOW)
            {
                SetIcon(icon, TIP_BLUE_ACTIVE);
                ShowTip(3, BLUE_DEFENDING, letter, TIP_BLUE_ACTIVE);
            }
            if (y > HELD_LOW && y <= HELD_HIGH)
            {
                SetIcon(icon, TIP_BLUE_HELD);
                HideTip(2);
                HideTip(3);
            }
        }
    }

    private Text? TipLine(int line) => line switch
    {
        0 => text_tips1,
        1 => text_tips2,
        2 => text_tips3,
        _ => text_tips4,
    };

    private Sprite? TipSprite(int index) => tips != null && index < tips.Length ? tips[index] : null;

    private void SetIcon(SceneObject icon, int tip)
    {
        var image = icon.GetComponent<Image>();
        if (image != null) image.Sprite = TipSprite(tip);
    }

    private void ShowTip(int line, string key, string letter, int tip)
    {
        var text = TipLine(line);
        if (text == null) return;
        tipHideTime[line] = Clock.Time + TIP_SHOW_TIME;
        if (!text.Owner.ActiveSelf) text.Owner.SetActive(true);
        string language = GameManager.gameLanguage;
        if (tipLetter[line] == letter && tipLanguage[line] == language) return;
        tipLetter[line] = letter;
        tipLanguage[line] = language;

        string shortText = letter + multiLangConst.GetValue(POINT);
        text.Value = multiLangConst.GetValue(key) + shortText;
        var t = text.Transform;
        if (t.ChildCount > 0 && t.GetChild(0).Owner.GetComponent<Image>() is { } image) image.Sprite = TipSprite(tip);
        if (t.ChildCount > 1 && t.GetChild(1).Owner.GetComponent<Text>() is { } label) label.Value = shortText;
    }

    private void HideTip(int line)
    {
        tipHideTime[line] = float.PositiveInfinity;
        var text = TipLine(line);
        if (text != null && text.Owner.ActiveSelf) text.Owner.SetActive(false);
    }

    private void HideExpiredTips()
    {
        float now = Clock.Time;
        for (int line = 0; line < tipHideTime.Length; line++)
        {
            if (now >= tipHideTime[line]) HideTip(line);
        }
    }

    /// <summary>Whether a tip line (0 red attacking to 3 blue defending) is shown.</summary>
    public bool IsTipShown(int line) => TipLine(line) is { } text && text.Owner.ActiveInHierarchy;
}
