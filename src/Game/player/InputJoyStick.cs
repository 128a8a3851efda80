namespace Game.Player;

/// <summary>
/// The movement stick. A drag turns the direction from the base to the finger into one of eight
/// ways of walking (each axis -1, 0 or 1); inside the dead zone sideways and backwards stop but
/// forward is kept, so the run toggle's forward push survives the finger returning to the centre.
/// </summary>
public sealed class InputJoyStick : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>The screen width the stick's travel was drawn for.</summary>
    public const float REFERENCE_SCREEN_WIDTH = 1136f;

    public const string OPERATION_SETTING_KEY = "OperationSetting";

    public static InputJoyStick? ins;

    /// <summary>First matching row wins; bounds are inclusive, so the straight ways win on their edges.</summary>
    private static readonly (float From, float To, float X, float Y)[] Sectors =
    {
        (60f, 120f, 0f, 1f),
        (0f, 30f, 1f, 0f),
        (330f, 360f, 1f, 0f),
        (150f, 210f, -1f, 0f),
        (240f, 300f, 0f, -1f),
        (30f, 60f, 1f, 1f),
        (300f, 330f, 1f, -1f),
        (210f, 240f, -1f, -1f),
        (120f, 150f, -1f, 1f),
    };

    public Image? mImgBg;
    public Image? mImgCenter;
    public float mRadius = 70f;
    public bool FixedBackGround = true;

    /// <summary>Dead zone as a fraction of the travel radius.</summary>
    public float criticalValue;

    [NonSerialized] public Vector3 mPosOrigned;
    [NonSerialized] public bool mIsDown;
    [NonSerialized] public bool isUsingStick;
    [NonSerialized] public float mAngle;
    [NonSerialized] public float mStickX;
    [NonSerialized] public float mStickY;

    static InputJoyStick() => Host.ProcessReset += () => ins = null;

    public static float StickX => ins.Exists() ? ins.mStickX : 0f;

    public static float StickY => ins.Exists() ? ins.mStickY : 0f;

    /// <summary>1 hides the stick, 2 shows it; anything else shows or hides it by its current use.</summary>
    public static void setMode(int mode)
    {
        var stick = ins;
        if (!stick.Exists()) return;
        if (mode == 1) stick.isUsingStick = false;
        else if (mode == 2) stick.isUsingStick = true;
        stick.ShowImages(stick.isUsingStick);
    }

    /// <summary>Follows the stored operation setting: only 2 shows the stick here, a missing key hides it.</summary>
    public static void SyncFromSettings() => setMode(Prefs.GetInt(OPERATION_SETTING_KEY, 0) == 2 ? 2 : 1);

    protected override void OnWake()
    {
        if (ins.Exists() && !ReferenceEquals(ins, this))
        {
            World.DestroyImmediate(Owner);
            return;
        }
        ins = this;
        // A missing setting counts as 0 here, which shows the stick.
        setMode(Prefs.GetInt(OPERATION_SETTING_KEY, 0) == 1 ? 1 : 2);
    }

    protected override void OnStart()
    {
        mPosOrigned = Transform.Position;
        mRadius *= Screen.Width / REFERENCE_SCREEN_WIDTH;
    }

    protected override void OnFrame()
    {
        if (PlayerOperation.IsRunPressed) mStickY = 1f;
    }

    protected override void OnDisabled()
    {
        mStickX = 0f;
        mStickY = 0f;
        mIsDown = false;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!FixedBackGround)
        {
            var p = eventData.Position;
            Transform.Position = new Vector3(p.X, p.Y, Transform.Position.Z);
        }
        mPosOrigned = Transform.Position;
        mIsDown = true;
        OnDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        var origin = Origin();
        var touch = eventData.Position;
        var offset = touch - origin;
        float angle = MathF.Atan2(offset.Y, offset.X) * 57.295776f;
        if (angle < 0f) angle += 360f;
        mAngle = angle;

        float length = offset.Length();
        float distance = Math.Clamp(length, 0f, mRadius);
        var direction = length > 0f ? offset / length : Vector2.Zero;
        PlaceKnob(origin + distance * direction);

        mStickX = 0f;
        if (mRadius > 0f && distance / mRadius > criticalValue)
        {
            mStickY = 0f;
            if (!TryReadSector(angle, out mStickX, out mStickY)) Log.Error("stick angle error " + angle);
        }
        else if (mStickY < 0f)
        {
            mStickY = 0f;
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        PlaceKnob(Origin());
        mStickX = 0f;
        mStickY = 0f;
        Transform.Position = mPosOrigned;
        mIsDown = false;
    }

    /// <summary>The way of walking for a drag direction in degrees (0 right, 90 forward).</summary>
    public static bool TryReadSector(float angle, out float x, out float y)
    {
        foreach (var s in Sectors)
        {
            if (angle >= s.From && angle <= s.To)
            {
                x = s.X;
                y = s.Y;
                return true;
            }
        }
        x = 0f;
        y = 0f;
        return false;
    }

    private Vector2 Origin()
    {
        var p = mImgBg.Exists() ? mImgBg.Transform.Position : Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    private void PlaceKnob(Vector2 at)
    {
        if (!mImgCenter.Exists()) return;
        var t = mImgCenter.Transform;
        t.Position = new Vector3(at.X, at.Y, t.Position.Z);
    }

    private void ShowImages(bool show)
    {
        if (mImgBg.Exists()) mImgBg.Owner.SetActive(show);
        if (mImgCenter.Exists()) mImgCenter.Owner.SetActive(show);
    }
}
