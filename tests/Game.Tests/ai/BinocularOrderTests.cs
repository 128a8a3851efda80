/*
 * Fires binoculars at a point and checks which of four squads obeys. Two friendly squads on foot
 * stand at different distances, while a riding squad and an enemy squad stand closer still, so
 * distance alone would pick the wrong one. The chosen squad must then walk to the point and fill
 * its two cover points.
 */
namespace Game.Tests.AI;

public sealed class BinocularOrderTests
{
    private static Vehicle ParkedVehicle(Vector3 position)
    {
        var o = new SceneObject("Jeep");
        // The vehicle stays inactive until its seat is in place, so it does not come to life half
        // built.
        o.SetActive(false);
        o.Transform.Position = position;
        var vehicle = o.AddComponent<Vehicle>();
        var seatObject = new SceneObject("Seat");
        seatObject.Transform.SetParent(o.Transform, false);
        var seat = seatObject.AddComponent<Seat>();
        seat.vehicle = vehicle;
        seat.type = Seat.Type.Driver;
        vehicle.seats = [seat];
        o.SetActive(true);
        return vehicle;
    }

    /// <summary>Binoculars in the user's hands, looking straight down at the point from above.</summary>
    private static Binoculars LookThroughBinoculars(Actor user, Vector3 point)
    {
        var o = new SceneObject("Binoculars");
        o.AddComponent<AudioSource>();
        var binoculars = o.AddComponent<Binoculars>();
        var eye = new SceneObject("Muzzle");
        eye.Transform.Position = point + new Vector3(0f, 20f, 0f);
        // The view runs along -Y, so the up hint has to be another axis; +Z is at right angles to
        // it.
        eye.Transform.Rotation = Mathx.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        binoculars.configuration.muzzle = eye.Transform;
        binoculars.user = user;
        return binoculars;
    }

    [Fact]
    public void ABinocularOrderSendsTheNearestFriendlySquadOnFootToDigInAtThePoint()
    {
        // Unarmed bots cannot shoot each other, though an enemy stands among them.
        using var f = new BotFixture(arms: BotFixture.Arms.None);
        f.BuildNavigation();
        var point = new Vector3(30f, 0f, 10f);
        var coverA = f.Cover(point + new Vector3(2f, 0f, 0f), Vector3.UnitX, CoverPoint.Type.LeanLeft);
        var coverB = f.Cover(point + new Vector3(-2f, 0f, 2f), Vector3.UnitZ, CoverPoint.Type.Crouch);
        f.StartMatch();
        var user = f.Dummy(0, new Vector3(-40f, 0f, 0f));

        var far = BotFixture.Squad(f.SpawnBot(0, new Vector3(-20f, 0f, 0f)), f.SpawnBot(0, new Vector3(-21f, 0f, 0f)));
        // About 14 m from the point, against some 51 m for the far squad, 3 m for the riding one
        // and 1 m for the enemy.
        var near = BotFixture.Squad(f.SpawnBot(0, new Vector3(20f, 0f, 0f)), f.SpawnBot(0, new Vector3(21f, 0f, 0f)));
        var riding = BotFixture.Squad(f.SpawnBot(0, point + new Vector3(-2f, 0f, -2f)));
        riding.SetAlreadyInVehicle(ParkedVehicle(point + new Vector3(-4f, 0f, -4f)));
        var enemies = BotFixture.Squad(f.SpawnBot(1, point + new Vector3(0f, 0f, 1f)));
        f.RunFor(1f);

        using var log = new LogCapture();
        LookThroughBinoculars(user, point).Fire(Vector3.Zero, false);
        Assert.Equal(Squad.State.DigIn, near.state);
        Assert.All(new[] { far, riding, enemies }, s => Assert.NotEqual(Squad.State.DigIn, s.state));

        f.RunUntil(() => near.members.All(m => m.InCover()), 20f);
        Assert.All(near.members, m => Assert.True(m.InCover()));
        // Either member may take either cover, so both sides are sorted by Id before they are
        // compared.
        Assert.Equal(new[] { coverA, coverB }.OrderBy(c => c.Id), near.members.Select(m => m.cover!).OrderBy(c => c.Id));
        Assert.All(far.members.Concat(riding.members), m => Assert.Null(m.cover));
        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
    }
}
