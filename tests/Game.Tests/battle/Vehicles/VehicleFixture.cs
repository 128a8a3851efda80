using Game.Tests.Battle;
using Game.Tests.Fixtures;

namespace Game.Tests.Battle.Vehicles;

/// <summary>
/// An offline battle ground with the game's vehicle templates: soldiers from <see cref="SoldierFixture"/>
/// and vehicles made from the content's templates, placed on the flat ground.
/// </summary>
public sealed class VehicleFixture : IDisposable
{
    public readonly SoldierFixture Soldiers;

    public VehicleFixture(int seed = 1)
    {
        Soldiers = new SoldierFixture(seed);
        VehicleContent.Install();
    }

    public Host Host => Soldiers.Host;

    public ActorManager Registry => Soldiers.Registry;

    /// <summary>A vehicle of the template at that path, standing at a point facing +z.</summary>
    public T Spawn<T>(string path, Vector3 position) where T : Vehicle
    {
        var copy = World.Instantiate(Resources.Load(path)!, position, Quaternion.Identity);
        return copy.GetComponent<T>()!;
    }

    /// <summary>A soldier of a team seated in a seat of the vehicle.</summary>
    public (Actor Actor, ScriptedController Driver) Seated(Vehicle vehicle, int seat, int team = 0, bool player = false)
    {
        var (actor, driver) = Soldiers.SpawnSoldier(vehicle.Transform.Position + new Vector3(6f, 0f, 0f), team);
        if (player) Soldiers.MakeLocalPlayer(actor);
        Assert.True(actor.EnterSeat(vehicle.seats[seat]));
        return (actor, driver);
    }

    /// <summary>Lets the vehicle settle on its wheels or skids.</summary>
    public void Settle(float seconds = 2f) => Host.RunFor(seconds);

    public void Dispose() => Soldiers.Dispose();
}
