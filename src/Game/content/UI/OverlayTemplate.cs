/*
 * Fills one OverlayUi component with widgets built under a canvas the caller supplies, so that the
 * component gets them through its fields. Build does the placing and wiring, while KillLine and
 * Badge make objects without a parent, which Build attaches itself or only stores. Nothing is
 * returned: the result is the canvas's new children and the component on it.
 */
using static Game.Content.UiParts;

namespace Game.Content;

/// <summary>The battle's text layer: kill feed at the top right, the centred overlay text, the streak badges and kill counter.</summary>
public static class OverlayTemplate
{
    public const string KILL_MESSAGE = "KillMessage";
    public const string STREAK_CONTAINER = "KillContinueContainer";
    /// <summary>
    /// Both badges made here carry this name, so the name alone does not tell the one in the
    /// container from the parentless one.
    /// </summary>
    public const string BADGE = "Bone";

    public static void Build(SceneObject canvas)
    {
        var overlay = canvas.AddComponent<OverlayUi>();
        canvas.AddComponent<AudioSource>().PlayOnAwake = false;

        // Covers the whole canvas, yet Image leaves pointer catching off by default, so touches
        // pass through the tint.
        overlay.bg = Image(Fill(canvas, "Bg"), new Color(0f, 0f, 0f, 0.3f));
        overlay.KillMessage = Place(canvas, KILL_MESSAGE, TopRight, new Vector2(-260f, -120f), new Vector2(480f, 160f));
        // KillLine's 480 units match the feed's width, and the feed's 160 units of height hold
        // five lines of 32.
        overlay.KillText = KillLine();
        overlay.overlayText = Text(Place(canvas, "OverlayText", Centre, new Vector2(0f, 160f), new Vector2(900f, 60f)), "", 36);
        overlay.totallyKillText = Text(Place(canvas, "TotallyKillText", Top, new Vector2(0f, -90f), new Vector2(400f, 36f)), "", 24);
        // Zero alpha keeps this image and HeadKill active but unseen until their colour changes.
        overlay.fraggerKllImage = Image(Place(canvas, "FraggerKill", Centre, new Vector2(-120f, 240f), new Vector2(80f, 80f)), Color.White.WithAlpha(0f));
        overlay.HeadKill = Image(Place(canvas, "HeadKill", Centre, new Vector2(120f, 240f), new Vector2(80f, 80f)), Color.White.WithAlpha(0f));

        var container = Place(canvas, STREAK_CONTAINER, Centre, new Vector2(0f, 240f), new Vector2(400f, 100f));
        overlay.killContinueContainer = container.AddComponent<CanvasGroup>();
        overlay.killContinueContainer.BlocksRaycasts = false;
        var badge = Badge();
        badge.Transform.SetParent(container.Transform, false);
        overlay.Bone = badge.GetComponent<Image>();
        // A second, separate badge without a parent, so changes to the one in the container do not
        // reach it.
        overlay.killContinueImagePrefab = Badge();

        overlay.killBone = new Sprite("killBone", null, new Rect(0f, 0f, 64f, 64f));
        overlay.godenkillBone = new Sprite("godenkillBone", null, new Rect(0f, 0f, 64f, 64f));
        overlay.teambule = new Sprite("teambule", null, new Rect(0f, 0f, 64f, 64f));
        // Appending in counting order keeps each clip's place in step with its number: "kill_0"
        // goes in first, "kill_1" next.
        for (int i = 0; i < BattleHudTemplate.STREAK_CLIPS; i++) overlay.audioClipsKill.Add(new AudioClip("kill_" + i, 1f));

        var tips = Place(canvas, "Duiyoutips", Centre, new Vector2(0f, 320f), new Vector2(500f, 40f));
        Text(tips, "不要攻击队友", 26);
        tips.SetActive(false);
        overlay.duiyoutips = tips;
    }

    /// <summary>One feed line; lines stack by their own order under the feed.</summary>
    private static SceneObject KillLine()
    {
        var line = new SceneObject("KillText");
        line.AddComponent<RectLayout>().SizeOffset = new Vector2(480f, 32f);
        Text(line, "", 22, TextAlignment.MiddleRight);
        return line;
    }

    /// <summary>A streak badge: an image with a child "Image" whose descendants are its leaves.</summary>
    private static SceneObject Badge()
    {
        var badge = new SceneObject(BADGE);
        badge.AddComponent<RectLayout>().SizeOffset = new Vector2(80f, 80f);
        Image(badge, Color.White);
        var leaves = Fill(badge, OverlayUi.BADGE_LEAVES_NAME);
        Image(leaves, Color.White);
        // The leaves all fill the same rectangle and differ only in name, from "Leaf0" up.
        for (int i = 0; i < BattleHudTemplate.BADGE_LEAVES; i++) Image(Fill(leaves, "Leaf" + i), Color.White);
        return badge;
    }
}
