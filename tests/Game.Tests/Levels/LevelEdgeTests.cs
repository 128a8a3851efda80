using Game.Tests.Battle.Vehicles;
using Game.Tests.Battle.Weapons;
using Game.Tests.Fixtures;
using Platform.Navigation;

namespace Game.Tests.Levels;

/// <summary>
/// The edge of a level built with the level kit: soldiers and vehicles that cross it die there, and
/// what falls from it comes to rest not far below.
/// </summary>
public sealed class LevelEdgeTests
{
    /// <summary>A flat ground of this size, centred on the origin: its north and east edges are at +40.</summary>
    private const float SIZE = 80f;
    private const float EDGE = SIZE / 2f;

    /// <summary>Seconds within which whoever crossed the edge must be dead (or his vehicle burning or gone).</summary>
    private const float DIES_WITHIN = 4f;

    /// <summary>Seconds after that for whatever fell to come to rest.</summary>
    private const float RESTS_WITHIN = 8f;

    public enum Crossing
    {
        SoldierWalksOut,
        SoldierKnockedOverAtTheEdge,
        DeadBodyFlungOut,
        DriverSentAtTheEdge,
        EmptyCarRollsOff,
    }

    /// <summary>The vehicle fixture's soldiers and vehicles on a small level with its bounds and edge instead of the fixture's ground.</summary>
    private static VehicleFixture SmallLevel()
    {
        var f = new VehicleFixture();
        World.DestroyImmediate(f.Soldiers.Ground);
        var b = new LevelBuilder();
        b.Terrain(new LevelTerrain(SIZE, 2f, (_, _) => 0f), new Color(0.4f, 0.5f, 0.3f));
        b.EnclosedBounds();
        f.Host.Step();
        return f;
    }

    private static float FloorTop => LevelBounds.instance!.bounds.Min.Y;

    [Theory]
    [InlineData(Crossing.SoldierWalksOut)]
    [InlineData(Crossing.SoldierKnockedOverAtTheEdge)]
    [InlineData(Crossing.DeadBodyFlungOut)]
    [InlineData(Crossing.DriverSentAtTheEdge)]
    [InlineData(Crossing.EmptyCarRollsOff)]
    public void WhateverCrossesTheEdgeDiesThereAndComesToRestNotFarBelow(Crossing crossing)
    {
        using var f = SmallLevel();
        Actor? soldier = null;
        Car? car = null;
        switch (crossing)
        {
            case Crossing.SoldierWalksOut:
            {
                var (actor, driver) = f.Soldiers.SpawnSoldier(new Vector3(EDGE - 4f, 0f, 0f));
                driver.facing = Vector3.UnitX;
                driver.velocity = new Vector3(3f, 0f, 0f);
                soldier = actor;
                break;
            }
            case Crossing.SoldierKnockedOverAtTheEdge:
            {
                // Knocked over while running out: his ragdoll, whose hitboxes are switched off, carries him over.
                var (actor, driver) = f.Soldiers.SpawnSoldier(new Vector3(EDGE - 1f, 0f, 0f));
                f.Host.Step();
                Assert.False(actor.dead);
                actor.HasControl = true;
                driver.velocity = new Vector3(4f, 0f, 0f);
                actor.FallOver();
                Assert.True(actor.fallenOver);
                soldier = actor;
                break;
            }
            case Crossing.DeadBodyFlungOut:
            {
                var (actor, _) = f.Soldiers.SpawnSoldier(new Vector3(EDGE - 2f, 0f, 0f));
                f.Host.Step();
                Assert.True(actor.Damage(200f, 0f, true, actor.CenterPosition(), Vector3.UnitX, new Vector3(400f, 150f, 0f), null, 0));
                Assert.True(actor.dead);
                soldier = actor;
                break;
            }
            case Crossing.DriverSentAtTheEdge:
            case Crossing.EmptyCarRollsOff:
            {
                car = f.Spawn<Car>(VehicleContent.JEEP, new Vector3(0f, 0f, EDGE - 25f));
                f.Settle(1f);
                if (crossing == Crossing.DriverSentAtTheEdge)
                {
                    var (actor, driver) = f.Seated(car, 0);
                    driver.carInput = new Vector2(0f, 1f);
                    soldier = actor;
                }
                car.rigidbody!.Velocity = new Vector3(0f, 0f, 10f);
                break;
            }
        }

        bool Gone(Vehicle v) => !v.Exists() || v.dead || v.burning;
        bool died = f.Host.RunUntil(() => (soldier == null || soldier.dead) && (car == null || Gone(car)), DIES_WITHIN);
        Assert.True(died, $"after {DIES_WITHIN} s: soldier dead {soldier?.dead}, car burning {car?.burning}, dead {car?.dead}"
            + $" at {(car.Exists() ? car!.Transform.Position : soldier?.hipRigidbody?.Position)}");

        f.Host.RunFor(RESTS_WITHIN);
        if (soldier != null)
        {
            var hips = soldier.hipRigidbody!;
            Assert.True(hips.Position.Y > FloorTop - 2f, $"the body is at {hips.Position}, the catch floor at {FloorTop}");
            bool hidden = !hips.Owner.ActiveInHierarchy;
            Assert.True(hidden || hips.Velocity.Length() < 1f, $"the body still moves at {hips.Velocity}");
        }
        if (car.Exists())
        {
            Assert.True(car!.dead);
            Assert.True(car.Transform.Position.Y > FloorTop - 3f, $"the wreck is at {car.Transform.Position}");
        }
    }

