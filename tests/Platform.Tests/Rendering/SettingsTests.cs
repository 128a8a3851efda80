/*
 * Covers the static settings for quality, rendering, screen and sound, along with terrain detail:
 * which values are clamped, which are refused with a log entry, and what a new Host resets.
 * Because the settings are static, a value set in one test would outlive it if creating a Host did
 * not restore the defaults. The LogCapture next to the host lets tests count the errors and
 * warnings that refusals leave behind.
 */
namespace Platform.Tests.Rendering;

public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// Not readonly, because one test replaces the host midway; Dispose then ends whichever host is
    /// current.
    /// </summary>
    private Host host = new();
    private readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Six levels exist at the start, 0 to 5, so 5 and 6 lie on either side of the upper limit.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(3, true)]
    [InlineData(5, true)]
    [InlineData(6, false)]
    [InlineData(-1, false)]
    public void AQualityLevelOutsideTheListIsRefused(int level, bool accepted)
    {
        LogGuard.Expect("does not exist; there are");
        // Starting from 1, a value missing from the rows, shows both that an accepted level takes
        // effect and that a refused one leaves the old level alone.
        QualitySettings.SetLevel(1);
        Assert.Equal(accepted, QualitySettings.SetLevel(level));
        Assert.Equal(accepted ? level : 1, QualitySettings.Level);
        Assert.Equal(accepted ? 0 : 1, log.Texts(LogLevel.Error).Count());
    }

    [Theory]
    [InlineData(2, 2)]
    [InlineData(7, 4)]
    [InlineData(-3, 0)]
    public void VerticalSyncIsKeptWithinZeroToFour(int set, int expected)
    {
        QualitySettings.VSyncCount = set;
        Assert.Equal(expected, QualitySettings.VSyncCount);
    }

    [Fact]
    public void EachHostStartsWithFreshSettings()
    {
        QualitySettings.SetLevel(4);
        QualitySettings.TargetFrameRate = 30;
        RenderSettings.Fog = true;
        RenderSettings.FogColor = Color.Red;
        Screen.SetResolution(800, 600);
        AudioListener.Volume = 0.3f;

        // The first host is gone before its successor is created, so the values checked below come
        // from the new host's start.
        host.Dispose();
        host = new Host();

        Assert.Equal(0, QualitySettings.Level);
        Assert.Equal(-1, QualitySettings.TargetFrameRate);
        Assert.False(RenderSettings.Fog);
        Assert.NotEqual(Color.Red, RenderSettings.FogColor);
        Assert.Equal(Screen.DefaultWidth, Screen.Width);
        Assert.Equal(1f, AudioListener.Volume);
    }

    [Fact]
    public void ReplacingThePresetNamesKeepsAValidLevel()
    {
        QualitySettings.SetLevel(5);
        // Level 5 no longer exists among two names, so it falls back to the last index, 1.
        QualitySettings.SetNames("Low", "High");
        Assert.Equal(1, QualitySettings.Level);
        Assert.Equal("High", QualitySettings.LevelName);
    }

    /// <summary>
    /// Linear fog is distance over range: 50 / 200 = 0.25, held at 1 beyond the end. The
    /// exponential modes give 1 - e^-x with x = 0.01 * 100 = 1; squaring 1 changes nothing, so both
    /// rows expect 0.632.
    /// </summary>
    [Theory]
    [InlineData(FogMode.Linear, 50f, 0.25f)]
    [InlineData(FogMode.Linear, 500f, 1f)]
    [InlineData(FogMode.Exponential, 100f, 0.6321206f)]
    [InlineData(FogMode.ExponentialSquared, 100f, 0.6321206f)]
    public void FogThickensWithDistanceByItsMode(FogMode mode, float distance, float expected)
    {
        RenderSettings.Fog = true;
        RenderSettings.FogMode = mode;
        RenderSettings.FogStartDistance = 0f;
        RenderSettings.FogEndDistance = 200f;
        RenderSettings.FogDensity = 0.01f;
        Assert.Equal(expected, RenderSettings.FogAmountAt(distance), 4);
        RenderSettings.Fog = false;
        Assert.Equal(0f, RenderSettings.FogAmountAt(distance));
    }

    [Fact]
    public void BadScreenValuesAreRefusedWithAWarning()
    {
        // One bad side refuses the whole call, so the valid height is dropped too. With the
        // negative Dpi that makes two warnings.
        Screen.SetResolution(0, 100);
        Screen.Dpi = -5f;
        Assert.Equal(Screen.DefaultWidth, Screen.Width);
        Assert.Equal(Screen.DefaultDpi, Screen.Dpi);
        Assert.Equal(2, log.Texts(LogLevel.Warning).Count());
    }

    [Fact]
    public void TerrainDetailSettingsStayInRange()
    {
        var terrain = new SceneObject("terrain").AddComponent<Terrain>();
        // Density is held to at most 1 and distance to at least 0.
        terrain.DetailObjectDensity = 1.5f;
        terrain.DetailObjectDistance = -2f;
        Assert.Equal(1f, terrain.DetailObjectDensity);
        Assert.Equal(0f, terrain.DetailObjectDistance);
        Assert.Same(terrain, Terrain.ActiveTerrain);
        // Disabling the component also takes it out of ActiveTerrain.
        terrain.Enabled = false;
        Assert.Null(Terrain.ActiveTerrain);
    }
}
