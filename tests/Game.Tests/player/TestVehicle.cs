/*
 * Builds a test vehicle as a template and returns a fresh instance of it at the requested place.
 * Hull and seats sit on separate layers, and the order of seatTypes becomes the order of the
 * seats.
 */
namespace Game.Tests.Player;

/// <summary>A vehicle body with seats the use ray can see: each seat a small box on the seat layer, side by side.</summary>
public static class TestVehicle
{
    public static Vehicle Build(Vector3 centre, Seat.Type[] seatTypes, Actor.TargetType targetType = Actor.TargetType.Unarmored, int syncId = -1)
    {
        var template = Templates.Build(() =>
        {
            var root = new SceneObject("Test Vehicle") { Layer = Vehicle.LAYER };
            root.AddComponent<BoxCollider>().Size = new Vector3(3f, 1f, 4f);
            var vehicle = root.AddComponent<Vehicle>();
            vehicle.targetType = targetType;
            var seats = new Seat[seatTypes.Length];
            for (int i = 0; i < seats.Length; i++)
            {
                var s = new SceneObject("Seat " + i) { Layer = Seat.LAYER };
                s.Transform.SetParent(root.Transform, false);
                // Seats are 0.7 apart and 0.6 wide, so neighbours keep a gap of 0.1 and a ray hits
                // one at a time: x is -1, -0.3, 0.4 and so on.
                s.Transform.LocalPosition = new Vector3(-1f + i * 0.7f, 1f, 0f);
                s.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.6f, 0.6f);
                var seat = s.AddComponent<Seat>();
                seat.type = seatTypes[i];
                seat.vehicle = vehicle;
                seat.exitOffset = new Vector3(-3f, -1f, 0f);
                seats[i] = seat;
            }
            vehicle.seats = seats;
            // Zero is a valid id; only a negative one leaves the vehicle without a
            // SyncableVehicle.
            if (syncId >= 0) root.AddComponent<SyncableVehicle>().id = syncId;
            return root;
        });
        return World.Instantiate(template, centre, Quaternion.Identity).GetComponent<Vehicle>()!;
    }
}