    /// <summary>
    /// The kill zone is no surface: a shot fired out of the level flies through it to whatever
    /// stands beyond, and a rocket does not blow up against it beside its firer.
    /// </summary>
    [Theory]
    [InlineData(ProjectileTemplates.RIFLE_BULLET)]
    [InlineData(ProjectileTemplates.ROCKET)]
    public void AShotFiredOutOfTheLevelFliesOnThroughTheKillZone(string projectile)
    {
        using var f = SmallLevel();
        var (shooter, _) = f.Soldiers.SpawnSoldier(new Vector3(EDGE - 3f, 0f, 0f));
        // A target beyond the zone's reach, on a block of its own at the level's height.
        float beyond = EDGE + LevelBuilder.KILL_ZONE_REACH + 10f;
        WeaponTestKit.Box("Far Block", new Vector3(beyond, -1f, 0f), new Vector3(6f, 2f, 6f));
        var (target, _) = f.Soldiers.SpawnSoldier(new Vector3(beyond, 0f, 0f), team: 1);
        f.Host.Step();
        var aim = target.hitboxColliders.Single(c => c.GetComponent<Hitbox>() is { isHead: true }).Bounds.Center;
        var from = new Vector3(EDGE - 2f, aim.Y, 0f);
        WeaponTestKit.Shot<Projectile>(projectile, from, Vector3.Normalize(aim - from), shooter);

        f.Host.RunFor(1f);

        Assert.True(target.health < 100f, $"the target beyond the kill zone has {target.health} health");
        Assert.Equal(100f, shooter.health);
    }

    /// <summary>Every built-in level's bounds stand on its ground's edge; the kill zone and the catch floor lie outside them.</summary>
    [Fact]
    public void TheKillZoneAndTheCatchFloorLieOutsideTheBounds()
    {
        using var f = SmallLevel();
        var bounds = LevelBounds.instance!.bounds;
        Assert.Equal(SIZE, bounds.Size.X);
        Assert.Equal(SIZE, bounds.Size.Z);

        var zones = World.FindAll<Death>();
        Assert.Equal(4, zones.Length);
        foreach (var zone in zones)
        {
            var box = zone.GetComponent<BoxCollider>()!;
            Assert.True(box.IsTrigger);
            Assert.Equal(LevelBuilder.KILL_ZONE_LAYER, zone.Owner.Layer);
            var zoneBounds = new Bounds(zone.Transform.Position, box.Size);
            // Touching the bounds' side, overlapping them nowhere.
            float overlapX = MathF.Min(zoneBounds.Max.X, bounds.Max.X) - MathF.Max(zoneBounds.Min.X, bounds.Min.X);
            float overlapZ = MathF.Min(zoneBounds.Max.Z, bounds.Max.Z) - MathF.Max(zoneBounds.Min.Z, bounds.Min.Z);
            Assert.True(overlapX <= 0.001f || overlapZ <= 0.001f, zone.Owner.Name);
            Assert.True(zoneBounds.Min.Y < bounds.Min.Y && zoneBounds.Max.Y >= bounds.Max.Y, zone.Owner.Name);
        }
        // Just outside every side, at ground height and deep down, a point is in a kill zone.
        foreach (var outside in new[] { new Vector3(EDGE + 0.1f, 1f, 0f), new Vector3(-EDGE - 0.1f, 1f, 10f),
                     new Vector3(5f, 1f, EDGE + 0.1f), new Vector3(-5f, FloorTop + 1f, -EDGE - 0.1f), new Vector3(EDGE + 1f, 1f, EDGE + 1f) })
        {
            Assert.False(LevelBounds.IsInside(outside));
            Assert.Contains(zones, z => new Bounds(z.Transform.Position, z.GetComponent<BoxCollider>()!.Size).Contains(outside));
        }

        var floor = World.Find(LevelBuilder.CATCH_FLOOR_NAME)!;
        var floorBox = floor.GetComponent<BoxCollider>()!;
        Assert.False(floorBox.IsTrigger);
        Assert.Equal(bounds.Min.Y, floor.Transform.Position.Y + floorBox.Size.Y / 2f, 3);
        Assert.True(floorBox.Size.X >= SIZE + 2f * LevelBuilder.KILL_ZONE_REACH);
    }
    /// <summary>
    /// Bots plan only over the graphs, so no node of a built-in level lies near its ground's edge:
    /// soldiers keep the infantry margin, vehicles the wider one; the meshes still reach those margins.
    /// </summary>
    [Theory]
    [MemberData(nameof(LevelTestKit.Levels), MemberType = typeof(LevelTestKit))]
    public void NoNavigationNodeLiesNearALevelsEdge(string name)
    {
        using var host = LevelTestKit.OfflineHost();
        LevelTestKit.Load(host, name);
        float half = LevelBounds.instance!.bounds.Extents.X;
        foreach (var (graph, margin) in new[]
                 {
                     (CoverPlacer.INFANTRY_GRAPH, NavigationSettings.INFANTRY_EDGE_MARGIN),
                     (CoverPlacer.VEHICLE_GRAPH, NavigationSettings.VEHICLE_EDGE_MARGIN),
                 })
        {
            var mesh = (NavMeshGraph)NavWorld.Current.GetGraph(graph)!;
            float nearest = float.PositiveInfinity;
            for (int i = 0; i < mesh.VertexCount; i++)
            {
                var v = mesh.GetVertex(i);
                nearest = MathF.Min(nearest, half - MathF.Max(MathF.Abs(v.X), MathF.Abs(v.Z)));
            }
            Assert.True(nearest >= margin - 0.01f, $"{mesh.Name}: a node {nearest} m from the edge");
            Assert.True(nearest < margin + 20f, $"{mesh.Name}: the mesh ends {nearest} m from the edge");
        }
    }
}
