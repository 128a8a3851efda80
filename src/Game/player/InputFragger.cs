using System.Collections;

namespace Game.Player;

/// <summary>
/// The grenade button: a press asks for the grenade slot and holds fire from 0.1 s after the touch
/// until 0.1 s after the release, so the grenade is drawn before it is thrown.
/// </summary>
public sealed class InputFragger : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>How long fire follows the button.</summary>
    public const float FIRE_DELAY = 0.1f;

    public void OnPointerDown(PointerEventData eventData)
    {
        var bag = InGameWeaponBagUI.ins;
        if (!bag.Exists()) return;
        bag.InputSlot = InGameWeaponBagUI.GRENADE_SLOT;
        StartRoutine(ChangePressed(true));
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (InGameWeaponBagUI.ins.Exists()) StartRoutine(ChangePressed(false));
    }

    // Fire is set, never flipped: a fire tap during the press cannot leave it stuck on. On the
    // release it goes back to what the fire buttons hold.
    private static IEnumerator ChangePressed(bool pressed)
    {
        yield return new WaitSeconds(FIRE_DELAY);
        InputFire.IsPressed = pressed || InputFire.IsHeldByButton;
    }
}
