/*
 * Checks how a quality level is chosen from the device's memory, stored, and passed on to frame
 * pacing and terrain vegetation. The level lives in static members of QualityLevelSettings,
 * imported here so that level, levelInt and ApplyQualitySettings appear unqualified. Applying a
 * level also reaches the terrain through DetailObjectQuality.instance, which multiplies the
 * authored maxima by the level's factors. Every test needs a live Host first, because a new one
 * begins again at Low with no terrain known.
 */
using static Game.Battle.QualityLevelSettings;

namespace Game.Tests.Battle.Quality;

public sealed class QualityLevelTests
{
    private const float AuthoredDensity = 0.8f;
    private const float AuthoredDistance = 100f;

    /// <summary>A terrain as a level authors it, with the vegetation quality component on it.</summary>
    private static (Terrain Terrain, DetailObjectQuality Quality) BuildTerrain()
    {
        // The terrain is built as a template and then instantiated, so the quality component wakes
        // on the copy with the authored values already set and can take them as its maxima.
        var obj = Templates.Build(() =>
        {
            var t = new SceneObject("Terrain");
            var terrain = t.AddComponent<Terrain>();
            terrain.DetailObjectDensity = AuthoredDensity;
            terrain.DetailObjectDistance = AuthoredDistance;
            t.AddComponent<DetailObjectQuality>();
            return t;
        });
        var copy = World.Instantiate(obj);
        return (copy.GetComponent<Terrain>()!, copy.GetComponent<DetailObjectQuality>()!);
    }

    /// <summary>Pacing unlike the game's, so that applying a level visibly fixes it.</summary>
    private static void UnsettlePacing()
    {
        // All three values differ from those AssertGamePacing expects, so a level that left the
        // pacing alone would be caught.
        Clock.FixedDeltaTime = 0.02f;
        QualitySettings.VSyncCount = 0;
        QualitySettings.TargetFrameRate = 60;
    }

    private static void AssertGamePacing()
    {
        Assert.Equal(30, QualitySettings.TargetFrameRate);
        Assert.Equal(2, QualitySettings.VSyncCount);
        Assert.Equal(1f / 30f, Clock.FixedDeltaTime, 6);
    }

    /// <summary>
    /// The pairs 2050/2051 and 4100/4101 sit on either side of the two limits: up to 2050 MB is
    /// Low, up to 4100 is Normal, and anything above is Ultimate.
    /// </summary>
    [Theory]
    [InlineData(512, Level.Low, 0, 0f, 0f)]
    [InlineData(2050, Level.Low, 0, 0f, 0f)]
    [InlineData(2051, Level.Normal, 1, 0.2f, 0.2f)]
    [InlineData(4100, Level.Normal, 1, 0.2f, 0.2f)]
    [InlineData(4101, Level.Ultimate, 3, 0.5f, 0.4f)]
    [InlineData(12288, Level.Ultimate, 3, 0.5f, 0.4f)]
    public void MemorySizeChoosesTheLevelAndItsSettings(int memoryMB, Level expected, int preset, float density, float distance)
    {
        using var host = new Host();
        var (terrain, quality) = BuildTerrain();
        // Set after the terrain exists, so the terrain has to follow a change of level and not
        // just pick one up on creation.
        Device.MemoryMB = memoryMB;
        UnsettlePacing();

        CheckAutoQualitySettings();

        Assert.Equal(expected, level);
        Assert.Equal((int)expected, levelInt);
        Assert.Equal(preset, QualitySettings.Level);
        AssertGamePacing();
        Assert.Equal(density, quality.vegetationDensity);
        Assert.Equal(distance, quality.vegetationDistance);
        // At Normal this is 0.2 × 0.8 = 0.16 for density and 0.2 × 100 = 20 for distance; at
        // Ultimate 0.4 and 40.
        Assert.Equal(density * AuthoredDensity, terrain.DetailObjectDensity, 5);
        Assert.Equal(distance * AuthoredDistance, terrain.DetailObjectDistance, 4);
        Assert.Equal(density >= 0.01f, terrain.DrawTreesAndFoliage);
        Assert.True(terrain.DrawInstanced);
    }

    [Theory]
    [InlineData(LevelLowInt, 0, true)]
    [InlineData(LevelNormalInt, 1, false)]
    [InlineData(LevelUltimateInt, 3, false)]
    [InlineData((int)Level.EditorOnly, 4, false)]
    [InlineData(3, 2, false)]
    [InlineData(-1, 2, false)]
    public void EveryLevelStoresItselfAndFixesThirtyFramesPerSecond(int value, int preset, bool low)
    {
        using var host = new Host();
        // None of the real levels in the table selects preset 2, so finding it afterwards means
        // that the preset was not touched.
        QualitySettings.SetLevel(2);
        UnsettlePacing();

        ApplyQualitySettings(value);

        // A number that is no level leaves the engine preset as it was.
        Assert.Equal(preset, QualitySettings.Level);
        Assert.Equal(value, levelInt);
        // An undefined number is kept as it is in the enum too, so code that switches on level
        // must be ready for values without a name.
        Assert.Equal(value, (int)level);
        // Only the Low value counts as low; unknown numbers, even -1, are treated as not low.
        Assert.Equal(low, IsLowLevel());
        Assert.Equal(!low, IsNotLowLevel());
        AssertGamePacing();
    }

