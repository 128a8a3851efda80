/*
 * Builds the loadout screen into a slot it is given and fills the fields of the LoadoutUi placed
 * on that slot. Build runs three steps in turn: the slot buttons, the minimap's place, and the
 * arsenal view with its lists, filters and inspector. The lists and filter bars are left inactive
 * and share positions, so LoadoutUi must show only the ones that belong together. The two arsenal
 * buttons are templates without a parent, handed over through prefab fields. The minimap's place
 * is returned so the caller can pass it to the minimap builder.
 */
using static Game.Content.UiParts;

namespace Game.Content;

/// <summary>
/// The loadout and deploy screen, on its own canvas above the whole battle screen: a dark
/// background that catches every touch, the level line, the five slot buttons with the body-armour
/// button on the left, the minimap's place with the deploy button on the right, and, for the
/// arsenal view, the six lists with their filter bars and the inspector. Laid out for 1920 x 1080.
/// </summary>
public static class LoadoutTemplate
{
    /// <summary>
    /// Higher than the battle screen's score, HUD and overlay canvases (20 to 22), so this screen
    /// covers them when shown.
    /// </summary>
    public const int SORT_ORDER = 30;

    public const string LOADOUT = "Loadout";
    public const string MINIMAP = "Minimap";
    public const string INSPECTOR = "Inspector";
    public const string OK = "OK";
    public const string BACK = "Back";
    public const string NOTHING = "Nothing";
    public const string ARMOUR = "Armour";
    public const string FILTERS = "WeaponType";
    public const string FILTERS_SECOND = "WeaponTypeSecond";
    public const string SCROLL_INDICATOR = "ScrollIndicator";
    public const string LIST_CONTENT = "Content";
    public const string LIST_TITLE = "Title";

    /// <summary>
    /// The title's height follows from this width and the row aspect, so changing the width changes
    /// the rows as well.
    /// </summary>
    public const float LIST_WIDTH = 600f;
    public const float LIST_HEIGHT = 760f;

    /// <summary>Width over height of a list's title row; with the lists' width it fixes the row height.</summary>
    public const float ROW_ASPECT = 6f;

    /// <summary>
    /// 600 / 6 gives rows 100 high, used for both the title row and the arsenal buttons, so they
    /// line up in one column.
    /// </summary>
    public const float BUTTON_HEIGHT = LIST_WIDTH / ROW_ASPECT;

    /// <summary>The slot buttons' objects, by slot, top to bottom.</summary>
    public static readonly (string Slot, string Button)[] SlotButtons =
    [
        (LoadoutUi.PRIMARY, "PrimaryButton"),
        (LoadoutUi.SECONDARY, "SecondaryButton"),
        (LoadoutUi.GEAR1, "Gear1Button"),
        (LoadoutUi.GEAR2, "Gear2Button"),
        (LoadoutUi.GEAR3, "Gear3Button"),
    ];

    /// <summary>The filter toggles' objects, by weapon type.</summary>
    public static string FilterName(WeaponManager.WeaponType type) => "Filter" + (int)type;

    private static readonly Color Backdrop = new(0.05f, 0.07f, 0.05f, 0.92f);
    private static readonly Color Panel = new(1f, 1f, 1f, 0.12f);
    private static readonly Color ButtonColour = new(1f, 1f, 1f, 0.8f);
    private static readonly Color DeployColour = new(0.95f, 0.65f, 0.1f, 1f);

    /// <summary>Builds the screen into its slot of the battle screen; returns the place the minimap goes to.</summary>
    public static SceneObject Build(SceneObject slot)
    {
        var canvas = Canvas(slot, SORT_ORDER);
        // The screen starts undrawn with its objects still active; showing it means enabling the
        // canvas rather than activating the slot.
        canvas.Enabled = false;
        var screen = slot.AddComponent<LoadoutUi>();

        // Added first so that everything created later on this canvas draws over it. The last
        // argument makes it catch touches, which keeps them from the controls underneath.
        Image(Fill(slot, LoadoutUi.BACKGROUND_PANEL), Backdrop, true);
        screen.m_playerLevel = Text(Place(slot, "PlayerLevel", TopLeft, new Vector2(330f, -50f), new Vector2(560f, 50f)), "", 30, TextAlignment.MiddleLeft);
        var netError = Place(slot, "NetError", Top, new Vector2(0f, -50f), new Vector2(700f, 50f));
        screen.neterror = Text(netError, "网络错误", 28);
        screen.neterror.Color = new Color(1f, 0.3f, 0.3f);
        screen.nothingSprite = new Sprite("Nothing", null, new Rect(0f, 0f, 256f, 128f));

        BuildLoadoutView(slot, screen);
        var minimapPlace = BuildMinimapPlace(slot, screen);
        BuildArsenalView(slot, screen);
        return minimapPlace;
    }

