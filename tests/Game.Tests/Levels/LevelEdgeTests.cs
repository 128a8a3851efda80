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

    private static Collider[] ZoneColliders() => World.FindAll<Death>().Select(z => z.GetComponent<Collider>()!).ToArray();

    /// <summary>A loose crate, the kind of body that rests near an edge.</summary>
    private static RigidBody Crate(Vector3 at)
    {
        var crate = new SceneObject("Crate");
        crate.Transform.Position = at;
        crate.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1f);
        var body = crate.AddComponent<RigidBody>();
        body.Mass = 20f;
        return body;
    }

    /// <summary>A soldier lying as a ragdoll, his hitboxes off, alive: only his body can meet a kill zone.</summary>
    private static Actor KnockedOver(VehicleFixture f, Vector3 at)
    {
        var (actor, _) = f.Soldiers.SpawnSoldier(at);
        f.Host.Step();
        actor.HasControl = true;
        actor.FallOver();
        Assert.True(actor.fallenOver);
        Assert.False(actor.dead);
        return actor;
    }

    private static bool Gone(Vehicle v) => !v.Exists() || v.dead || v.burning;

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
                // An empty car holds its parking brake: only a hard shove slides it that far.
                car.rigidbody!.Velocity = new Vector3(0f, 0f, crossing == Crossing.EmptyCarRollsOff ? 25f : 10f);
                break;
            }
        }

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

    /// <summary>
    /// A shot out of the level leaves the kill zone as it was: whoever crosses the edge there
    /// afterwards dies, and a body resting in the zone is not woken by the shot.
    /// </summary>
    [Theory]
    [InlineData(ProjectileTemplates.RIFLE_BULLET)]
    [InlineData(ProjectileTemplates.ROCKET)]
    public void AShotOutOfTheLevelLeavesTheKillZoneAsItWas(string projectile)
    {
        using var f = SmallLevel();
        var (shooter, driver) = f.Soldiers.SpawnSoldier(new Vector3(EDGE - 3f, 0f, 0f));
        WeaponTestKit.Box("Far Block", new Vector3(EDGE + 20f, -1f, 0f), new Vector3(6f, 2f, 6f));
        var crate = Crate(new Vector3(EDGE + 5f, FloorTop + 0.5f, 20f));
        Assert.True(f.Host.RunUntil(() => crate.IsSleeping, RESTS_WITHIN), $"the crate never came to rest: {crate.Velocity}");

        var from = new Vector3(EDGE - 2f, 1.5f, 0f);
        WeaponTestKit.Shot<Projectile>(projectile, from, Vector3.UnitX, shooter);
        f.Host.Step(2);

        Assert.All(ZoneColliders(), zone => Assert.True(zone.Enabled, zone.Owner.Name));
        Assert.True(crate.IsSleeping, "the shot woke the crate resting in the kill zone");

        driver.facing = Vector3.UnitX;
        driver.velocity = new Vector3(3f, 0f, 0f);
        Assert.True(f.Host.RunUntil(() => shooter.dead, DIES_WITHIN), $"the shooter walked out to {shooter.Position()} and lives");
    }

    public enum FastCrossing
    {
        KnockedOverSoldier,
        Jeep,
    }

    /// <summary>
    /// Whatever crosses the edge fast enough to go far in one physics step still dies: the kill
    /// zone is deeper than anything moving at up to 280 m/s travels between two steps.
    /// </summary>
    [Theory]
    [InlineData(FastCrossing.KnockedOverSoldier, 120f)]
    [InlineData(FastCrossing.KnockedOverSoldier, 280f)]
    [InlineData(FastCrossing.Jeep, 200f)]
    [InlineData(FastCrossing.Jeep, 280f)]
    public void WhateverCrossesTheEdgeFastDiesToo(FastCrossing crossing, float speed)
    {
        using var f = SmallLevel();
        Actor? soldier = null;
        Car? car = null;
        var fast = new Vector3(speed, 0f, 0f);
        if (crossing == FastCrossing.KnockedOverSoldier)
        {
            soldier = KnockedOver(f, new Vector3(EDGE - 3f, 0f, 0f));
            foreach (var body in soldier.ragdoll!.GetComponentsInChildren<RigidBody>()) body.Velocity = fast;
        }
        else
        {
            car = f.Spawn<Car>(VehicleContent.JEEP, new Vector3(EDGE - 12f, 0f, 0f));
            f.Settle(1f);
            car.rigidbody!.Velocity = fast;
        }

        bool died = f.Host.RunUntil(() => soldier != null ? soldier.dead : Gone(car!), 1f);

        Assert.True(died, $"at {speed} m/s: soldier dead {soldier?.dead}, car burning {car?.burning}"
            + $" at {(car.Exists() ? car!.Transform.Position : soldier?.hipRigidbody?.Position)}");
    }

    public enum Dropped
    {
        Crate,
        Jeep,
    }

    /// <summary>What falls from the bounds' top beyond the edge, the longest fall a level has, lands on the catch floor and stays on it.</summary>
    [Theory]
    // A body that dies there is hidden before it lands; a crate and a wreck stay.
    [InlineData(Dropped.Crate)]
    [InlineData(Dropped.Jeep)]
    public void WhatFallsFromTheBoundsTopComesToRestOnTheCatchFloor(Dropped dropped)
    {
        using var f = SmallLevel();
        var top = new Vector3(EDGE + 5f, LevelBounds.instance!.bounds.Max.Y - 3f, 0f);
        var body = dropped == Dropped.Crate ? Crate(top) : f.Spawn<Car>(VehicleContent.JEEP, top).rigidbody!;
        float fastest = 0f;

        // About 7 s of fall, then time to settle.
        f.Host.RunUntil(() =>
        {
            fastest = MathF.Max(fastest, body.Velocity.Length());
            return false;
        }, 9f);

        Assert.True(fastest > 50f, $"the fall reached only {fastest} m/s");
        Assert.True(body.Position.Y > FloorTop - 3f && body.Position.Y < FloorTop + 3f, $"{dropped} is at {body.Position}, the catch floor at {FloorTop}");
        Assert.True(body.Velocity.Length() < 1f, $"{dropped} still moves at {body.Velocity}");
    }

    /// <summary>
    /// The level's edge in figures: kill zones 10 m deep standing from the catch floor's bottom to
    /// the bounds' top, and a catch floor 20 m thick whose top, the bounds' floor, is 20 m under the
    /// lowest ground or water.
    /// </summary>
    [Theory]
    // lowest ground, water height (NaN: none); the catch floor's top expected
    [InlineData(0f, float.NaN, -20f)]
    [InlineData(-3f, float.NaN, -23f)]
    [InlineData(0f, -6f, -26f)]
    public void TheEdgeHasItsStatedFigures(float lowest, float water, float floorTop)
    {
        using var host = new Host();
        var b = new LevelBuilder();
        // Ground falling from 5 m in the west to the lowest height in the east.
        b.Terrain(new LevelTerrain(SIZE, 2f, (x, _) => 5f + (lowest - 5f) * (x + EDGE) / SIZE), new Color(0.4f, 0.5f, 0.3f));
        if (!float.IsNaN(water)) b.Water(water);
        var bounds = b.EnclosedBounds();

        Assert.Equal(floorTop, bounds.bounds.Min.Y, 3);
        var floor = World.Find(LevelBuilder.CATCH_FLOOR_NAME)!.GetComponent<BoxCollider>()!;
        Assert.Equal(20f, floor.Size.Y, 3);
        Assert.Equal(floorTop, floor.Bounds.Max.Y, 3);
        foreach (var zone in ZoneColliders())
        {
            var box = zone.Bounds;
            float depth = zone.Owner.Name.EndsWith("East", StringComparison.Ordinal) || zone.Owner.Name.EndsWith("West", StringComparison.Ordinal)
                ? box.Size.X
                : box.Size.Z;
            Assert.Equal(10f, depth, 3);
            Assert.Equal(floorTop - 20f, box.Min.Y, 3);
            Assert.Equal(bounds.bounds.Max.Y, box.Max.Y, 3);
        }
    }

    /// <summary>
    /// The zones lie on a layer the default queries and the bots' ground probes leave out: a probe
    /// down beyond the edge finds the catch floor, and one across the edge finds nothing.
    /// </summary>
    [Theory]
    [InlineData(Physics.DefaultMask)]
    // the bots' ground probes, the helicopter's among them
    [InlineData(AiActorController.GROUND_LAYER_MASK)]
    public void GroundProbesAndDefaultQueriesDoNotSeeTheKillZones(int mask)
    {
        using var f = SmallLevel();
        float above = LevelBounds.instance!.bounds.Max.Y + 10f;

        Assert.True(Physics.SphereCast(new Vector3(EDGE + 5f, above, 0f), 1f, -Vector3.UnitY, out var down, 1000f, mask));
        Assert.Equal(LevelBuilder.CATCH_FLOOR_NAME, down.Collider.Owner.Name);
        Assert.False(Physics.Linecast(new Vector3(EDGE - 5f, 3f, 0f), new Vector3(EDGE + 30f, 3f, 0f), out var across, mask),
            $"the probe across the edge struck {across.Collider?.Owner.Name}");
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
    /// soldiers keep 8 m from it, vehicles 20 m; the meshes still reach those margins.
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
                     (CoverPlacer.INFANTRY_GRAPH, 8f),
                     (CoverPlacer.VEHICLE_GRAPH, 20f),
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
