/*
 * Builds the class selection screen under the given step and returns the UIInfantrySelectPanel
 * that drives it. The panel component is added before any control, because the buttons take it as
 * their target together with the name of the method to call. As the controls are made, the ones
 * the panel works with later are stored in its fields. Positions are fixed offsets from an anchor,
 * so controls that line up or overlap do so only through matching numbers.
 */
using static Game.Content.UiParts;

namespace Game.Content;

/// <summary>The title's online step: the class panel with its kit pictures, paging, nickname and match button.</summary>
public static class InfantryPanel
{
    public const string PANEL = "InfantrySelect";
    public const string LEFT = "LeftArrow";
    public const string RIGHT = "RightArrow";
    public const string RANDOM_NAME = "RandomName";
    public const string NAME_FIELD = "NameField";
    public const string MATCH = "Match";
    public const string AD_MASK = "AdMask";
    public const string CLASS_NAME = "ClassName";
    public const string RANK = "Rank";

    public static UIInfantrySelectPanel Build(SceneObject step)
    {
        // The kit pictures come from the catalogue, which the title has no other use for.
        if (Templates.IsRegistered(WeaponContent.MANAGER_PATH) && !WeaponManager.instance.Exists())
        {
            // Skipped while a manager exists, so building the panel again does not add a second
            // one.
            World.Instantiate(Resources.Load(WeaponContent.MANAGER_PATH)!);
        }
        var root = Fill(step, PANEL);
        var panel = root.AddComponent<UIInfantrySelectPanel>();
        panel.m_pInfantryTypeText = Text(Place(root, CLASS_NAME, Top, new Vector2(0f, -90f), new Vector2(600f, 80f)), "", 40);
        panel.m_pMilitaryRankText = Text(Place(root, RANK, TopRight, new Vector2(-220f, -70f), new Vector2(360f, 70f)), "", 28);
        // The arrows share the kit's height of 40. At 520 out and 120 wide, each starts at 460,
        // just past the kit's edge at 450.
        Arrow(root, panel, LEFT, nameof(UIInfantrySelectPanel.OnClickLeftArrow), -520f, "<");
        Arrow(root, panel, RIGHT, nameof(UIInfantrySelectPanel.OnClickRightArrow), 520f, ">");

        var kit = Place(root, "Kit", Centre, new Vector2(0f, 40f), new Vector2(900f, 420f));
        panel.primaryButton = Slot(kit, "Primary", new Vector2(-220f, 110f), new Vector2(420f, 160f));
        panel.secondaryButton = Slot(kit, "Secondary", new Vector2(220f, 110f), new Vector2(420f, 160f));
        panel.gear1Button = Slot(kit, "Gear1", new Vector2(-300f, -90f), new Vector2(260f, 160f));
        panel.gear2Button = Slot(kit, "Gear2", new Vector2(0f, -90f), new Vector2(260f, 160f));
        panel.gear3Button = Slot(kit, "Gear3", new Vector2(300f, -90f), new Vector2(260f, 160f));
        // Spans −130 to 430, exactly the space of Gear2 and Gear3 together, so it is an
        // alternative to that pair. Nothing here hides either, and moving one of them means moving
        // the other.
        panel.largeGear2Button = Slot(kit, "LargeGear2", new Vector2(150f, -90f), new Vector2(560f, 160f));

        // Laid over the kit while the class is locked: a tap asks for the unlocking ad.
        var mask = Place(root, AD_MASK, Centre, new Vector2(0f, 40f), new Vector2(900f, 420f));
        Button(mask, panel, nameof(UIInfantrySelectPanel.OnClickAdMask), new Color(0f, 0f, 0f, 0.6f));
        Label(mask, "观看广告解锁", 34);
        // The field holds the whole object, so switching it off takes the caption along with the
        // button. Its position and size repeat the kit's and must change with them.
        panel.m_pAdMaskButton = mask;

        var nameObj = Place(root, NAME_FIELD, Bottom, new Vector2(-200f, 220f), new Vector2(420f, 80f));
        Image(nameObj, new Color(1f, 1f, 1f, 0.2f), true);
        var field = nameObj.AddComponent<InputField>();
        // Typed text is shown through this label, which therefore starts empty.
        field.TextComponent = Label(nameObj, "", 28);
        panel.m_pRandomNameInputField = field;
        var dice = Place(root, RANDOM_NAME, Bottom, new Vector2(80f, 220f), new Vector2(120f, 80f));
        Button(dice, panel, nameof(UIInfantrySelectPanel.OnClickRandomName));
        Label(dice, "随机", 26);

        var match = Place(root, MATCH, Bottom, new Vector2(0f, 90f), new Vector2(420f, 110f));
        // Button and caption are both kept, so the panel can change them after the build.
        panel.m_pMainButton = Button(match, panel, nameof(UIInfantrySelectPanel.OnClickMatching));
        panel.m_pMainButtonText = Label(match, UIInfantrySelectPanel.StartText, 32);
        return panel;
    }

    /// <summary>
    /// The method is passed by name and must exist on the panel; callers use nameof so that a
    /// rename carries over.
    /// </summary>
    private static void Arrow(SceneObject root, UIInfantrySelectPanel panel, string name, string method, float x, string caption)
    {
        var arrow = Place(root, name, Centre, new Vector2(x, 40f), new Vector2(120f, 160f));
        Button(arrow, panel, method);
        Label(arrow, caption, 48);
    }

    /// <summary>
    /// Returns a plain image with no click handler, although the panel's fields for the slots are
    /// called buttons.
    /// </summary>
    private static Image Slot(SceneObject kit, string name, Vector2 position, Vector2 size) =>
        Image(Place(kit, name, Centre, position, size), Color.White);
}
