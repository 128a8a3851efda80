namespace Game.Player;

/// <summary>
/// A fire button; the canvas may carry several. Fire is held while a finger is on one of them and
/// ends when the last-touched one lets go. A button may also drive a look pad, so a finger on it
/// aims as well.
/// </summary>
public sealed class InputFire : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public static InputFire? ins;

    /// <summary>The fire button touched last; only its release ends fire.</summary>
    public static InputFire? lastOpt;

    /// <summary>Fire is held.</summary>
    public static bool IsPressed;

    public InputAimerAixs? m_pInputAimerAixs;

    [NonSerialized] public Image? m_pImage;
    [NonSerialized] public bool isPressed;

    static InputFire() => Host.ProcessReset += () =>
    {
        ins = null;
        lastOpt = null;
        IsPressed = false;
    };

    /// <summary>The last-touched fire button is still under a finger.</summary>
    public static bool IsHeldByButton => lastOpt.Exists() && lastOpt.isPressed;

    protected override void OnWake()
    {
        ins = this;
        m_pImage = GetComponent<Image>();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        // Firing ends a sprint.
        if (InputRun.IsPressed) InputRun.ins!.OnPointerDown(eventData);
        Hold();
        if (m_pInputAimerAixs.Exists()) PointerRouter.Forward(m_pInputAimerAixs, PointerPhase.Down, eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        Hold();
        if (m_pInputAimerAixs.Exists()) PointerRouter.Forward(m_pInputAimerAixs, PointerPhase.Drag, eventData);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        isPressed = false;
        if (ReferenceEquals(lastOpt, this)) IsPressed = false;
        if (m_pInputAimerAixs.Exists()) PointerRouter.Forward(m_pInputAimerAixs, PointerPhase.Up, eventData);
    }

    protected override void OnDisabled()
    {
        isPressed = false;
        lastOpt = this;
        IsPressed = false;
    }

    private void Hold()
    {
        isPressed = true;
        lastOpt = this;
        IsPressed = true;
    }
}
