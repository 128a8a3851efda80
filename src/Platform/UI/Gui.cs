namespace Platform.UI;

/// <summary>
/// The immediate-mode GUI, for behaviours' GUI callbacks. Nothing is drawn: each call is recorded for the
/// host's <see cref="GuiRecorder"/>. Rectangles are in GUI coordinates (origin top-left, y down, pixels),
/// relative to the innermost open group or area. Calls outside the GUI pass record nothing.
/// </summary>
public static class Gui
{
    /// <summary>The tint of what is drawn next; white at the start of every pass.</summary>
    public static Color Color
    {
        get => Recorder?.Color ?? Color.White;
        set
        {
            var r = Recorder;
            if (r != null) r.Color = value;
        }
    }

    public static void Label(Rect rect, string text, GuiStyle? style = null) =>
        Recorder?.Add(GuiRecordKind.Label, rect, text, null, style, false);

    public static void Box(Rect rect, string text = "", GuiStyle? style = null) =>
        Recorder?.Add(GuiRecordKind.Box, rect, text, null, style, false);

    public static void DrawTexture(Rect rect, Texture? texture) =>
        Recorder?.Add(GuiRecordKind.Texture, rect, texture?.Name, texture, null, false);

    /// <summary>True in the pass in which the button is pressed (by a test, through the recorder).</summary>
    public static bool Button(Rect rect, string text, GuiStyle? style = null)
    {
        var r = Recorder;
        if (r == null || !r.InPass) return false;
        bool pressed = r.TakeButtonPress(text);
        r.Add(GuiRecordKind.Button, rect, text, null, style, pressed);
        return pressed;
    }

    /// <summary>The toggle's new state: flipped in the pass in which it is pressed, else as given.</summary>
    public static bool Toggle(Rect rect, bool value, string text, GuiStyle? style = null)
    {
        var r = Recorder;
        if (r == null || !r.InPass) return value;
        bool now = r.TakeTogglePress(text) ? !value : value;
        r.Add(GuiRecordKind.Toggle, rect, text, null, style, now);
        return now;
    }

    /// <summary>Opens a group: later rectangles are relative to its corner until <see cref="EndGroup"/>.</summary>
    public static void BeginGroup(Rect rect, string text = "")
    {
        var r = Recorder;
        if (r == null || !r.InPass) return;
        r.Add(GuiRecordKind.Group, rect, text, null, null, false);
        r.PushOffset(rect);
    }

    public static void EndGroup()
    {
        var r = Recorder;
        if (r != null && r.InPass) r.PopOffset("Group");
    }

    /// <summary>Opens an area: later rectangles are relative to its corner until <see cref="EndArea"/>.</summary>
    public static void BeginArea(Rect rect, string text = "")
    {
        var r = Recorder;
        if (r == null || !r.InPass) return;
        r.Add(GuiRecordKind.Area, rect, text, null, null, false);
        r.PushOffset(rect);
    }

    public static void EndArea()
    {
        var r = Recorder;
        if (r != null && r.InPass) r.PopOffset("Area");
    }

    private static GuiRecorder? Recorder
    {
        get
        {
            var host = Host.Current;
            return host != null && host.HasModule<GuiRecorder>() ? host.Module<GuiRecorder>() : null;
        }
    }
}
