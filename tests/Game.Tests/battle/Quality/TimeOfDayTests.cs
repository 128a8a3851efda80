/*
 * Tests how TimeOfDay records a scene's look and switches between day, night and night vision.
 * BuildLevel writes a look into the global RenderSettings, adds lights, probes and a TimeOfDay,
 * then steps the host once so that the component has recorded and applied its look before a test
 * touches it. The tests then call ApplyNight, ApplyNightvision and ResetAtmosphere and read the
 * result back from RenderSettings, the sky material, the lights and the probe sizes. The last test
 * follows ReflectionProber, which drives the same looks over several frames.
 */
namespace Game.Tests.Battle.Quality;

public sealed class TimeOfDayTests
{
    private static readonly Color StartTint = new(0.5f, 0.5f, 0.6f);
    private const float StartExposure = 1.3f;

    private sealed class Level
    {
        public required TimeOfDay Time;
        public required SceneObject Day;
        public required SceneObject Night;
        public required Material Sky;
        public required Light Sun;
        public required Light Lamp;
        public required ReflectionProber Prober;
    }

    /// <summary>A level's look: day and night parts, a sky, two lights and the two probes.</summary>
    private static Level BuildLevel(Host host, Color sky, Color equator, Color ground, Color fog, float fogDensity)
    {
        // The ambient colours, fog, sky and lights must be in place before TimeOfDay is added and
        // stepped below, because the day look is a record of what the scene holds at that point.
        RenderSettings.AmbientSkyColor = sky;
        RenderSettings.AmbientEquatorColor = equator;
        RenderSettings.AmbientGroundColor = ground;
        RenderSettings.FogColor = fog;
        RenderSettings.FogDensity = fogDensity;
        var material = new Material("Skybox/Procedural", "Sky");
        material.SetColor(TimeOfDay.SkyTintProperty, StartTint);
        material.SetFloat(TimeOfDay.ExposureProperty, StartExposure);
        RenderSettings.Skybox = material;

        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Intensity = 1.2f;
        var lamp = new SceneObject("Lamp").AddComponent<Light>();
        lamp.Intensity = 0.5f;

        var probes = new SceneObject("Probes");
        var prober = probes.AddComponent<ReflectionProber>();
        prober.normalProbe = new SceneObject("Normal probe").AddComponent<ReflectionProbe>();
        prober.nightVisionProbe = new SceneObject("Night vision probe").AddComponent<ReflectionProbe>();
        prober.Reset();

        var root = new SceneObject("Time of day");
        // The two parts are never handed to the component; they carry the names in DayChild and
        // NightChild and hang under its object before it is added.
        var day = new SceneObject(TimeOfDay.DayChild);
        day.Transform.SetParent(root.Transform, false);
        var night = new SceneObject(TimeOfDay.NightChild);
        night.Transform.SetParent(root.Transform, false);
        var time = root.AddComponent<TimeOfDay>();
        host.Step();
        return new Level { Time = time, Day = day, Night = night, Sky = material, Sun = sun, Lamp = lamp, Prober = prober };
    }

    private static Level BuildDayLevel(Host host) => BuildLevel(host,
        new Color(0.4f, 0.5f, 0.6f), new Color(0.3f, 0.3f, 0.3f), new Color(0.2f, 0.15f, 0.1f),
        new Color(0.7f, 0.75f, 0.8f), 0.004f);

