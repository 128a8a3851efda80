using System.Globalization;

namespace Game.Player;

/// <summary>
/// A second stick meant for firing: it shows a point under the finger within its radius, counts
/// how long it is held and can show a bullet count. Nothing reads it yet.
/// </summary>
public sealed class FireJoyStick : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public static FireJoyStick? ins;

    public Image? mImgPoint;
    public Text? bulletLeftText;
    public Text? bulletTotalText;
    public SceneObject? bulletObj;
    public float mRadius = 70f;

    [NonSerialized] public bool IsDown;
    [NonSerialized] public float DragTime;

    /// <summary>Offset of the finger from the centre as a fraction of the radius.</summary>
    [NonSerialized] public Vector2 Direction;

    static FireJoyStick() => Host.ProcessReset += () => ins = null;

    protected override void OnWake()
    {
        if (ins.Exists() && !ReferenceEquals(ins, this))
        {
            World.DestroyImmediate(Owner);
            return;
        }
        ins = this;
        if (mImgPoint.Exists()) mImgPoint.Owner.SetActive(false);
    }

    protected override void OnStart() => mRadius *= Screen.Width / InputJoyStick.REFERENCE_SCREEN_WIDTH;

    protected override void OnFrame()
    {
        if (IsDown) DragTime += Clock.DeltaTime;
    }

    public void ResetDragTime() => DragTime = 0f;

    public void SetBulletNum(int left, int total)
    {
        if (bulletLeftText.Exists()) bulletLeftText.Value = left.ToString(CultureInfo.InvariantCulture);
        if (bulletTotalText.Exists()) bulletTotalText.Value = "/" + total.ToString(CultureInfo.InvariantCulture);
    }

    public void SetBulletVisible(bool visible)
    {
        if (bulletObj.Exists()) bulletObj.SetActive(visible);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        IsDown = true;
        ResetDragTime();
        if (mImgPoint.Exists()) mImgPoint.Owner.SetActive(true);
        // The point starts under the finger; only a drag pulls it within the radius.
        Follow(eventData.Position, clampPoint: false);
    }

    public void OnDrag(PointerEventData eventData) => Follow(eventData.Position, clampPoint: true);

    public void OnPointerUp(PointerEventData eventData) => Let();

    protected override void OnDisabled() => Let();

    private void Let()
    {
        if (mImgPoint.Exists()) mImgPoint.Owner.SetActive(false);
        Direction = Vector2.Zero;
        IsDown = false;
    }

    private void Follow(Vector2 touch, bool clampPoint)
    {
        var c = Transform.Position;
        var offset = touch - new Vector2(c.X, c.Y);
        var within = offset;
        float length = offset.Length();
        if (length > mRadius && length > 0f) within *= mRadius / length;
        Direction = mRadius > 0f ? within / mRadius : Vector2.Zero;
        if (mImgPoint.Exists())
        {
            var t = mImgPoint.Transform;
            var at = clampPoint ? within : offset;
            t.Position = new Vector3(c.X + at.X, c.Y + at.Y, t.Position.Z);
        }
    }
}
