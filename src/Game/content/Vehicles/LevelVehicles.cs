using Platform.Navigation;

namespace Game.Content;

/// <summary>
/// Puts vehicle spawners on a level that has been built: for each side a motor pool on clear,
/// level ground near its rearmost point (a jeep, a quad bike, a tank and a helicopter), facing
/// the enemy, and a boat on deep water near the base when the level has a sea. Each stands where
/// its vehicle can go: a land vehicle on the vehicle mesh (which ends well inside the level's edge),
/// a helicopter also with room for its rotor (and inside its pilots' margin where it can), a boat on water inside
/// the bounds, clear of the kill zone beyond them. It reads the level from its scene (the points,
/// the terrain, the water, the level's boxes, the navigation), so that any layout can call it once
/// its points stand.
/// </summary>
public static class LevelVehicles
{
    /// <summary>Vehicles keep clear of a point's spawn and contested rings.</summary>
    public const float POINT_CLEARANCE = 24f;

    /// <summary>Rings around the base searched for a spot, from near to far.</summary>
    public const float MIN_SEARCH_RADIUS = 26f;

    public const float MAX_SEARCH_RADIUS = 130f;
    public const float SEARCH_RING_STEP = 4f;
    public const float SEARCH_ANGLE_STEP = 15f;

    /// <summary>A spot's corners may differ by this much in height: parked on a slope, a vehicle would roll.</summary>
    public const float MAX_HEIGHT_SPREAD = 0.35f;

    /// <summary>Room kept around a vehicle beyond its avoidance size.</summary>
    public const float SPOT_MARGIN = 1.5f;

    /// <summary>Water at least this deep under a boat and its corners.</summary>
    public const float MIN_BOAT_DEPTH = 1.5f;

    public const float MAX_BOAT_DISTANCE = 220f;

    /// <summary>Every spawner keeps this far inside the bounds: where the vehicle mesh ends, so drivers can plan from it.</summary>
    public const float EDGE_MARGIN = NavigationSettings.VEHICLE_EDGE_MARGIN;

    /// <summary>
    /// A helicopter stands inside its bot pilots' margin from the edge where the search finds room
    /// so far out: one taking off nearer, knocked over by fire as it climbs, has no room to right
    /// itself before the kill zone. Where there is none, it stands as near as the other vehicles.
    /// </summary>
    public const float HELICOPTER_EDGE_MARGIN = Game.AI.AiActorController.HELICOPTER_EDGE_MARGIN;

    public const float HELICOPTER_SEARCH_RADIUS = 200f;

    /// <summary>A helicopter's rotor sweeps this far from its mast; nothing of the level stands within it.</summary>
    public const float ROTOR_ROOM = 5f;

    /// <summary>The band the blades sweep, over the spot's highest ground: from above crates and low walls to above the rotor.</summary>
    public const float ROTOR_ROOM_BOTTOM = 2f;

    public const float ROTOR_ROOM_TOP = 4f;

    /// <summary>The level's boxes and ground.</summary>
    public const int LEVEL_MASK = 1 << LevelBuilder.LEVEL_LAYER;

    private const float PROBE_HEIGHT = 500f;

    private sealed record Spot(Vector3 Position, float Radius);

