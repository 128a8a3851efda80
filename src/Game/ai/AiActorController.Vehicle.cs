using System.Collections;
using Platform.Navigation;

namespace Game.AI;

public partial class AiActorController
{
    /// <summary>Vehicles the bot may board: bots may enter them, they are not the other team's, within 150 m; nearest first.</summary>
    public List<Vehicle> NearbyNonFullVehicles()
    {
        var result = new List<Vehicle>();
        var registry = ActorManager.instance;
        if (!registry.Exists() || !Alive) return result;
        var own = Soldier.CenterPosition();
        int team = Soldier.team;
        var keyed = new List<(Vehicle Vehicle, float Distance)>();
        foreach (var vehicle in registry.vehicles)
        {
            if (!vehicle.Exists() || !VehicleBotUse.AiShouldEnter(vehicle)) continue;
            if (vehicle.ownerTeam >= 0 && vehicle.ownerTeam != team) continue;
            float distance = Vector3.Distance(vehicle.Transform.Position, own);
            if (distance > MAX_VEHICLE_DISTANCE) continue;
            keyed.Add((vehicle, distance));
        }
        foreach (var (vehicle, _) in keyed.OrderBy(k => k.Distance)) result.Add(vehicle);
        return result;
    }

    public void GotoAndEnterVehicle(Vehicle vehicle)
    {
        targetVehicle = vehicle;
        Goto(vehicle.Transform.Position);
    }

    public void LeaveVehicle()
    {
        targetVehicle = null;
        if (Alive && Soldier.IsSeated()) Soldier.LeaveSeat(false);
    }

    public bool HasTargetVehicle() => targetVehicle.Exists();

    /// <summary>A driver or pilot leads the squad; the path settings follow the kind of vehicle.</summary>
    public override void StartSeated(Seat seat)
    {
        if (seat.type is Seat.Type.Driver or Seat.Type.Pilot) squad?.MakeLeader(this);
        var vehicle = seat.vehicle;
        if (!vehicle.Exists()) return;
        var kind = VehicleBotUse.KindOf(vehicle);
        flying = kind == VehicleBotUse.Kind.Helicopter;
        float pathingRadius = VehicleBotUse.PathingRadius(vehicle);
        switch (kind)
        {
            case VehicleBotUse.Kind.Tank:
                SetUnevenGroundPenalty(CAR_UNEVEN_SURFACE_PENALTY);
                SetRadiusModifier(true, pathingRadius);
                SetAlternativePaths(true);
                break;
            case VehicleBotUse.Kind.Car:
                SetRadiusModifier(pathingRadius > 0f, pathingRadius);
                SetAlternativePaths(true);
                SetUnevenGroundPenalty(CAR_UNEVEN_SURFACE_PENALTY);
                break;
            case VehicleBotUse.Kind.Boat:
                aquatic = true;
                if (pathRequester.Exists()) pathRequester.EndPoint = PathEndPoint.Exact;
                break;
        }
    }

    public override void EndSeated(Vector3 exitPosition, Quaternion flatFacing)
    {
        aquatic = false;
        flying = false;
        SetRadiusModifier(false, radiusModifier.Exists() ? radiusModifier.Radius : 0f);
        SetAlternativePaths(false);
        SetUnevenGroundPenalty(0);
        if (pathRequester.Exists()) pathRequester.EndPoint = PathEndPoint.ClosestOnNode;
    }

    // The driving inputs come with the vehicle driving; until then a bot at the wheel holds still.
    public override Vector2 CarInput() => Vector2.Zero;

    public override Vector2 BoatInput() => Vector2.Zero;

    public override Vector4 HelicopterInput() => Vector4.Zero;

    private void SetUnevenGroundPenalty(int penalty)
    {
        if (pathRequester.Exists() && pathRequester.TagPenalties.Length > 0) pathRequester.TagPenalties[0] = (uint)penalty;
    }

    private void SetRadiusModifier(bool on, float radius)
    {
        if (!radiusModifier.Exists()) return;
        radiusModifier.Radius = radius;
        radiusModifier.Enabled = on;
    }

    private void SetAlternativePaths(bool on)
    {
        if (alternativePathModifier.Exists()) alternativePathModifier.Enabled = on;
    }

    /// <summary>The vehicle routine's part that squads rely on: a bot close to the vehicle it heads for gets in.</summary>
    private IEnumerator AiVehicle()
    {
        yield return FirstWait(0.5f, 3f);
        while (true)
        {
            if (Alive) GetInIfClose();
            yield return new WaitSeconds(AI_VEHICLE_PERIOD);
        }
    }

    private void GetInIfClose()
    {
        var soldier = Soldier;
        var vehicle = targetVehicle;
        if (!soldier.CanEnterSeat() || (soldier.fallenOver && !soldier.inWater) || !vehicle.Exists()) return;
        if (Vector3.Distance(soldier.CenterPosition(), vehicle.Transform.Position) >= MAX_ENTER_SEAT_DISTANCE) return;
        CancelPath();
        var seat = VehicleBotUse.GetEmptySeat(vehicle);
        if (seat != null) soldier.EnterSeat(seat);
    }
}
