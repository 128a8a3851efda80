using System.Globalization;

namespace Game.Player;

/// <summary>
/// The look pad. A finger's movement becomes a look delta for this frame only, scaled by the
/// screen size and by the sensitivity slider "SliderModifier" that sits beside the pad.
/// </summary>
public sealed class InputAimerAixs : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public const string SLIDER_NAME = "SliderModifier";

    /// <summary>Look delta for a drag across the whole screen with the slider at 0 and unit scale.</summary>
    public const float BASE_SCALE = 50f;

    public static InputAimerAixs? ins;

    /// <summary>A finger is on the pad (or on a fire button that drives it).</summary>
    public static bool IsTouch;

    public float GlobalScale = 1f;

    [NonSerialized] public Vector2 pos_begin;
    [NonSerialized] private SceneObject? sliderPanel;
    [NonSerialized] private Text? sliderLabel;
    [NonSerialized] private int shownValue = int.MinValue;

    static InputAimerAixs() => Host.ProcessReset += () =>
    {
        ins = null;
        IsTouch = false;
    };

    public static Vector2 GetAixsDelta => ins.Exists() ? ins.pos_begin : Vector2.Zero;

    protected override void OnWake()
    {
        if (ins.Exists() && !ReferenceEquals(ins, this))
        {
            World.DestroyImmediate(Owner);
            return;
        }
        ins = this;
    }

    public void OnPointerDown(PointerEventData eventData) => Take(eventData);

    public void OnDrag(PointerEventData eventData) => Take(eventData);

    public void OnPointerUp(PointerEventData eventData) => Let();

    protected override void OnDisabled() => Let();

    // After every update of the frame has read it, so a delta is seen by one frame at most.
    protected override void OnLateFrame()
    {
        pos_begin = Vector2.Zero;
        SliderValue();
    }

    private void Take(PointerEventData eventData)
    {
        float v = SliderValue();
        float scale = GlobalScale * BASE_SCALE + v;
        var d = eventData.Delta;
        pos_begin = new Vector2(scale * d.X / Math.Max(1, Screen.Width), scale * d.Y / Math.Max(1, Screen.Height));
        IsTouch = true;
    }

    private void Let()
    {
        pos_begin = Vector2.Zero;
        IsTouch = false;
    }

    /// <summary>The sensitivity slider's value (0 without one); its label shows the whole part.</summary>
    private float SliderValue()
    {
        if (!sliderPanel.Exists() || sliderPanel.Transform.Parent != Transform.Parent)
        {
            sliderPanel = FindSibling(SLIDER_NAME);
            sliderLabel = sliderPanel?.GetComponentInChildren<Text>(true);
            shownValue = int.MinValue;
        }
        if (sliderPanel == null) return 0f;
        var slider = sliderPanel.GetComponentInChildren<Slider>(true);
        if (slider == null) return 0f;
        float v = slider.Value;
        int whole = (int)v;
        // The label is rewritten only when its number changes: no text is built on quiet frames.
        if (sliderLabel.Exists() && (whole != shownValue || sliderLabel.Value.Length == 0))
        {
            sliderLabel.Value = whole.ToString(CultureInfo.InvariantCulture);
            shownValue = whole;
        }
        return v;
    }

    private SceneObject? FindSibling(string name)
    {
        var parent = Transform.Parent;
        if (parent == null) return null;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i).Owner;
            if (child.Name == name) return child;
        }
        return null;
    }
}
