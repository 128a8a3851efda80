/*
 * Covers the tally of losses at the level's edge, from the kill to the text of the result. The
 * first test builds a small level, sends a soldier and a driven jeep over its edge and adds up the
 * counts held by the Death zones. The others need no scene: they turn SkirmishEdgeLosses into
 * text, find it again in a result line and sum it over several matches.
 */
using Game.Tests.Battle.Vehicles;
using Skirmish;

namespace Game.Tests.Battle;

/// <summary>The level's kill zones count what they kill, once each, and a match's result words and reads back the counts.</summary>
public sealed class KillZoneTallyTests
{
    private const float SIZE = 80f;
    private const float EDGE = SIZE / 2f;

    [Fact]
    public void EachSoldierAndVehicleTheEdgeKillsIsCountedOnceByKind()
    {
        using var f = new VehicleFixture();
        // The fixture's own ground has to go first, or it would remain in the scene alongside the
        // level's terrain.
        World.DestroyImmediate(f.Soldiers.Ground);
        var b = new LevelBuilder();
        b.Terrain(new LevelTerrain(SIZE, 2f, (_, _) => 0f), new Color(0.4f, 0.5f, 0.3f));
        b.EnclosedBounds();
        f.Host.Step();

        // A soldier walks out east; a jeep with its driver rolls out north; a soldier far inside stays.
        var (walker, legs) = f.Soldiers.SpawnSoldier(new Vector3(EDGE - 4f, 0f, 0f));
        legs.facing = Vector3.UnitX;
        legs.velocity = new Vector3(3f, 0f, 0f);
        var (stayer, _) = f.Soldiers.SpawnSoldier(new Vector3(-10f, 0f, -10f));
        var car = f.Spawn<Car>(VehicleContent.JEEP, new Vector3(0f, 0f, EDGE - 25f));
        f.Settle(1f);
        var (driver, controls) = f.Seated(car, 0);
        controls.carInput = new Vector2(0f, 1f);
        car.rigidbody!.Velocity = new Vector3(0f, 0f, 10f);

        Assert.True(f.Host.RunUntil(() => walker.dead && driver.dead && (car.burning || car.dead), 6f));
        // Every hitbox of a soldier touches the zone, and the wreck keeps lying in it: still one each.
        f.Host.RunFor(3f);
        Assert.False(stayer.dead);

        var zones = World.FindAll<Death>();
        // The two are the walker and the jeep's driver. The sum runs over every zone because the
        // victims leave by different sides.
        Assert.Equal(2, zones.Sum(z => z.soldiersKilled));
        var vehicles = zones.SelectMany(z => z.vehiclesKilled).ToList();
        // Vehicles are counted under the name of their object, so renaming the object changes the
        // kind in the tally.
        Assert.Equal(new KeyValuePair<string, int>(car.Owner.Name, 1), Assert.Single(vehicles));
        Assert.Equal("Jeep", car.Owner.Name);
    }

    /// <summary>
    /// With no vehicle lost the bracketed list is left out; otherwise the total before it is the
    /// sum of the kinds, 12 + 1 = 13.
    /// </summary>
    [Theory]
    [InlineData(0, new string[0], new int[0], "edge soldiers 0 vehicles 0")]
    [InlineData(3, new[] { "Boat", "Quad Bike" }, new[] { 12, 1 }, "edge soldiers 3 vehicles 13 (Boat 12, Quad Bike 1)")]
    public void EdgeLossesAreWordedAndReadBackFromTheResultLine(int soldiers, string[] kinds, int[] counts, string text)
    {
        var losses = new SkirmishEdgeLosses(soldiers, kinds.Zip(counts, (k, c) => new SkirmishVehicleLoss(k, c)).ToArray());
        Assert.Equal(text, losses.Text);

        string line = "Blue wins on points after the time limit | Island, seed 4, 25:00 | score blue 9 red 8 | flags blue 3 red 2 | " + text;
        Assert.True(SkirmishEdgeLosses.TryFind(line, out var read));
        Assert.Equal(soldiers, read.Soldiers);
        Assert.Equal(losses.Vehicles, read.Vehicles);
        // A result line without an edge part is reported as not found, not as zero losses.
        Assert.False(SkirmishEdgeLosses.TryFind("Blue wins | Island, seed 4, 25:00", out _));
    }

    [Fact]
    public void EdgeLossesOfSeveralMatchesAddUpByKind()
    {
        var sum = SkirmishEdgeLosses.Sum([
            new SkirmishEdgeLosses(2, [new SkirmishVehicleLoss("Tank", 1), new SkirmishVehicleLoss("Boat", 2)]),
            SkirmishEdgeLosses.None,
            new SkirmishEdgeLosses(1, [new SkirmishVehicleLoss("Boat", 3)]),
        ]);
        // Boats add up across matches, 2 + 3 = 5, and lead the list although the tank was given
        // first; the empty match adds nothing.
        Assert.Equal("edge soldiers 3 vehicles 6 (Boat 5, Tank 1)", sum.Text);
    }
}
