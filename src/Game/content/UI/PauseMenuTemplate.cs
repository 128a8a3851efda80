using static Game.Content.UiParts;

namespace Game.Content;

/// <summary>
/// The pause menu on its own canvas above the battle screen, closed until the settings button or
/// the back key opens it: resume, back to the title, quit, kill the own soldier, and quality.
/// </summary>
public static class PauseMenuTemplate
{
    public const string NAME = "IngameMenuUi";
    public const int SORT_ORDER = 40;

    /// <summary>Quality captions by dropdown value: low, normal, ultimate.</summary>
    public static readonly string[] QualityCaptions = { "低", "中", "高" };

    public static void Build(SceneObject parent)
    {
        var root = new SceneObject(NAME);
        root.Transform.SetParent(parent.Transform, false);
        root.AddComponent<RectLayout>().SetAnchors(Vector2.Zero, Vector2.One);
        Canvas(root, SORT_ORDER);
        Image(root, new Color(0f, 0f, 0f, 0.6f), true);
        var menu = root.AddComponent<IngameMenuUi>();

        var buttons = new (string Name, string Caption, string Method)[]
        {
            ("Resume", "继续", nameof(IngameMenuUi.Resume)),
            ("Menu", "菜单", nameof(IngameMenuUi.Menu)),
            ("Quit", "退出", nameof(IngameMenuUi.Quit)),
            ("Death", "自杀", nameof(IngameMenuUi.ClickDeath)),
        };
        for (var i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i];
            var obj = Place(root, b.Name, Centre, new Vector2(0f, 150f - i * 90f), new Vector2(320f, 70f));
            Button(obj, menu, b.Method, new Color(0.2f, 0.2f, 0.2f, 0.9f));
            Label(obj, b.Caption, 30);
        }

        var quality = Place(root, "Quality", Centre, new Vector2(0f, -230f), new Vector2(320f, 60f));
        Image(quality, Color.White, true);
        var dropdown = quality.AddComponent<Dropdown>();
        dropdown.AddOptions(QualityCaptions);
        dropdown.CaptionText = Label(quality, "", 26, "Label");
        dropdown.OnValueChanged.AddPersistentCall(menu, nameof(IngameMenuUi.OnChange), PersistentArgument.None);
        menu.qualit = dropdown;
    }
}
