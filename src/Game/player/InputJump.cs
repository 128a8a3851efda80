namespace Game.Player;

/// <summary>The jump button: held while a finger is on it. Its first press in a scene asks for its ad until one is shown.</summary>
public sealed class InputJump : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public static InputJump? ins;

    [NonSerialized] public bool setting_ok;
    [NonSerialized] public bool isPressed;

    static InputJump() => Host.ProcessReset += () => ins = null;

    /// <summary>Writing without a jump button does nothing.</summary>
    public static bool IsPressed
    {
        get => ins.Exists() && ins.isPressed;
        set
        {
            if (ins.Exists()) ins.isPressed = value;
        }
    }

    protected override void OnWake() => ins = this;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!setting_ok) setting_ok = AdMgrHelper.ShowADGeneral(ConfigDyncmicClient.ins.EnableADBattleUIJump);
        isPressed = true;
    }

    public void OnDrag(PointerEventData eventData) => isPressed = true;

    public void OnPointerUp(PointerEventData eventData) => isPressed = false;

    protected override void OnDisabled() => isPressed = false;
}
