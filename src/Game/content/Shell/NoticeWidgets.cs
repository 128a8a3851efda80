using static Game.Content.UiParts;

namespace Game.Content;

/// <summary>
/// The server-driven texts of the title: the notice line across the top, the release-notes
/// button with its panel, and the version overlay, which the title makes once per process and
/// which then stays over every scene.
/// </summary>
public static class NoticeWidgets
{
    public const string NOTICE = "Notice";
    public const string RELEASE_NOTES = "ReleaseNotes";
    public const string RELEASE_NOTES_PANEL = "ReleaseNotesPanel";
    public const string VERSION_OVERLAY = "VersionBlocker";
    public const string VERSION_PANEL = "VersionPanel";
    public const string VERSION_GO = "Go";
    public const string VERSION_CLOSE = "Close";

    /// <summary>Above every other canvas: an out-of-date app must not be played past it.</summary>
    public const int OVERLAY_SORT_ORDER = 1000;

    /// <summary>
    /// The notice goes on an object that stays active while the title changes steps, so its
    /// marquee keeps running; the release-notes button goes on the main step.
    /// </summary>
    public static void AddToTitle(SceneObject alwaysActive, SceneObject main)
    {
        var notice = Place(alwaysActive, NOTICE, Top, new Vector2(0f, -30f), new Vector2(1200f, 50f));
        var server = notice.AddComponent<NotifyServer>();
        server.txt_notice = Text(notice, "", 26);

        var quest = Place(main, RELEASE_NOTES, TopLeft, new Vector2(200f, -190f), new Vector2(300f, 90f));
        var notes = quest.AddComponent<QuestStringOnServer>();
        notes.m_sURL = RpcSettings.Current.ReleaseNotesUrl;
        Button(quest, notes, nameof(QuestStringOnServer.OnQuest));
        Label(quest, "公告", 30);

        var panel = Place(main, RELEASE_NOTES_PANEL, Centre, Vector2.Zero, new Vector2(1200f, 800f));
        Image(panel, new Color(0.1f, 0.1f, 0.1f, 0.95f), true);
        notes.txt_release_note = Text(Place(panel, "Notes", Top, new Vector2(0f, -200f), new Vector2(1100f, 320f)), "", 28, TextAlignment.UpperLeft);
        notes.txt_rule = Text(Place(panel, "Rules", Bottom, new Vector2(0f, 230f), new Vector2(1100f, 260f)), "", 26, TextAlignment.UpperLeft);
        var close = Place(panel, "Close", TopRight, new Vector2(-60f, -60f), new Vector2(80f, 80f));
        Image(close, Color.White, true);
        close.AddComponent<Button>().OnClick.AddPersistentCall(panel, nameof(SceneObject.SetActive), false);
        Label(close, "X", 30);
        notes.img_notice = panel;
        panel.SetActive(false);
    }

    /// <summary>Makes the version overlay unless an earlier visit of the title already made it.</summary>
    public static VersionBlocker EnsureVersionOverlay()
    {
        var existing = World.FindFirst<VersionBlocker>(includeInactive: true);
        if (existing != null) return existing;

        var root = new SceneObject(VERSION_OVERLAY);
        UiParts.Canvas(root, OVERLAY_SORT_ORDER);
        root.AddComponent<RectLayout>();
        var blocker = root.AddComponent<VersionBlocker>();

        var panel = Fill(root, VERSION_PANEL);
        Image(panel, new Color(0f, 0f, 0f, 0.92f), true);
        Text(Place(panel, "Heading", Centre, new Vector2(0f, 220f), new Vector2(1100f, 80f)), "发现新版本，请更新后继续游戏", 36);
        blocker.txt = Text(Place(panel, "Message", Centre, new Vector2(0f, 40f), new Vector2(1100f, 240f)), "", 28);
        var go = Place(panel, VERSION_GO, Centre, new Vector2(0f, -180f), new Vector2(360f, 100f));
        Button(go, blocker, nameof(VersionBlocker.OnClickGo));
        Label(go, "前往更新", 30);
        var close = Place(panel, VERSION_CLOSE, TopRight, new Vector2(-60f, -60f), new Vector2(80f, 80f));
        Button(close, blocker, nameof(VersionBlocker.OnClickClose));
        Label(close, "X", 30);
        blocker.canvas = panel;
        blocker.btn_close = close;
        return blocker;
    }
}
