/*
 * Keeps a held flag that pointer events set and clear, read through the static IsPressed from the
 * instance that woke last.
 */
namespace Game.Player;

/// <summary>The reload button: held while a finger is on it.</summary>
public sealed class InputReload : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public static InputReload? ins;

    [NonSerialized] public bool isPressed;

    static InputReload() => Host.ProcessReset += () => ins = null;

    public static bool IsPressed => ins.Exists() && ins.isPressed;

    protected override void OnWake() => ins = this;

    public void OnPointerDown(PointerEventData eventData) => isPressed = true;

    public void OnDrag(PointerEventData eventData) => isPressed = true;

    public void OnPointerUp(PointerEventData eventData) => isPressed = false;

    /// <summary>
    /// A button disabled under a finger may get no release, so reload would otherwise stay held.
    /// </summary>
    protected override void OnDisabled() => isPressed = false;
}
