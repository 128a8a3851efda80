namespace Game.Player;

// Seats: getting in and out of vehicles, on foot or through the battle server.
public partial class FpsActorController
{
    public override void StartSeated(Seat seat)
    {
        controller?.DisableCharacterController();
        mouseViewLocked = seat.type == Seat.Type.Pilot;
        if (fpCameraParent != null)
        {
            fpCameraParent.SetParent(seat.Transform, false);
            fpCameraParent.LocalPosition = new Vector3(0f, SEAT_CAMERA_OFFSET_UP, SEAT_CAMERA_OFFSET_FORWARD);
            fpCameraParent.LocalRotation = Quaternion.Identity;
        }
        if (!seat.CanUseWeapon())
        {
            var rig = fpParent;
            if (rig.Exists())
            {
                if (IsAircraft(seat.vehicle)) rig.SetFov(HELICOPTER_FOV, HELICOPTER_ZOOM_FOV);
                else rig.SetAimFov(DEFAULT_ZOOM_FOV);
            }
            HideFpModel();
        }
    }

    public override void EndSeated(Vector3 exitPosition, Quaternion flatFacing)
    {
        controller?.EnableCharacterController();
        controller?.SetMouseEnabled(true);
        mouseViewLocked = false;
        Transform.SetPositionAndRotation(exitPosition + new Vector3(0f, EXIT_VEHICLE_PAD_UP, 0f), flatFacing);
        if (fpCameraParent != null)
        {
            fpCameraParent.SetParent(Transform, false);
            fpCameraParent.LocalPosition = fpCameraParentOffset;
            fpCameraParent.LocalRotation = Quaternion.Identity;
        }
        SetupWeaponFov(actor.Exists() ? actor.activeWeapon : null);
        ShowFpModel();
        if (actor.Exists()) actor.Transform.Position = exitPosition;
    }

    /// <summary>Helicopters are the vehicles that count as air targets.</summary>
    private static bool IsAircraft(Vehicle? vehicle) => vehicle.Exists() && vehicle.targetType == Actor.TargetType.Air;
}