    /// <summary>The spawners placed, in placing order; none on a level without owned points.</summary>
    public static List<VehicleSpawner> Place(bool withHelicopters = true, bool withBoats = true)
    {
        VehicleContent.Install();
        var placed = new List<VehicleSpawner>();
        var points = World.FindAll<CapturePoint>();
        var taken = new List<Spot>();
        var terrain = World.FindFirst<HeightFieldCollider>();
        bool hasWater = World.FindFirst<WaterLevel>() != null;
        foreach (int team in new[] { 0, 1 })
        {
            var own = points.Where(p => p.owner == team).ToList();
            var enemy = points.Where(p => p.owner == 1 - team).ToList();
            if (own.Count == 0 || enemy.Count == 0) continue;
            var enemyCentre = Centre(enemy);
            var home = own.OrderByDescending(p => Flat(p.Transform.Position - enemyCentre).Length()).First().Transform.Position;
            var facing = Mathx.SafeNormalize(Flat(enemyCentre - home));
            var rotation = Mathx.LookRotation(facing, Vector3.UnitY);

            foreach (var (path, _, _) in VehicleContent.MotorPool)
            {
                if (path == VehicleContent.HELICOPTER && !withHelicopters) continue;
                var size = Resources.Load<Vehicle>(path)!.avoidanceSize;
                bool rotor = path == VehicleContent.HELICOPTER;
                var spot = rotor
                    ? FindLandSpot(home, facing, size, true, points, taken, terrain, hasWater, VehicleMesh(), HELICOPTER_EDGE_MARGIN, HELICOPTER_SEARCH_RADIUS)
                        ?? FindLandSpot(home, facing, size, true, points, taken, terrain, hasWater, VehicleMesh(), EDGE_MARGIN, MAX_SEARCH_RADIUS)
                    : FindLandSpot(home, facing, size, false, points, taken, terrain, hasWater, VehicleMesh(), EDGE_MARGIN, MAX_SEARCH_RADIUS);
                if (spot == null) continue;
                var spawner = VehicleContent.PlaceSpawner(path, spot.Position, rotation);
                if (spawner == null) continue;
                taken.Add(spot);
                placed.Add(spawner);
            }

            if (withBoats && hasWater)
            {
                var size = Resources.Load<Vehicle>(VehicleContent.BOAT)!.avoidanceSize;
                var spot = FindWaterSpot(home, size, taken, terrain);
                if (spot == null) continue;
                var spawner = VehicleContent.PlaceSpawner(VehicleContent.BOAT, spot.Position, rotation);
                if (spawner == null) continue;
                taken.Add(spot);
                placed.Add(spawner);
            }
        }
        return placed;
    }

