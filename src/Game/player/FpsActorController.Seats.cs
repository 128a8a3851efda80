namespace Game.Player;

// Seats: getting in and out of vehicles, on foot or through the battle server.
public partial class FpsActorController
{
    public const byte VEHICLE_ENTER_OPERATION = 1;
    public const byte VEHICLE_LEAVE_OPERATION = 2;

    /// <summary>The fallen soldier's use ray leans up this much of the third-person camera's up.</summary>
    public const float FALLEN_USE_RAY_UP = 0.2f;

    /// <summary>
    /// The use ray finds a seat in reach and the enter/leave button acts on it. Online the battle
    /// server seats and unseats the soldier; the button only asks.
    /// </summary>
    private void SeatStep()
    {
        if (!actor.Exists()) return;
        bool seated = actor.IsSeated();
        var canvas = InputCancasRoot.ins;
        if (canvas.Exists())
        {
            Seat? candidate = null;
            if (seated)
            {
                canvas.IsSeat();
            }
            else
            {
                candidate = SeatInReach();
                canvas.IsInCarRange(candidate != null, seated);
            }
            if (!canvas.IsTakeCar) return;
            canvas.IsTakeCar = false;
            if (BattleServer.isnetwork)
            {
                if (seated)
                {
                    if (cannotLeaveAction.TrueDone()) SendLeaveVehicle();
                }
                else if (actor.CanEnterSeat() && candidate != null)
                {
                    SendEnterVehicle(candidate);
                }
                return;
            }
            if (seated) LeaveSeatWhenAllowed();
            else if (actor.CanEnterSeat() && candidate != null) EnterSeat(candidate);
            return;
        }

        // Keyboard play.
        if (!InputButtons.Pressed(USE_BUTTON) || BattleServer.isnetwork) return;
        if (seated)
        {
            LeaveSeatWhenAllowed();
        }
        else if (actor.CanEnterSeat())
        {
            var seat = SeatInReach();
            if (seat != null) EnterSeat(seat);
        }
    }

    private void EnterSeat(Seat seat)
    {
        if (actor!.EnterSeat(seat)) cannotLeaveAction.Start();
    }

    private void LeaveSeatWhenAllowed()
    {
        if (cannotLeaveAction.TrueDone()) actor!.LeaveSeat(false);
    }

    /// <summary>The seat the use ray points at within 3 m: from the eyes, or from a fallen soldier's body along the third-person view.</summary>
    public Seat? SeatInReach()
    {
        Vector3 origin, direction;
        if (actor.Exists() && actor.fallenOver && tpCamera != null)
        {
            origin = actor.CenterPosition();
            direction = tpCamera.Transform.Forward + FALLEN_USE_RAY_UP * tpCamera.Transform.Up;
        }
        else if (fpCamera != null)
        {
            origin = fpCamera.Transform.Position;
            direction = fpCamera.Transform.Forward;
        }
        else
        {
            return null;
        }
        var ray = new Ray(origin, Mathx.SafeNormalize(direction));
        if (!Physics.Raycast(ray, out var hit, MAX_USE_DISTANCE, USE_LAYER_MASK, QueryTriggers.Default, IsNoSeat)) return null;
        if (hit.Collider.Owner.Layer != Seat.LAYER) return null;
        return hit.Collider.Owner.GetComponent<Seat>();
    }

    /// <summary>What else lies on the seats' layer (a thrown pack) does not hide a seat behind it.</summary>
    private static bool IsNoSeat(Collider collider) => collider.GetComponent<Seat>() == null;

    private void SendEnterVehicle(Seat candidate)
    {
        var vehicle = candidate.vehicle;
        var sync = vehicle.Exists() ? vehicle.GetComponent<SyncableVehicle>() : null;
        if (sync == null)
        {
            Log.Warning("FpsActorController: the seat's vehicle is not synced; no enter request is sent.");
            return;
        }
        SendCustom(MsgStream.Create(MsgType.CUSTOM_CMD, CustomMsgType.vehicle_opt)
            .WriteByte(VEHICLE_ENTER_OPERATION)
            .WriteInt16((short)sync.id)
            .WriteByte((byte)FirstFreeSeat(vehicle!)));
    }

    private static void SendLeaveVehicle() =>
        SendCustom(MsgStream.Create(MsgType.CUSTOM_CMD, CustomMsgType.vehicle_opt).WriteByte(VEHICLE_LEAVE_OPERATION));

    /// <summary>Index of the vehicle's first free seat; the seat count when all are taken.</summary>
    public static int FirstFreeSeat(Vehicle vehicle)
    {
        var seats = vehicle.seats;
        for (int i = 0; i < seats.Length; i++)
        {
            if (seats[i].Exists() && !seats[i].IsOccupied()) return i;
        }
        return seats.Length;
    }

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
        var hud = IngameUi.instance;
        if (hud.Exists() && seat.vehicle.Exists()) hud.ShowVehicleBar(seat.vehicle.GetHealthRatio(), true);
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
        var hud = IngameUi.instance;
        if (hud.Exists()) hud.HideVehicleBar(true);
    }

    /// <summary>Helicopters are the vehicles that count as air targets.</summary>
    private static bool IsAircraft(Vehicle? vehicle) => vehicle.Exists() && vehicle.targetType == Actor.TargetType.Air;
}