    private static void BuildLoadoutView(SceneObject slot, LoadoutUi screen)
    {
        var view = Place(slot, LOADOUT, TopLeft, new Vector2(380f, -560f), new Vector2(640f, 880f));
        screen.loadoutContainer = view;
        var buttons = new List<Button>();
        int row = 0;
        // The five buttons sit 150 apart, from -70 down to -670. Each stores its slot name as the
        // argument of OpenArsenal, so one handler serves them all.
        foreach (var (slotName, objectName) in SlotButtons)
        {
            var obj = Place(view, objectName, Top, new Vector2(0f, -70f - 150f * row), new Vector2(600f, 130f));
            Image(obj, Panel, true);
            var button = obj.AddComponent<Button>();
            button.OnClick.AddPersistentCall(screen, nameof(LoadoutUi.OpenArsenal), slotName);
            // The picture and text start blank and are reached by the child names "Image" and
            // "Text", which the arsenal button templates use as well.
            Image(Place(obj, "Image", new Vector2(0f, 0.5f), new Vector2(140f, 0f), new Vector2(240f, 110f)), Color.White);
            Text(Place(obj, "Text", new Vector2(1f, 0.5f), new Vector2(-150f, 0f), new Vector2(280f, 60f)), "", 26);
            buttons.Add(button);
            row++;
        }
        // Fields are matched by position, so the order of SlotButtons must stay primary,
        // secondary, gear 1, 2, 3. Swapping two entries would put the wrong button in a field, and
        // fewer than five would throw here.
        screen.primaryButton = buttons[0];
        screen.secondaryButton = buttons[1];
        screen.gear1Button = buttons[2];
        screen.gear2Button = buttons[3];
        screen.gear3Button = buttons[4];

        // After the loop row is 5, which puts this button at -820, right below the last slot. It
        // equips directly instead of opening the arsenal, so it is not part of the button list.
        var armour = Place(view, ARMOUR, Top, new Vector2(0f, -70f - 150f * row), new Vector2(600f, 90f));
        Button(armour, screen, nameof(LoadoutUi.EquipFangDanYi), ButtonColour);
        Label(armour, "防弹衣", 26);
    }

    /// <summary>The minimap's place in the screen; it holds the deploy button, which tells the minimap where it is.</summary>
    private static SceneObject BuildMinimapPlace(SceneObject slot, LoadoutUi screen)
    {
        var place = Place(slot, MINIMAP, TopRight, Vector2.Zero, new Vector2(620f, 600f));
        var layout = RectLayout.For(place);
        // The map's frame is placed from this corner.
        layout.Pivot = new Vector2(0f, 1f);
        // The anchor is the screen's top right corner but the pivot is the object's top left. The
        // left edge is thus 680 in from the right and, at 620 wide, the right edge 60 in: 1240 to
        // 1860 on a width of 1920.
        layout.AnchoredPosition = new Vector2(-680f, -110f);
        Image(place, Panel);
        screen.minimapContainer = place;

        // The name comes from MinimapUi, which recognises the button by it, so it must not be
        // replaced by a name of its own here. An x of 310 centres it in the width of 620.
        var deploy = Place(place, MinimapUi.DEPLOY_BUTTON_NAME, TopLeft, new Vector2(310f, -530f), new Vector2(420f, 80f));
        Button(deploy, screen, nameof(LoadoutUi.OnDeployClick), DeployColour);
        Label(deploy, "出击", 32);
        return place;
    }

