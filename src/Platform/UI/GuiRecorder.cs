namespace Platform.UI;

/// <summary>
/// Records the immediate-mode GUI of one host: the host's GUI pass begins a frame's records, the
/// behaviours' GUI callbacks add to them through <see cref="Gui"/>, and at the pass's end they become
/// <see cref="LastFrame"/>. Tests press buttons and toggles by their text for the next pass.
/// </summary>
public sealed class GuiRecorder : IHostModule
{
    private List<GuiRecord> recording = new();
    private List<GuiRecord> last = new();
    private readonly List<Vector2> offsets = new();
    private readonly List<string> pendingButtons = new();
    private readonly List<string> pendingToggles = new();

    /// <summary>What the last complete GUI pass drew, in call order.</summary>
    public IReadOnlyList<GuiRecord> LastFrame => last;

    /// <summary>Inside the host's GUI pass.</summary>
    public bool InPass { get; private set; }

    /// <summary>The tint applied to what is drawn; starts white every pass.</summary>
    public Color Color { get; set; } = Color.White;

    public void Attach(Host host)
    {
        host.AddHook(HookPlace.GuiPassBegin, BeginPass);
        host.AddHook(HookPlace.GuiPassEnd, EndPass);
    }

    /// <summary>The next GUI button drawn with exactly this text reports a press (once).</summary>
    public void PressButton(string text) => pendingButtons.Add(text ?? "");

    /// <summary>The next GUI toggle drawn with exactly this text flips (once).</summary>
    public void PressToggle(string text) => pendingToggles.Add(text ?? "");

    /// <summary>The first record of the last pass with exactly this text, or null.</summary>
    public GuiRecord? Find(string text)
    {
        foreach (var r in last)
        {
            if (r.Text == text) return r;
        }
        return null;
    }

    public bool Contains(GuiRecordKind kind, string text)
    {
        foreach (var r in last)
        {
            if (r.Kind == kind && r.Text == text) return true;
        }
        return false;
    }

    internal void Add(GuiRecordKind kind, Rect rect, string? text, Texture? texture, GuiStyle? style, bool value)
    {
        if (!InPass) return;
        recording.Add(new GuiRecord(kind, Offset(rect), text ?? "", texture, Color, style, value));
    }

    internal bool TakeButtonPress(string text) => Take(pendingButtons, text);

    internal bool TakeTogglePress(string text) => Take(pendingToggles, text);

    internal void PushOffset(Rect rect)
    {
        var origin = offsets.Count > 0 ? offsets[^1] : Vector2.Zero;
        offsets.Add(origin + rect.Position);
    }

    internal void PopOffset(string what)
    {
        if (offsets.Count == 0)
        {
            Log.Error($"GUI: End{what} without a matching Begin{what}.");
            return;
        }
        offsets.RemoveAt(offsets.Count - 1);
    }

    private Rect Offset(Rect rect)
    {
        if (offsets.Count == 0) return rect;
        var o = offsets[^1];
        return new Rect(rect.X + o.X, rect.Y + o.Y, rect.Width, rect.Height);
    }

    private void BeginPass()
    {
        recording.Clear();
        offsets.Clear();
        Color = Color.White;
        InPass = true;
    }

    private void EndPass()
    {
        if (offsets.Count > 0)
        {
            Log.Warning($"GUI: {offsets.Count} group(s) or area(s) were left open at the end of the pass.");
            offsets.Clear();
        }
        foreach (var text in pendingButtons) Log.Warning($"GUI: no button \"{text}\" was drawn to press.");
        foreach (var text in pendingToggles) Log.Warning($"GUI: no toggle \"{text}\" was drawn to press.");
        pendingButtons.Clear();
        pendingToggles.Clear();
        InPass = false;
        (last, recording) = (recording, last);
    }

    private static bool Take(List<string> pending, string text)
    {
        int i = pending.IndexOf(text);
        if (i < 0) return false;
        pending.RemoveAt(i);
        return true;
    }
}