    /// <summary>
    /// Compares to four decimals, since blending and scaling leave small rounding differences in
    /// the float channels.
    /// </summary>
    private static void AssertColor(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 4);
        Assert.Equal(expected.G, actual.G, 4);
        Assert.Equal(expected.B, actual.B, 4);
        Assert.Equal(expected.A, actual.A, 4);
    }

    [Fact]
    public void TheDayLookRecordsTheSceneAsItIsAndShowsTheDayParts()
    {
        using var host = new Host();
        var level = BuildDayLevel(host);

        Assert.Same(level.Time, TimeOfDay.instance);
        Assert.True(level.Day.ActiveSelf);
        Assert.False(level.Night.ActiveSelf);
        var a = level.Time.atmosphere!;
        AssertColor(new Color(0.4f, 0.5f, 0.6f), a.sky);
        AssertColor(new Color(0.7f, 0.75f, 0.8f), a.fog);
        Assert.Equal(0.004f, a.fogDensity);
        Assert.Same(level.Sky, a.skyboxMaterial);
        Assert.Equal(new[] { level.Sun, level.Lamp }, level.Time.lights);
        Assert.Equal(1.2f, level.Time.lightIntensity[level.Sun]);
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void TheMatchsNightSettingChoosesTheLookBeforeTheFirstFrame(bool withSettings, bool nightMode, bool night)
    {
        using var host = new Host();
        // The manager has to exist with its nightMode set before the level is built, because
        // BuildLevel's own step already settles the look. Without a manager the day look is used.
        if (withSettings) new SceneObject("Managers").AddComponent<GameManager>().nightMode = nightMode;

        var level = BuildDayLevel(host);

        Assert.Equal(!night, level.Day.ActiveSelf);
        Assert.Equal(night, level.Night.ActiveSelf);
        // The night look is an object the component already owns, so identity is checked; the day
        // look is recorded from the scene, so its values are compared instead.
        if (night) Assert.Same(level.Time.nightAtmosphere, level.Time.atmosphere);
        else AssertColor(new Color(0.4f, 0.5f, 0.6f), level.Time.atmosphere!.sky);
        AssertColor(level.Time.atmosphere!.sky, RenderSettings.AmbientSkyColor);
    }

    [Fact]
    public void TheNightLookSwapsThePartsAndSetsAmbientAndFogButNotTheSky()
    {
        using var host = new Host();
        var level = BuildDayLevel(host);
        // Taken before the call, so the later identity check shows that ApplyNight puts this very
        // object in place and not a new one.
        var night = level.Time.nightAtmosphere;

        level.Time.ApplyNight();

        Assert.False(level.Day.ActiveSelf);
        Assert.True(level.Night.ActiveSelf);
        Assert.Same(night, level.Time.atmosphere);
        AssertColor(night.sky, RenderSettings.AmbientSkyColor);
        AssertColor(night.equator, RenderSettings.AmbientEquatorColor);
        AssertColor(night.ground, RenderSettings.AmbientGroundColor);
        AssertColor(night.fog, RenderSettings.FogColor);
        Assert.Equal(night.fogDensity, RenderSettings.FogDensity);
        Assert.Same(level.Sky, RenderSettings.Skybox);
        AssertColor(StartTint, level.Sky.GetColor(TimeOfDay.SkyTintProperty));
    }

    /// <summary>
    /// The rows cover an ordinary look, black, white and unequal channels. Black and white show
    /// that the result is not clamped: a white sky blends to (0.3, 1, 0.3) and is then scaled to
    /// (0.63, 2.1, 0.63).
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0.5f, 0.6f, 0.7f, 0.75f, 0.8f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f)]
    [InlineData(0.1f, 0.9f, 0.3f, 0.2f, 0.4f, 0.6f)]
    public void NightVisionBlendsTowardsGreenBrightensAmbientButNotFogAndBoostsLights(float r, float g, float b, float fr, float fg, float fb)
    {
        using var host = new Host();
        var sky = new Color(r, g, b);
        var fog = new Color(fr, fg, fb);
        // Equator and ground are fractions of the sky colour, so mixing up the three ambient
        // colours would fail on every row but the black one.
        var level = BuildLevel(host, sky, sky * 0.5f, sky * 0.25f, fog, 0.01f);

        level.Time.ApplyNightvision();

        // Keeps 30% of the colour and takes 70% green: (0.4, 0.5, 0.6) becomes (0.12, 0.85, 0.18).
        // Ambient colours are then multiplied by 2.1, while fog and sky tint stay at the plain
        // blend.
        static Color Blend(Color c) => Color.Lerp(c, Color.Green, 0.7f);
        AssertColor(Blend(sky) * 2.1f, RenderSettings.AmbientSkyColor);
        AssertColor(Blend(sky * 0.5f) * 2.1f, RenderSettings.AmbientEquatorColor);
        AssertColor(Blend(sky * 0.25f) * 2.1f, RenderSettings.AmbientGroundColor);
        AssertColor(Blend(fog), RenderSettings.FogColor);
        Assert.Equal(0.01f, RenderSettings.FogDensity);
        AssertColor(Blend(StartTint), level.Sky.GetColor(TimeOfDay.SkyTintProperty));
        Assert.Equal(StartExposure + 1.1f, level.Sky.GetFloat(TimeOfDay.ExposureProperty), 5);
        // Each light gets four times its recorded intensity plus 0.4, so the sun goes from 1.2 to
        // 5.2 and the lamp from 0.5 to 2.4.
        Assert.Equal(1.2f * 4f + 0.4f, level.Sun.Intensity, 5);
        Assert.Equal(0.5f * 4f + 0.4f, level.Lamp.Intensity, 5);
        // The probes are swapped by size: the one out of use shrinks to zero and the one in use
        // gets enabledBounds.
        Assert.Equal(Vector3.Zero, level.Prober.normalProbe!.Size);
        Assert.Equal(level.Prober.enabledBounds, level.Prober.nightVisionProbe!.Size);
    }

    [Fact]
    public void GogglesOffRestoreAmbientFogLightsAndProbesButTheSkyKeepsTheBlend()
    {
        using var host = new Host();
        var level = BuildDayLevel(host);

        level.Time.ApplyNightvision();
        level.Time.ResetAtmosphere();

        AssertColor(new Color(0.4f, 0.5f, 0.6f), RenderSettings.AmbientSkyColor);
        AssertColor(new Color(0.3f, 0.3f, 0.3f), RenderSettings.AmbientEquatorColor);
        AssertColor(new Color(0.7f, 0.75f, 0.8f), RenderSettings.FogColor);
        Assert.Equal(1.2f, level.Sun.Intensity);
        Assert.Equal(0.5f, level.Lamp.Intensity);
        Assert.Equal(level.Prober.enabledBounds, level.Prober.normalProbe!.Size);
        Assert.Equal(Vector3.Zero, level.Prober.nightVisionProbe!.Size);
        // The recorded look refers to the sky material itself and holds no earlier tint or
        // exposure, so the reset leaves the tint at (0.15, 0.85, 0.18) and the exposure at 2.4.
        AssertColor(Color.Lerp(StartTint, Color.Green, 0.7f), level.Sky.GetColor(TimeOfDay.SkyTintProperty));
        Assert.Equal(StartExposure + 1.1f, level.Sky.GetFloat(TimeOfDay.ExposureProperty), 5);
    }

    [Fact]
    public void WithTheDayLookEachGogglesOnBuildsOnTheSkyLeftByTheLast()
    {
        using var host = new Host();
        var level = BuildDayLevel(host);

        level.Time.ApplyNightvision();
        var firstTint = level.Sky.GetColor(TimeOfDay.SkyTintProperty);
        level.Time.ResetAtmosphere();
        // The second blend starts from the tint the first one left: green goes from 0.5 to 0.85
        // and then to 0.955, and exposure from 1.3 to 2.4 and then to 3.5.
        level.Time.ApplyNightvision();

        // The day look's sky material is the scene's sky itself.
        var tint = level.Sky.GetColor(TimeOfDay.SkyTintProperty);
        AssertColor(Color.Lerp(firstTint, Color.Green, 0.7f), tint);
        Assert.True(tint.G > firstTint.G);
        Assert.Equal(StartExposure + 2.2f, level.Sky.GetFloat(TimeOfDay.ExposureProperty), 5);
        // Ambient light does not drift: it always blends from the recorded look.
        AssertColor(Color.Lerp(new Color(0.4f, 0.5f, 0.6f), Color.Green, 0.7f) * 2.1f, RenderSettings.AmbientSkyColor);
    }

    [Fact]
    public void ALevelWithoutSkyProbesOrLightsSurvivesTheGoggles()
    {
        using var host = new Host();
        using var log = new LogCapture();
        RenderSettings.Skybox = null;
        var time = new SceneObject("Time of day").AddComponent<TimeOfDay>();
        // This first round runs before any step, so it covers goggles used before the component
        // has had a frame; the second round below runs after one.
        time.ApplyNightvision();
        time.ResetAtmosphere();
        host.Step();
        var light = new SceneObject("Late light").AddComponent<Light>();
        time.ApplyNightvision();
        time.ResetAtmosphere();

        Assert.Empty(log.Errors);
        // Only the lights that were there when the look was set are boosted.
        Assert.Equal(1f, light.Intensity);
    }

    [Fact]
    public void ALightDestroyedAfterStartIsSkipped()
    {
        using var host = new Host();
        using var log = new LogCapture();
        var level = BuildDayLevel(host);
        // The lamp was recorded during BuildLevel's step, so the component still lists it when it
        // goes. Both calls must pass over it and still boost and restore the sun.
        World.DestroyImmediate(level.Lamp.Owner);

        level.Time.ApplyNightvision();
        level.Time.ResetAtmosphere();

        Assert.Empty(log.Errors);
        Assert.Equal(1.2f, level.Sun.Intensity);
    }

    [Fact]
    public void SettingUpTheProbesCapturesTheNormalLookThenTheNightVisionLookAFrameApart()
    {
        using var host = new Host();
        var level = BuildDayLevel(host);
        var normal = level.Prober.normalProbe!;
        var night = level.Prober.nightVisionProbe!;

        // The normal probe renders within the call itself, while the day look is still in force;
        // the night vision probe has to wait for the next frame.
        level.Prober.SetupProbes();
        Assert.Equal(1, normal.RenderCount);
        Assert.Equal(0, night.RenderCount);

        // This frame has the goggles look on, with the normal probe at zero size and the sun at
        // 5.2, so the second capture sees the boosted scene.
        host.Step();
        Assert.Equal(1, night.RenderCount);
        Assert.Equal(Vector3.Zero, normal.Size);
        Assert.Equal(1.2f * 4f + 0.4f, level.Sun.Intensity, 4);

        // One more frame puts the day look and the probe sizes back, and neither probe renders a
        // second time.
        host.Step();
        Assert.Equal(level.Prober.enabledBounds, normal.Size);
        Assert.Equal(Vector3.Zero, night.Size);
        Assert.Equal(1.2f, level.Sun.Intensity);
        Assert.Equal(1, normal.RenderCount);
        Assert.Equal(1, night.RenderCount);
    }
}