    private static void BuildArsenalView(SceneObject slot, LoadoutUi screen)
    {
        // The two templates differ only in picture width; the button itself has the same size in
        // both.
        var large = ArsenalButton("Arsenal Button Large", 260f);
        var small = ArsenalButton("Arsenal Button Small", 180f);
        screen.largeArsenalButtonPrefab = large;
        screen.smallArsenalButtonPrefab = small;

        // All six lists lie on the same spot and are built inactive; with two active at once, one
        // would cover the other.
        var listAt = new Vector2(360f, -600f);
        screen.primaryContainer = List(slot, screen, "PrimaryList", "主武器", listAt);
        screen.secondaryContainer = List(slot, screen, "SecondaryList", "副武器", listAt);
        screen.gearContainer = List(slot, screen, "GearList", "装备", listAt);
        screen.gear1Container = List(slot, screen, "Gear1List", "装备", listAt);
        screen.gear2Container = List(slot, screen, "Gear2List", "装备", listAt);
        screen.gear3Container = List(slot, screen, "Gear3List", "装备", listAt);

        // Each bar has its own handler and toggle group, so a choice among the primary types
        // leaves the secondary filter alone. Both bars also occupy the same place, above the
        // lists.
        screen.weaponType = FilterBar(slot, screen, FILTERS, nameof(LoadoutUi.SelectWeaponTypePrimary), out var group,
            WeaponManager.WeaponType.tujibuqiang, WeaponManager.WeaponType.xiandanqiang, WeaponManager.WeaponType.zhongwuqi, WeaponManager.WeaponType.jvjiqiang);
        screen.toggles = group;
        screen.weaponTypeSecond = FilterBar(slot, screen, FILTERS_SECOND, nameof(LoadoutUi.SelectWeaponTypeSecond), out var groupSecond,
            WeaponManager.WeaponType.fuwuqiFirst, WeaponManager.WeaponType.fuwuqiSecond);
        screen.togglesSecond = groupSecond;

        var holder = Place(slot, "ScrollIndicatorPlace", TopLeft, new Vector2(640f, -1000f), new Vector2(60f, 60f));
        var indicator = Place(holder, SCROLL_INDICATOR, Centre, Vector2.Zero, new Vector2(50f, 50f));
        Image(indicator, Color.White);
        screen.scrollIndicator = indicator;

        // Unlike the lists and filter bars, the inspector is left active when building ends.
        var inspector = Place(slot, INSPECTOR, TopRight, new Vector2(-450f, -560f), new Vector2(760f, 760f));
        Image(inspector, Panel);
        screen.inspectorContainer = inspector;
        screen.inspectorImage = Image(Place(inspector, "InspectorImage", Top, new Vector2(0f, -190f), new Vector2(600f, 300f)), Color.White);
        screen.inspectorText = Text(Place(inspector, "InspectorText", Top, new Vector2(0f, -380f), new Vector2(600f, 60f)), "", 32);
        // Buttons 220 wide on a step of 240 leave gaps of 20.
        InspectorButton(inspector, NOTHING, "无", new Vector2(-240f, 80f), screen, nameof(LoadoutUi.SelectWeaponEntryNothing));
        InspectorButton(inspector, BACK, "返回", new Vector2(0f, 80f), screen, nameof(LoadoutUi.BackSelection));
        InspectorButton(inspector, OK, "确定", new Vector2(240f, 80f), screen, nameof(LoadoutUi.FinalizeSelection));
    }

    /// <summary>
    /// The method is bound by its name as text, so pass it with nameof; a misspelt literal would
    /// still compile.
    /// </summary>
    private static void InspectorButton(SceneObject inspector, string name, string label, Vector2 at, LoadoutUi screen, string method)
    {
        var obj = Place(inspector, name, Bottom, at, new Vector2(220f, 90f));
        Button(obj, screen, method, ButtonColour);
        Label(obj, label, 28);
    }

    /// <summary>
    /// A vertical scroll list: a clipping window that catches drags, and a content rectangle hung from
    /// its top whose first row is a title sized by an aspect-ratio fitter.
    /// </summary>
    private static ScrollView List(SceneObject slot, LoadoutUi screen, string name, string title, Vector2 at)
    {
        var window = Place(slot, name, TopLeft, at, new Vector2(LIST_WIDTH, LIST_HEIGHT));
        Image(window, Panel, true);
        // Clips rows that scroll beyond the window, which would otherwise draw over the rest of
        // the screen.
        window.AddComponent<RectMask>();

        var content = new SceneObject(LIST_CONTENT);
        content.Transform.SetParent(window.Transform, false);
        var contentLayout = content.AddComponent<RectLayout>();
        // The anchors span the window's top edge, so the content takes the window's width. In
        // SizeOffset the x is what is added to that width, here 0, and the y is the full height.
        contentLayout.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        contentLayout.Pivot = new Vector2(0.5f, 1f);
        // Starts exactly as high as the window, so there is nothing to scroll until the content is
        // made taller for its rows.
        contentLayout.SizeOffset = new Vector2(0f, LIST_HEIGHT);
        contentLayout.AnchoredPosition = Vector2.Zero;

        var titleRow = new SceneObject(LIST_TITLE);
        titleRow.Transform.SetParent(content.Transform, false);
        var titleLayout = titleRow.AddComponent<RectLayout>();
        titleLayout.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        titleLayout.Pivot = new Vector2(0.5f, 1f);
        // Already the height the fitter works out, 600 / 6 = 100, so the row has the right size
        // before any layout pass.
        titleLayout.SizeOffset = new Vector2(0f, BUTTON_HEIGHT);
        titleLayout.AnchoredPosition = Vector2.Zero;
        var fitter = titleRow.AddComponent<AspectRatioFitter>();
        fitter.AspectRatio = ROW_ASPECT;
        // Width is the input and height the result. Setting the title's height by hand has no
        // lasting effect; change ROW_ASPECT or the list width instead.
        fitter.Mode = AspectMode.WidthControlsHeight;
        Label(titleRow, title, 30);

        var scroll = window.AddComponent<ScrollView>();
        scroll.Content = contentLayout;
        scroll.Horizontal = false;
        scroll.Vertical = true;
        // Every list reports to the same handler, and the call names no list, so the handler has
        // to know which one is showing.
        scroll.OnValueChanged.AddPersistentCall(screen, nameof(LoadoutUi.OnScrolled));
        window.SetActive(false);
        return scroll;
    }

