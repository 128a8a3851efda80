/*
 * Builds the options panel by code and wires it to an OptionsUi component, which holds the widgets
 * and receives the clicks. Ensure is the way in: it hands back OptionsUi.instance if that exists
 * and builds a panel otherwise. The build adds the component first, stores each widget in its
 * fields, and gives the buttons and the slider their handlers by method name. The widgets' start
 * values come from a fresh OptionsUi.Options, not from stored settings.
 */
using static Game.Content.UiParts;

namespace Game.Content;

/// <summary>The options panel on its own canvas, made once per process; it stays across scene loads and opens from the set-up menu.</summary>
public static class OptionsPanel
{
    public const string ROOT = "OptionsUi";
    public const string FIELD_OF_VIEW = "FieldOfView";
    public const string AUTO_RELOAD = "AutoReload";
    public const string DIFFICULTY = "Difficulty";
    public const string SAVE = "Save";
    public const string CANCEL = "Cancel";

    /// <summary>Above the menus and the touch controls.</summary>
    public const int SORT_ORDER = 200;

    /// <summary>
    /// The position in this list is the dropdown's value: 0 for the first entry, 1 for the second.
    /// The skirmish menu keeps its own list with another second caption, so a change here does not
    /// reach it.
    /// </summary>
    public static readonly string[] DifficultyCaptions = ["简单", "普通"];

    /// <summary>The panel of this process: the existing one, or a new one.</summary>
    public static OptionsUi Ensure()
    {
        // Nothing in this method assigns the instance, so a second call finds the panel only once
        // OptionsUi has set it.
        if (OptionsUi.instance.Exists()) return OptionsUi.instance;
        var root = new SceneObject(ROOT);
        // Built inactive so that the panel wakes with every widget in place.
        root.SetActive(false);
        var canvas = UiParts.Canvas(root, SORT_ORDER);
        root.AddComponent<RectLayout>();
        // Added ahead of the widgets because the slider and both buttons need it as the target of
        // their calls.
        var options = root.AddComponent<OptionsUi>();
        options.canvas = canvas;

        var panel = Place(root, "Panel", Centre, Vector2.Zero, new Vector2(900f, 640f));
        Image(panel, new Color(0.05f, 0.05f, 0.05f, 0.95f), true);
        Text(Place(panel, "Heading", Top, new Vector2(0f, -60f), new Vector2(800f, 80f)), "选项", 40);

        var defaults = new OptionsUi.Options();
        options.fieldOfView = Slider(Place(panel, FIELD_OF_VIEW, Centre, new Vector2(-60f, 140f), new Vector2(500f, 60f)), 60f, 120f, defaults.fieldOfView, interactable: true);
        // The call carries no argument, so the handler has to read the value from the fieldOfView
        // slider.
        options.fieldOfView.OnValueChanged.AddPersistentCall(options, nameof(OptionsUi.UpdateFieldOfView), PersistentArgument.None);
        options.fieldOfViewLabel = Text(Place(panel, "FieldOfViewLabel", Centre, new Vector2(280f, 140f), new Vector2(120f, 60f)), "90", 30);

        var reload = Place(panel, AUTO_RELOAD, Centre, new Vector2(0f, 30f), new Vector2(400f, 70f));
        Image(reload, new Color(0.2f, 0.2f, 0.2f, 0.9f), true);
        var check = Image(Fill(reload, "Checkmark"), new Color(1f, 0.85f, 0.2f, 0.5f));
        Label(reload, "自动换弹", 28);
        options.autoReload = reload.AddComponent<Toggle>();
        options.autoReload.Checkmark = check;
        // Set without notifying, so filling in the default does not count as a change by the
        // player.
        options.autoReload.SetIsOnWithoutNotify(defaults.autoReload);

        var difficulty = Place(panel, DIFFICULTY, Centre, new Vector2(0f, -80f), new Vector2(400f, 70f));
        Image(difficulty, Color.White, true);
        options.difficulty = difficulty.AddComponent<Dropdown>();
        options.difficulty.AddOptions(DifficultyCaptions);
        options.difficulty.CaptionText = Label(difficulty, "", 28, "Label");

        var save = Place(panel, SAVE, Bottom, new Vector2(-160f, 80f), new Vector2(260f, 90f));
        Button(save, options, nameof(OptionsUi.Save));
        Label(save, "保存", 30);
        var cancel = Place(panel, CANCEL, Bottom, new Vector2(160f, 80f), new Vector2(260f, 90f));
        Button(cancel, options, nameof(OptionsUi.Cancel));
        Label(cancel, "取消", 30);

        root.SetActive(true);
        return options;
    }
}
