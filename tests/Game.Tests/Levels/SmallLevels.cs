namespace Game.Tests.Levels;

/// <summary>Small grounds built with the level kit, quick to bake.</summary>
internal static class SmallLevels
{
    public const string NAME = "Small Level";

    /// <summary>Fine enough for a knoll whose sides are steep but still walkable.</summary>
    public const float SPACING = 1f;

    /// <summary>A 60 m ground with a low wall and a tall wall, and (when asked) a steep mound; navigation last.</summary>
    public static LevelBuilder WallsAndMound(bool mound = true, float lowWallZ = 0f, string name = NAME)
    {
        var b = new LevelBuilder();
        b.Terrain(new LevelTerrain(60f, SPACING, (x, z) => mound ? Mound(x, z) : 0f), new Color(0.4f, 0.5f, 0.3f));
        b.Wall("Low Wall", new Vector2(-10f, lowWallZ), new Vector2(10f, lowWallZ), 1.1f, LevelBuilder.SandbagColor);
        b.Wall("Tall Wall", new Vector2(-12f, 16f), new Vector2(-12f, 26f), 2.5f, LevelBuilder.WallColor);
        b.Navigation(name);
        return b;
    }

    /// <summary>
    /// A knoll 1.3 m high in the south-east, a square plateau with sides rising 0.8 m per metre
    /// (39 degrees): walkable, but steep enough to crouch behind.
    /// </summary>
    public static float Mound(float x, float z)
    {
        float d = MathF.Max(MathF.Abs(x - 16f), MathF.Abs(z + 16f));
        return Math.Clamp(1.3f - (d - 4f) * 0.8f, 0f, 1.3f);
    }
}