    /// <summary>A row of toggles, one per weapon type, of which at most one is on (none is allowed).</summary>
    private static SceneObject FilterBar(SceneObject slot, LoadoutUi screen, string name, string method, out ToggleGroup group,
        params WeaponManager.WeaponType[] types)
    {
        var bar = Place(slot, name, TopLeft, new Vector2(360f, -170f), new Vector2(600f, 70f));
        group = bar.AddComponent<ToggleGroup>();
        // Allows pressing the active toggle again to clear the filter, leaving none on.
        group.AllowSwitchOff = true;
        // The bar is shared out evenly: four types get 150 each, two get 300. With no types the
        // division gives infinity rather than an error, and the loop below does not run.
        float width = 600f / types.Length;
        for (int i = 0; i < types.Length; i++)
        {
            // Half a step centres each toggle in its share: with four types they sit at 75, 225,
            // 375 and 525, each 140 wide with gaps of 10.
            var obj = Place(bar, FilterName(types[i]), new Vector2(0f, 0.5f), new Vector2(width * (i + 0.5f), 0f), new Vector2(width - 10f, 60f));
            Image(obj, Panel, true);
            // The tint fills the whole toggle and is created before the label, so the text stays
            // readable on top of it.
            var check = Image(Fill(obj, "Checkmark"), new Color(1f, 0.85f, 0.2f, 0.5f));
            Label(obj, TypeLabel(types[i]), 24);
            var toggle = obj.AddComponent<Toggle>();
            toggle.Checkmark = check;
            toggle.Group = group;
            // The stored argument is the type's number, not the toggle's state. The event is
            // raised on switching off as well as on, so the handler must check the toggle or group
            // to tell which happened.
            toggle.OnValueChanged.AddPersistentCall(screen, method, (int)types[i]);
        }
        bar.SetActive(false);
        return bar;
    }

    /// <summary>
    /// The last arm serves fuwuqiSecond and also any type without its own arm, so a new filter type
    /// needs an arm here or it will show the melee label.
    /// </summary>
    private static string TypeLabel(WeaponManager.WeaponType type) => type switch
    {
        WeaponManager.WeaponType.tujibuqiang => "突击步枪",
        WeaponManager.WeaponType.xiandanqiang => "霰弹枪",
        WeaponManager.WeaponType.zhongwuqi => "重武器",
        WeaponManager.WeaponType.jvjiqiang => "狙击枪",
        WeaponManager.WeaponType.fuwuqiFirst => "手枪",
        _ => "近战",
    };

    /// <summary>
    /// An arsenal button hung from the top of a list's content, with the weapon's picture and name
    /// and the ad badge showing how many ads were watched for it.
    /// </summary>
    private static SceneObject ArsenalButton(string name, float pictureWidth)
    {
        var obj = new SceneObject(name);
        var layout = obj.AddComponent<RectLayout>();
        // Both anchors are the same point at the top centre, so SizeOffset is the real size, 580
        // by 100. With the pivot also at the top, moving the button down by 100 moves it exactly
        // one row.
        layout.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        layout.Pivot = new Vector2(0.5f, 1f);
        layout.SizeOffset = new Vector2(LIST_WIDTH - 20f, BUTTON_HEIGHT);
        Image(obj, ButtonColour, true);
        // No click call is bound to the template, so code that creates a button from it has to
        // attach its own.
        obj.AddComponent<Button>();
        // Half the width plus 10 keeps the left margin the same for both sizes: the centre is at
        // 140 for a width of 260 and at 100 for 180.
        Image(Place(obj, "Image", new Vector2(0f, 0.5f), new Vector2(pictureWidth / 2f + 10f, 0f), new Vector2(pictureWidth, BUTTON_HEIGHT - 10f)), Color.White);
        Text(Place(obj, "Text", new Vector2(1f, 0.5f), new Vector2(-170f, 0f), new Vector2(300f, 50f)), "", 26);

        var badge = Place(obj, "AdBadge", TopRight, new Vector2(-40f, -20f), new Vector2(70f, 36f));
        Image(badge, new Color(0.9f, 0.2f, 0.2f, 0.9f));
        var overlay = obj.AddComponent<WeaponSelectedAD>();
        overlay.adtxt = Text(Fill(badge, "AdText"), "", 20);
        // The text is a child of the badge, so registering the badge alone is enough: switching it
        // off hides the text too.
        overlay._objs.Add(badge);
        return obj;
    }
}
