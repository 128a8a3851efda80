namespace Game.Content;

/// <summary>Registers the battle interface's templates by their resource paths.</summary>
public static class UiContent
{
    /// <summary>The touch-control canvas the title scene creates once per process.</summary>
    public const string TOUCH_CANVAS_PATH = "UI/InputCancasRoot";

    /// <summary>The battle screen the match start creates: HUD, weapon bag, kill feed and score bar.</summary>
    public const string HUD_PATH = "UI/IngameUi";

    /// <summary>The developer cheat panel for test scenes.</summary>
    public const string CHEAT_PANEL_PATH = "UI/SuperKey";

    public static void Register()
    {
        Templates.Register(TOUCH_CANVAS_PATH, TouchCanvasTemplate.Build);
        Templates.Register(HUD_PATH, BattleHudTemplate.Build);
        Templates.Register(CHEAT_PANEL_PATH, CheatPanelTemplate.Build);
    }
}
