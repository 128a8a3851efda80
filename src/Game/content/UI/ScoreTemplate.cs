/*
 * Builds two separate trees under the canvas, the bar and the full-screen victory panel, and
 * connects both to a single ScoreUi. That component receives the texts and images as fields and is
 * what changes them during a match. Control comes back through one route: a tap on the victory
 * panel calls ScoreUi.OnClickEveryWhere.
 */
using static Game.Content.UiParts;

namespace Game.Content;

/// <summary>The score bar at the top with the match clock, and the victory screen with the level line.</summary>
public static class ScoreTemplate
{
    public const string BAR = "ScoreBar";
    public const string VICTORY_SCREEN = "VictoryScreen";

    /// <summary>The victory screen's own sort order, above every battle screen.</summary>
    public const int VICTORY_SORT_ORDER = 50;

    public static void Build(SceneObject canvas)
    {
        var score = canvas.AddComponent<ScoreUi>();

        var bar = Place(canvas, BAR, Top, new Vector2(0f, -40f), new Vector2(800f, 30f));
        Image(bar, new Color(0f, 0f, 0f, 0.4f));
        // Both anchors share x = 0, so the blue bar starts with no width at the left end; the red
        // one does the same at x = 1. Each gains width only when its anchors or size change.
        score.blueBar = Image(Span(bar, "BlueBar", Vector2.Zero, new Vector2(0f, 1f)), BattleHudTemplate.BlueColour);
        score.redBar = Image(Span(bar, "RedBar", new Vector2(1f, 0f), Vector2.One), BattleHudTemplate.RedColour);
        var divider = Span(bar, "Intercept", new Vector2(0.5f, 0f), new Vector2(0.5f, 1f));
        // Span leaves zero width here because both anchors are at x = 0.5. The size offset adds to
        // that: 0 + 6 units wide, and the bar's full height plus 0.
        divider.GetComponent<RectLayout>()!.SizeOffset = new Vector2(6f, 0f);
        score.intercept = Image(divider, Color.White);

        score.blueScoreText = Text(Place(bar, "BlueScore", new Vector2(0f, 0.5f), new Vector2(-60f, 0f), new Vector2(100f, 36f)), "0", 28);
        score.redScoreText = Text(Place(bar, "RedScore", new Vector2(1f, 0.5f), new Vector2(60f, 0f), new Vector2(100f, 36f)), "0", 28);
        score.blueFlagsText = Text(Place(bar, "BlueFlags", BottomLeft, new Vector2(40f, -24f), new Vector2(60f, 30f)), "0", 22);
        score.redFlagsText = Text(Place(bar, "RedFlags", BottomRight, new Vector2(-40f, -24f), new Vector2(60f, 30f)), "0", 22);
        score.countDown = Text(Place(bar, "CountDown", Bottom, new Vector2(0f, -24f), new Vector2(120f, 30f)), "", 22);

        var screen = Fill(canvas, VICTORY_SCREEN);
        // Above the loadout screen and the pause menu: a match can end while either is open.
        var own = screen.AddComponent<Canvas>();
        // A nested canvas follows its parent's sorting unless it overrides it; without this the 50
        // would not lift the screen over the pause menu's 40.
        own.OverrideSorting = true;
        own.SortOrder = VICTORY_SORT_ORDER;
        // Catching pointers makes the whole panel tappable for the button below and keeps taps
        // from the controls underneath.
        score.victoryScreen = Image(screen, new Color(0f, 0f, 0f, 0.7f), true);
        screen.AddComponent<Button>().OnClick.AddPersistentCall(score, nameof(ScoreUi.OnClickEveryWhere), PersistentArgument.None);
        score.victoryText = Text(Place(screen, "VictoryText", Centre, new Vector2(0f, 160f), new Vector2(1000f, 80f)), "", 48);
        score.txt_LevelTitle = Text(Place(screen, "LevelTitle", Centre, new Vector2(0f, 60f), new Vector2(600f, 40f)), "", 28);
        score.txt_CureLevel = Text(Place(screen, "CureLevel", Centre, new Vector2(-360f, 0f), new Vector2(160f, 40f)), "", 26);
        score.txt_NextLevel = Text(Place(screen, "NextLevel", Centre, new Vector2(360f, 0f), new Vector2(160f, 40f)), "", 26);
        var progress = Image(Place(screen, "Imgbar", Centre, Vector2.Zero, new Vector2(560f, 24f)), BattleHudTemplate.BlueColour);
        progress.Type = ImageType.Filled;
        progress.FillMethod = FillMethod.Horizontal;
        // The fill amount is a fraction of the width: 0 shows nothing, 0.5 would show 280 of the
        // 560 units.
        progress.FillAmount = 0f;
        score.Imgbar = progress;
        var hint = Place(screen, "TouchToReturn", Bottom, new Vector2(0f, 120f), new Vector2(600f, 40f));
        Text(hint, "点击任意位置返回", 26);
        // Stored as the whole object, not its Text, so the hint can be switched on and off as one.
        score.touchtoreturnTxt = hint;
    }
}
