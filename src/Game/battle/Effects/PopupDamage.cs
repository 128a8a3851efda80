using System.Collections;

namespace Game.Battle;

/// <summary>
/// The floating damage number over a soldier the local player hit offline: it rises, follows its
/// point on the screen and goes after <see cref="FreeTime"/> seconds.
/// </summary>
public partial class PopupDamage : Behaviour
{
    public const float RISE_SPEED = 1.5f;
    public const int FontSize = 30;

    public int Value;
    public float ContentWidth = 200f;
    public float ContentHeight = 100f;
    public float FreeTime = 1.5f;

    [NonSerialized] public Vector3 mTarget;
    /// <summary>Screen position in pixels (y up); z is the depth in front of the camera.</summary>
    [NonSerialized] public Vector3 mScreen;
    /// <summary>Top-left corner of the label in interface coordinates (y down).</summary>
    [NonSerialized] public Vector2 mPoint;

    private static readonly GuiStyle LabelStyle = new() { Name = "PopupDamage", FontSize = FontSize, TextColor = Color.Red };

    [NonSerialized] private bool firstEnabled = true;
    [NonSerialized] private string? labelText;
    [NonSerialized] private int labelValue;

    /// <summary>The text the label shows: a minus sign and the damage; made again only when the value changes.</summary>
    public string LabelText
    {
        get
        {
            if (labelText == null || labelValue != Value)
            {
                labelValue = Value;
                labelText = "-" + Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
            return labelText;
        }
    }

    public Rect LabelRect => new(mPoint.X, mPoint.Y, ContentWidth, ContentHeight);

    /// <summary>Only a number in front of the camera is drawn.</summary>
    public bool LabelVisible => mScreen.Z > 0f;

    protected override void OnEnabled()
    {
        if (!firstEnabled) return;
        firstEnabled = false;
        Track();
        StartRoutine(nameof(Free));
    }

    protected override void OnFrame()
    {
        Transform.Position += new Vector3(0f, RISE_SPEED * Clock.DeltaTime, 0f);
        Track();
    }

    protected override void OnGui()
    {
        if (LabelVisible) Gui.Label(LabelRect, LabelText, LabelStyle);
    }

    private void Track()
    {
        mTarget = Transform.Position;
        var camera = GlobalCache.mainCameraCache;
        if (!camera.Exists()) return;
        mScreen = camera.WorldToScreenPoint(mTarget);
        mPoint = new Vector2(mScreen.X, Screen.Height - mScreen.Y);
    }

    private IEnumerator Free()
    {
        yield return new WaitSeconds(FreeTime);
        World.Destroy(Owner);
    }
}
