/*
 * Registers a builder for the battle HUD under a fixed path. Build puts the canvas and the HUD
 * scripts on one root object, makes a child object for each text and bar, and stores the returned
 * components in the scripts' fields, so a new widget needs both its child and its field
 * assignment.
 */
namespace Game.Content;

/// <summary>The battle HUD: a canvas with the health and armour bars and texts, and the kill texts' layer.</summary>
public static class HudTemplate
{
    public const string PATH = "UI/IngameUi";

    public static void Register() => Templates.Register(PATH, Build);

    private static SceneObject Build()
    {
        var root = new SceneObject("IngameUi");
        root.AddComponent<Canvas>();
        var hud = root.AddComponent<IngameUi>();
        hud.health = AddText(root, "Health");
        hud.huJia = AddText(root, "HuJia");
        hud.hpSllider = AddSlider(root, "Health Bar");
        hud.hJSllider = AddSlider(root, "Armour Bar");

        var overlay = root.AddComponent<OverlayUi>();
        overlay.overlayText = AddText(root, "Overlay Text");
        // An empty child of the canvas root, handed to the overlay as the kill texts' layer.
        var feed = new SceneObject("Kill Message");
        feed.Transform.SetParent(root.Transform, false);
        overlay.KillMessage = feed;
        // Unlike the other HUD objects, this one gets no parent here; the overlay holds it by
        // reference only.
        var line = new SceneObject("Kill Text");
        line.AddComponent<Text>();
        overlay.KillText = line;

        root.AddComponent<ScoreUi>();
        return root;
    }

    /// <summary>
    /// Returns the component rather than its object, so the caller can assign it straight to a
    /// script's field.
    /// </summary>
    private static Text AddText(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        return o.AddComponent<Text>();
    }

    private static Slider AddSlider(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        return o.AddComponent<Slider>();
    }
}