    [Theory]
    [InlineData((int)Level.EditorOnly)]
    [InlineData(3)]
    public void LevelsOutsideTheTableKeepTheVegetationFactors(int value)
    {
        using var host = new Host();
        var (terrain, quality) = BuildTerrain();
        // Factors that appear in no level's settings, so any overwriting would show.
        quality.vegetationDensity = 0.7f;
        quality.vegetationDistance = 0.9f;

        ApplyQualitySettings(value);

        Assert.Equal(0.7f, quality.vegetationDensity);
        Assert.Equal(0.9f, quality.vegetationDistance);
        // The factors are kept, yet the terrain still receives them: 0.7 × 0.8 = 0.56.
        Assert.Equal(0.7f * AuthoredDensity, terrain.DetailObjectDensity, 5);
        Assert.Equal(0.9f * AuthoredDistance, terrain.DetailObjectDistance, 4);
    }

    [Fact]
    public void TheTerrainTakesTheLevelInForceWhenItIsCreatedAndKeepsItsAuthoredMaxima()
    {
        using var host = new Host();
        // Applied before any terrain exists, so the component has to fetch the level by itself
        // when it is created.
        ApplyQualitySettings(Level.Ultimate);

        var (terrain, quality) = BuildTerrain();
        Assert.Same(quality, DetailObjectQuality.instance);
        Assert.Equal(AuthoredDensity, quality.maxDensity);
        Assert.Equal(AuthoredDistance, quality.maxDistance);
        Assert.Equal(0.5f * AuthoredDensity, terrain.DetailObjectDensity, 5);

        // Re-applying goes from the authored maxima, not from what the last level left.
        ApplyQualitySettings(Level.Normal);
        // If factors were multiplied onto the last result, 0.4 would shrink to 0.4 × 0.2 × 0.5 =
        // 0.04 instead of returning to 0.4.
        ApplyQualitySettings(Level.Ultimate);
        Assert.Equal(0.5f * AuthoredDensity, terrain.DetailObjectDensity, 5);
        Assert.Equal(0.4f * AuthoredDistance, terrain.DetailObjectDistance, 4);
    }

    /// <summary>
    /// The factor is limited to 0 to 1, so 3 gives the full authored density. Foliage shows from
    /// exactly 0.01 upwards; at 0.005 it is hidden, but the small density is still written.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, false, 0f)]
    [InlineData(0.005f, false, 0.005f)]
    [InlineData(0.01f, true, 0.01f)]
    [InlineData(3f, true, 1f)]
    public void ApplyQualityClampsTheDensityAndHidesFoliageBelowOnePercent(float factor, bool foliage, float clamped)
    {
        using var host = new Host();
        var (terrain, quality) = BuildTerrain();
        quality.vegetationDensity = factor;

        quality.ApplyQuality();

        Assert.Equal(foliage, terrain.DrawTreesAndFoliage);
        Assert.Equal(clamped * AuthoredDensity, terrain.DetailObjectDensity, 5);
    }

    [Fact]
    public void ApplyingWithoutATerrainOrWithATerrainlessComponentChangesOnlyTheLevel()
    {
        using var host = new Host();
        using var log = new LogCapture();
        ApplyQualitySettings(Level.Normal);
        Assert.Null(DetailObjectQuality.instance);

        // A component without a terrain must survive both routes, the level change and the direct
        // call, with a warning and no error.
        var bare = new SceneObject("No terrain").AddComponent<DetailObjectQuality>();
        ApplyQualitySettings(Level.Ultimate);
        bare.ApplyQuality();

        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("has no terrain"));
        Assert.Empty(log.Errors);
        Assert.Equal(Level.Ultimate, level);
    }

    [Fact]
    public void ANewProcessStartsAtLowAndForgetsTheTerrain()
    {
        // The block disposes the first host before the second is created, so what is checked below
        // is static state that could have been carried over.
        using (var first = new Host())
        {
            BuildTerrain();
            ApplyQualitySettings(Level.Ultimate);
        }
        using var second = new Host();
        Assert.Equal(Level.Low, level);
        Assert.True(IsLowLevel());
        Assert.Null(DetailObjectQuality.instance);
    }
}
