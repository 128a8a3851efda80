/*
 * Builds a canvas holding a small open button and, beside it, a panel driven by a SuperKey
 * component. The open button is a sibling of the panel, so it can still be pressed while the panel
 * is inactive. Inside the panel a toggle button shows and hides a body with four switches, two
 * weapon buttons and a delete button. Every control reaches SuperKey through a persistent call
 * bound by method name.
 */
using static Game.Content.UiParts;

namespace Game.Content;

/// <summary>
/// The developer cheat panel for test scenes: a small button opens the panel, whose own button
/// shows and hides its body of switches and weapon buttons. It works only in development builds.
/// </summary>
public static class CheatPanelTemplate
{
    public const string NAME = "SuperKeyCanvas";
    public const string OPEN = "OpenSuperKey";
    public const string PANEL = "SuperKey";
    public const string SWITCH = "SwitchOpen";
    public const string BODY = "Body";
    public const int SORT_ORDER = 30;

    public static SceneObject Build()
    {
        var root = new SceneObject(NAME);
        Canvas(root, SORT_ORDER);

        var panelObj = Place(root, PANEL, TopLeft, new Vector2(220f, -300f), new Vector2(400f, 560f));
        var panel = panelObj.AddComponent<SuperKey>();

        // The panel hides itself when it wakes; this button brings it back.
        var open = Place(root, OPEN, TopLeft, new Vector2(30f, -300f), new Vector2(40f, 40f));
        Image(open, Color.White.WithAlpha(0.3f), true);
        // Targets the panel object rather than its component and always passes true, so this
        // button can only open the panel, never close it.
        open.AddComponent<Button>().OnClick.AddPersistentCall(panelObj, nameof(SceneObject.SetActive), true);

        var toggle = Place(panelObj, SWITCH, Top, new Vector2(0f, -30f), new Vector2(380f, 50f));
        Button(toggle, panel, nameof(SuperKey.OnClickSwitchOpen));
        Label(toggle, SuperKey.OPEN_LABEL, 24);
        panel.btn = toggle;

        var body = Place(panelObj, BODY, Top, new Vector2(0f, -300f), new Vector2(380f, 460f));
        Image(body, new Color(0f, 0f, 0f, 0.6f), true);
        // The body starts hidden, so the first press of the switch button has to show it.
        body.SetActive(false);
        panel.obj = body;

        // The call needs a method name, and a property's setter is compiled as "set_" plus the
        // property name. These members must therefore stay properties with setters; a plain field
        // has no such method.
        AddSwitch(body, panel, "TakeDamage", "set_" + nameof(SuperKey.isTakeDamage), 0);
        AddSwitch(body, panel, "InfiniteAmmo", "set_" + nameof(SuperKey.isInfiniteAmmo), 1);
        AddSwitch(body, panel, "FastMovement", "set_" + nameof(SuperKey.isFastMovement), 2);
        AddSwitch(body, panel, "FastTimeScale", "set_" + nameof(SuperKey.isFastTimeScale), 3);

        var previous = Place(body, "PreviousWeapon", Top, new Vector2(-95f, -300f), new Vector2(180f, 50f));
        Image(previous, Color.White, true);
        // Both weapon buttons call the same method; the stored argument gives the direction, false
        // for previous and true for next.
        previous.AddComponent<Button>().OnClick.AddPersistentCall(panel, nameof(SuperKey.TestGiveEntryToPlayer), false);
        var next = Place(body, "NextWeapon", Top, new Vector2(95f, -300f), new Vector2(180f, 50f));
        Image(next, Color.White, true);
        next.AddComponent<Button>().OnClick.AddPersistentCall(panel, nameof(SuperKey.TestGiveEntryToPlayer), true);

        var delete = Place(body, "DeletePrefs", Top, new Vector2(0f, -380f), new Vector2(360f, 50f));
        Button(delete, panel, nameof(SuperKey.OnClickDelete), Color.Red);
        return root;
    }

    private static void AddSwitch(SceneObject body, SuperKey panel, string name, string setter, int row)
    {
        // Rows 0 to 3 land at -40, -100, -160 and -220. A fifth at -280 would run into the weapon
        // buttons at -300.
        var obj = Place(body, name, Top, new Vector2(0f, -40f - 60f * row), new Vector2(360f, 50f));
        Image(obj, Color.White.WithAlpha(0.7f), true);
        var toggle = obj.AddComponent<Toggle>();
        // No fixed argument is stored, so the setter receives the toggle's new state.
        toggle.OnValueChanged.AddPersistentCall(panel, setter);
        Label(obj, name, 22);
    }
}
