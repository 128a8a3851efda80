using System.Globalization;

namespace Game.Player;

public sealed partial class ScoreUi
{
    /// <summary>
    /// Writes the counters and fills the bars: each team's bar grows from its own edge by its
    /// share of the victory points; once the total reaches them the bars meet at a divider that
    /// sits at 0.5 on a tie and moves towards the losing side.
    /// </summary>
    public void UpdateUi()
    {
        Write(blueScoreText, blueScore);
        Write(redScoreText, redScore);
        Write(blueFlagsText, blueFlags);
        Write(redFlagsText, redFlags);

        float vp = VictoryPoints();
        int total = blueScore + redScore;
        if (intercept.Exists()) intercept.Owner.SetActive(total >= vp);
        if (total < vp)
        {
            SetRightAnchor(blueBar, blueScore / vp);
            SetLeftAnchor(redBar, 1f - redScore / vp);
            return;
        }
        float v = Math.Clamp((blueScore + vp - redScore) / (2f * vp), 0f, 1f);
        SetRightAnchor(blueBar, v);
        SetLeftAnchor(redBar, v);
        if (intercept.Exists())
        {
            var layout = intercept.Layout;
            layout.SetAnchors(new Vector2(v, layout.AnchorMin.Y), new Vector2(v, layout.AnchorMax.Y));
        }
    }

    /// <summary>
    /// The victory screen's level line. The bar shows the progress through the current level:
    /// empty at the level's first point of experience, nearly full at its last.
    /// </summary>
    public void UpdateLevel()
    {
        int level = RunForever.GetLevel();
        int experience = RunForever.GetExperience();
        string levelWord = multiLangConst.GetValue(LEVEL_KEY);
        if (txt_LevelTitle.Exists()) txt_LevelTitle.Value = RunForever.GetLevelTitle();
        if (txt_CureLevel.Exists()) txt_CureLevel.Value = levelWord + level.ToString(CultureInfo.InvariantCulture);
        if (level >= 30)
        {
            if (txt_CureLevel.Exists()) txt_CureLevel.Value = levelWord + "29";
            if (txt_NextLevel.Exists()) txt_NextLevel.Value = levelWord + "30";
            if (Imgbar.Exists()) Imgbar.FillAmount = 1f;
            return;
        }
        if (txt_NextLevel.Exists()) txt_NextLevel.Value = levelWord + (level + 1).ToString(CultureInfo.InvariantCulture);
        if (Imgbar.Exists()) Imgbar.FillAmount = LevelProgress(experience, level);
        Log.Info("a=" + (level * 200).ToString(CultureInfo.InvariantCulture) + "     b=" + experience.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// How far the experience has come through its level: level 1 spans 0 to 100, level k from 2 to
    /// 29 spans 200k - 300 to 200k - 100, so the bar empties exactly when a level is reached.
    /// </summary>
    public static float LevelProgress(int experience, int level)
    {
        if (level >= 30) return 1f;
        float start = level <= 1 ? 0f : 200f * level - 300f;
        float end = level <= 1 ? 100f : 200f * level - 100f;
        return Math.Clamp((experience - start) / (end - start), 0f, 1f);
    }

    private static float VictoryPoints()
    {
        var settings = GameManager.instance;
        int vp = settings.Exists() ? settings.victoryPoints : DEFAULT_VICTORY_POINTS;
        // Bad settings must not divide by zero: at least one point.
        return Math.Max(1, vp);
    }

    private static void Write(Text? text, int value)
    {
        if (text.Exists()) text.Value = value.ToString(CultureInfo.InvariantCulture);
    }

    private static void SetRightAnchor(Image? bar, float x)
    {
        if (!bar.Exists()) return;
        var layout = bar.Layout;
        layout.AnchorMax = new Vector2(x, layout.AnchorMax.Y);
    }

    private static void SetLeftAnchor(Image? bar, float x)
    {
        if (!bar.Exists()) return;
        var layout = bar.Layout;
        layout.AnchorMin = new Vector2(x, layout.AnchorMin.Y);
    }
}
