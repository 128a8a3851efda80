namespace Game.Content;

// What keeps soldiers and vehicles on a level: its bounds, a kill zone standing round them from
// the catch floor up to their top, and a solid catch floor under the kill zone.
public sealed partial class LevelBuilder
{
    public const string KILL_ZONE_NAME = "Kill Zone";
    public const string CATCH_FLOOR_NAME = "Catch Floor";

    /// <summary>Kill zones lie where the ground probe and the cover probes do not look; shots look through them.</summary>
    public const int KILL_ZONE_LAYER = Physics.IgnoreQueriesLayer;

    /// <summary>How far the bounds' floor lies below the lowest ground (or water).</summary>
    public const float BOUNDS_BELOW_GROUND = 20f;

    /// <summary>How far the bounds' top lies above the highest ground.</summary>
    public const float BOUNDS_ABOVE_GROUND = 200f;

    /// <summary>
    /// How far the kill zone reaches out from the level's edge: deep enough that nothing crosses it
    /// between two physics steps (300 m/s at 30 steps a second), no deeper, since every step each
    /// zone looks for what entered it over its whole area.
    /// </summary>
    public const float KILL_ZONE_REACH = 10f;

    /// <summary>How far the catch floor reaches out from the level's edge: past the kill zone, so that a flung body lands inside it.</summary>
    public const float CATCH_FLOOR_REACH = 200f;

    /// <summary>Thick enough that nothing falling from the level passes through it in one physics step.</summary>
    public const float CATCH_FLOOR_THICKNESS = 20f;

    /// <summary>
    /// The playable box over the ground, from <see cref="BOUNDS_BELOW_GROUND"/> under its lowest
    /// ground or water to <see cref="BOUNDS_ABOVE_GROUND"/> over its highest ground, and round it
    /// the level's edge: a kill zone on every side, reaching from the catch floor to the bounds' top,
    /// and the catch floor, whose top is the bounds' floor. A soldier who crosses the edge dies in
    /// the kill zone, and so does a vehicle; what falls (bodies, wrecks) comes to rest on the floor.
    /// </summary>
    public LevelBounds EnclosedBounds()
    {
        var terrain = LevelTerrain ?? throw new InvalidOperationException("Lay the ground or a terrain before the bounds.");
        float water = float.IsFinite(WaterHeight) ? WaterHeight : terrain.MinHeight;
        float low = MathF.Min(terrain.MinHeight, water) - BOUNDS_BELOW_GROUND;
        float high = terrain.MaxHeight + BOUNDS_ABOVE_GROUND;
        var bounds = Bounds(new Vector3(0f, (low + high) / 2f, 0f), new Vector3(terrain.Size, high - low, terrain.Size));

        float half = terrain.Size / 2f, reach = KILL_ZONE_REACH;
        float bottom = low - CATCH_FLOOR_THICKNESS, height = high - bottom, middle = (high + bottom) / 2f;
        // East and west run the full length, corners included; north and south fit between them.
        KillZone("East", new Vector3(half + reach / 2f, middle, 0f), new Vector3(reach, height, terrain.Size + 2f * reach));
        KillZone("West", new Vector3(-half - reach / 2f, middle, 0f), new Vector3(reach, height, terrain.Size + 2f * reach));
        KillZone("North", new Vector3(0f, middle, half + reach / 2f), new Vector3(terrain.Size, height, reach));
        KillZone("South", new Vector3(0f, middle, -half - reach / 2f), new Vector3(terrain.Size, height, reach));

        var floor = new SceneObject(CATCH_FLOOR_NAME) { Layer = LEVEL_LAYER };
        floor.Transform.Position = new Vector3(0f, low - CATCH_FLOOR_THICKNESS / 2f, 0f);
        float width = terrain.Size + 2f * CATCH_FLOOR_REACH;
        floor.AddComponent<BoxCollider>().Size = new Vector3(width, CATCH_FLOOR_THICKNESS, width);
        return bounds;
    }

    private static void KillZone(string side, Vector3 centre, Vector3 size)
    {
        var zone = new SceneObject(KILL_ZONE_NAME + " " + side) { Layer = KILL_ZONE_LAYER };
        zone.Transform.Position = centre;
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        zone.AddComponent<MeshRenderer>();
        zone.AddComponent<Death>();
    }
}