    private static Vector3 Centre(List<CapturePoint> points)
    {
        var sum = Vector3.Zero;
        foreach (var p in points) sum += p.Transform.Position;
        return sum / points.Count;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>Candidate spots on rings around the base, the ones behind and beside it first.</summary>
    private static IEnumerable<Vector3> Candidates(Vector3 home, Vector3 facing, float searchRadius)
    {
        var right = new Vector3(facing.Z, 0f, -facing.X);
        for (float r = MIN_SEARCH_RADIUS; r <= searchRadius; r += SEARCH_RING_STEP)
        {
            var ring = new List<(Vector3 Point, float Ahead)>();
            for (float a = 0f; a < 360f; a += SEARCH_ANGLE_STEP)
            {
                float rad = a * Mathx.Deg2Rad;
                var offset = facing * MathF.Cos(rad) * r + right * MathF.Sin(rad) * r;
                ring.Add((home + offset, MathF.Cos(rad)));
            }
            foreach (var c in ring.OrderBy(c => c.Ahead)) yield return c.Point;
        }
    }

    /// <summary>The level's vehicle mesh; null before its navigation is there.</summary>
    private static NavMeshGraph? VehicleMesh() => NavWorld.Current.GetGraph(CoverPlacer.VEHICLE_GRAPH) as NavMeshGraph;

    private static Spot? FindLandSpot(Vector3 home, Vector3 facing, Vector2 size, bool rotor, CapturePoint[] points, List<Spot> taken,
        HeightFieldCollider? terrain, bool hasWater, NavMeshGraph? mesh, float edgeMargin, float searchRadius)
    {
        float radius = size.Length() + SPOT_MARGIN;
        var right = new Vector3(facing.Z, 0f, -facing.X);
        var rotation = Mathx.LookRotation(facing, Vector3.UnitY);
        foreach (var candidate in Candidates(home, facing, searchRadius))
        {
            if (!LevelBounds.IsWellInside(candidate, edgeMargin) || !Clear(candidate, radius, points, taken)) continue;
            if (!GroundHeight(candidate, terrain, out float centre)) continue;
            float low = centre, high = centre;
            // The mesh is where a vehicle's centre can go: it already keeps the body's width from walls.
            if (!OnVehicleMesh(candidate with { Y = centre }, mesh)) continue;
            bool ground = true;
            foreach (var corner in Corners(candidate, facing, right, size + new Vector2(SPOT_MARGIN, SPOT_MARGIN)))
            {
                if (!GroundHeight(corner, terrain, out float h)) { ground = false; break; }
                low = MathF.Min(low, h);
                high = MathF.Max(high, h);
            }
            if (!ground || high - low > MAX_HEIGHT_SPREAD) continue;
            if (hasWater && low < WaterLevel.height + 0.5f) continue;
            var box = new Vector3(size.X + SPOT_MARGIN, 1.5f, size.Y + SPOT_MARGIN);
            var boxCentre = new Vector3(candidate.X, high + 0.3f + box.Y, candidate.Z);
            if (Physics.CheckBox(boxCentre, box, rotation, LEVEL_MASK, QueryTriggers.Ignore)) continue;
            if (rotor && !RotorHasRoom(candidate, high)) continue;
            return new Spot(new Vector3(candidate.X, centre, candidate.Z), rotor ? MathF.Max(radius, ROTOR_ROOM) : radius);
        }
        return null;
    }

    private static Spot? FindWaterSpot(Vector3 home, Vector2 size, List<Spot> taken, HeightFieldCollider? terrain)
    {
        float radius = size.Length() + SPOT_MARGIN;
        float surface = WaterLevel.height;
        Spot? best = null;
        float bestDistance = float.PositiveInfinity;
        for (float r = MIN_SEARCH_RADIUS; r <= MAX_BOAT_DISTANCE; r += SEARCH_RING_STEP * 2f)
        {
            for (float a = 0f; a < 360f; a += SEARCH_ANGLE_STEP)
            {
                float rad = a * Mathx.Deg2Rad;
                var candidate = home + new Vector3(MathF.Sin(rad), 0f, MathF.Cos(rad)) * r;
                if (!Clear(candidate, radius, Array.Empty<CapturePoint>(), taken)) continue;
                bool deep = true;
                foreach (var probe in Corners(candidate, Vector3.UnitZ, Vector3.UnitX, size + new Vector2(SPOT_MARGIN, SPOT_MARGIN)).Append(candidate))
                {
                    // Open sea with no ground under it lies past the level's edge, in its kill zone.
                    if (!LevelBounds.IsWellInside(probe, EDGE_MARGIN) || !GroundHeight(probe, terrain, out float h) || surface - h < MIN_BOAT_DEPTH)
                    {
                        deep = false;
                        break;
                    }
                }
                if (!deep) continue;
                var flat = Flat(candidate - home).Length();
                if (flat < bestDistance)
                {
                    bestDistance = flat;
                    best = new Spot(new Vector3(candidate.X, surface, candidate.Z), radius);
                }
            }
            if (best != null) return best;
        }
        return best;
    }

    /// <summary>On the vehicle mesh where the level has one, and inside the bounds by the margin in any case.</summary>
    private static bool OnVehicleMesh(Vector3 point, NavMeshGraph? mesh) =>
        LevelBounds.IsWellInside(point, EDGE_MARGIN) && (mesh == null || mesh.TriangleAt(point) != null);

    /// <summary>Nothing of the level (no box, no rise of the ground) within the rotor's sweep.</summary>
    private static bool RotorHasRoom(Vector3 candidate, float high)
    {
        float bottom = high + ROTOR_ROOM_BOTTOM;
        float top = high + ROTOR_ROOM_TOP;
        var half = new Vector3(ROTOR_ROOM, (top - bottom) / 2f, ROTOR_ROOM);
        var centre = new Vector3(candidate.X, (top + bottom) / 2f, candidate.Z);
        return !Physics.CheckBox(centre, half, Quaternion.Identity, LEVEL_MASK, QueryTriggers.Ignore);
    }

    private static bool Clear(Vector3 candidate, float radius, CapturePoint[] points, List<Spot> taken)
    {
        foreach (var p in points)
        {
            if (Flat(p.Transform.Position - candidate).Length() < POINT_CLEARANCE + radius) return false;
        }
        foreach (var s in taken)
        {
            if (Flat(s.Position - candidate).Length() < s.Radius + radius) return false;
        }
        return true;
    }

    private static IEnumerable<Vector3> Corners(Vector3 centre, Vector3 forward, Vector3 right, Vector2 half)
    {
        yield return centre + forward * half.Y + right * half.X;
        yield return centre + forward * half.Y - right * half.X;
        yield return centre - forward * half.Y + right * half.X;
        yield return centre - forward * half.Y - right * half.X;
    }

    /// <summary>The terrain's height under a point (the floor's, on a level without terrain); false off the ground.</summary>
    private static bool GroundHeight(Vector3 point, HeightFieldCollider? terrain, out float height)
    {
        var origin = new Vector3(point.X, PROBE_HEIGHT, point.Z);
        var ray = new Ray(origin, -Vector3.UnitY);
        RayHit hit;
        bool found = terrain != null
            ? terrain.Raycast(ray, out hit, PROBE_HEIGHT * 2f)
            : Physics.Raycast(origin, -Vector3.UnitY, out hit, PROBE_HEIGHT * 2f, LEVEL_MASK, QueryTriggers.Ignore);
        height = found ? hit.Point.Y : 0f;
        return found;
    }
}
