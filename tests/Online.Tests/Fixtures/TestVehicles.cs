namespace Online.Tests.Fixtures;

/// <summary>Vehicle templates and spawners for the online tests: a hull with a rigid body and a row of seats.</summary>
public static class TestVehicles
{
    /// <summary>A vehicle template of the given kind with <paramref name="seats"/> seats, the first the driver's.</summary>
    public static SceneObject Template<T>(string name, int seats) where T : Vehicle, new() => Templates.Build(() =>
    {
        var root = new SceneObject(name) { Layer = Vehicle.LAYER };
        root.AddComponent<RigidBody>().Mass = 1000f;
        root.AddComponent<BoxCollider>().Size = new Vector3(3f, 1f, 4f);
        var vehicle = root.AddComponent<T>();
        var list = new Seat[seats];
        for (int i = 0; i < seats; i++)
        {
            var s = new SceneObject("Seat " + i) { Layer = Seat.LAYER };
            s.Transform.SetParent(root.Transform, false);
            s.Transform.LocalPosition = new Vector3(-1f + i * 0.7f, 1f, 0f);
            var seat = s.AddComponent<Seat>();
            seat.type = i == 0 ? Seat.Type.Driver : Seat.Type.Passenger;
            seat.vehicle = vehicle;
            seat.exitOffset = new Vector3(-3f, -1f, 0f);
            list[i] = seat;
        }
        vehicle.seats = list;
        return root;
    });

    public static VehicleSpawner Spawner(SceneObject template, Vector3 at)
    {
        // The spawner reads its template when it wakes.
        var marker = new SceneObject("Spawner " + template.Name);
        marker.SetActive(false);
        var spawner = marker.AddComponent<VehicleSpawner>();
        spawner.prefab = template;
        spawner.Transform.Position = at;
        marker.SetActive(true);
        return spawner;
    }
}
