using System.Collections;

namespace Game.Battle;

public partial class Actor
{
    /// <summary>Hitboxes stay on the seated layer this long after leaving a seat.</summary>
    public const float RESTORE_HITBOX_LAYER_DELAY = 0.5f;

    public bool IsSeated() => seat != null;

    public bool IsDriver() => seat != null && seat.type is Seat.Type.Driver or Seat.Type.Pilot;

    public bool IsPassenger() => seat != null && seat.type is Seat.Type.Gunner or Seat.Type.Passenger;

    /// <summary>Seated where the soldier's own weapons cannot be used: it drives or mans the seat.</summary>
    public bool ControllingVehicle() => seat != null && !seat.CanUseWeapon();

    public bool CanEnterSeat() => seat == null && cannotEnterVehicleAction.TrueDone();

    /// <summary>Gets out of the seat and steps out at its exit point.</summary>
    public void LeaveSeat(bool force)
    {
        var leaving = seat;
        if (leaving == null) return;

        foreach (var collider in GetComponentsInChildren<Collider>(true)) collider.IsTrigger = false;

        var seatTransform = leaving.Transform;
        var exit = seatTransform.Position + seatTransform.TransformVector(leaving.exitOffset);
        var seatForward = seatTransform.Forward;

        if (leaving.HasMountedWeapon() && ReferenceEquals(leaving.weapon, activeWeapon)) HolsterActiveWeapon();

        leaving.OccupantLeft();
        seat = null;

        var flatForward = seatForward * removeY;
        var flatFacing = flatForward.LengthSquared() > Mathx.ZeroLength * Mathx.ZeroLength
            ? Mathx.LookRotation(flatForward, Vector3.UnitY)
            : Quaternion.Identity;
        controller?.EndSeated(exit, flatFacing);

        Transform.SetParent(originalParent.Exists() ? originalParent.Transform : null);
        if (originalParent.Exists()) Transform.LocalRotation = Quaternion.Identity;

        var mover = originalParent.Exists() && originalParent.CompareTag(PLAYER_TAG)
            ? originalParent.GetComponent<CharacterMover>()
            : null;
        bool moverWasOn = mover != null && mover.Enabled;
        if (moverWasOn) mover!.Enabled = false;
        if (rigidbody != null)
        {
            rigidbody.Position = exit;
            rigidbody.Rotation = flatFacing;
        }
        else
        {
            Transform.SetPositionAndRotation(exit, flatFacing);
        }
        if (moverWasOn) mover!.Enabled = true;

        SetLayerWeight(AIM_ANIMATION_LAYER, 1f);
        if (ik != null) ik.turnBody = true;
        if (!activeWeapon.Exists()) SwitchToFirstAvailableWeapon();

        if (!force) cannotEnterVehicleAction.Start();
        StartRoutine(RestoreHitboxLayer());
    }

    /// <summary>
    /// Back on the standing layer after a moment, unless seated again by then. A vehicle gone in
    /// the meantime changes nothing: its former occupant must not stay hidden from shots for good.
    /// </summary>
    private IEnumerator RestoreHitboxLayer()
    {
        yield return new WaitSeconds(RESTORE_HITBOX_LAYER_DELAY);
        if (seat != null) yield break;
        foreach (var collider in hitboxColliders)
        {
            if (collider.Exists()) collider.Owner.Layer = Hitbox.LAYER;
        }
    }
}
