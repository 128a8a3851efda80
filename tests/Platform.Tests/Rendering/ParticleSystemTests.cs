/*
 * Runs particle effects through simulated frames and checks how many particles were emitted, how
 * many still live and whether the effect plays. xUnit creates a new instance of the class for each
 * case, so every case gets its own Host and disposes it afterwards. Tests take an effect from the
 * Effect helper, set its fields, start it with Play or Emit and then move time on by stepping the
 * host. The counts rest on a frame of 1/30 s, so 15 steps are half a second.
 */
namespace Platform.Tests.Rendering;

public sealed class ParticleSystemTests : IDisposable
{
    private readonly Host host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The object is inactive while the component is added, so PlayOnAwake is already set when
    /// SetActive(true) wakes the effect. On an active object the setting could come too late.
    /// </summary>
    private static ParticleSystem Effect(string name = "effect", bool playOnAwake = false)
    {
        var obj = new SceneObject(name);
        obj.SetActive(false);
        var p = obj.AddComponent<ParticleSystem>();
        p.PlayOnAwake = playOnAwake;
        obj.SetActive(true);
        return p;
    }

    /// <summary>
    /// Fractions have to carry over between frames: a rate of 7 adds only 7/30 of a particle per
    /// step, yet must give 7 after one second.
    /// </summary>
    [Theory]
    [InlineData(10f, 1f, 10)]
    [InlineData(10f, 0.5f, 5)]
    [InlineData(30f, 2f, 60)]
    [InlineData(7f, 1f, 7)]
    [InlineData(0f, 3f, 0)]
    public void EmissionAtARateCountsWholeParticles(float rate, float seconds, int expected)
    {
        var p = Effect();
        p.EmissionRate = rate;
        p.Play();
        host.RunFor(seconds);
        Assert.Equal(expected, p.EmittedCount);
    }

    [Fact]
    public void EmitCountsAtOnceAndMaxParticlesCaps()
    {
        var p = Effect();
        p.MaxParticles = 25;
        p.Emit(10);
        Assert.Equal(10, p.EmittedCount);
        Assert.Equal(10, p.ParticleCount);
        // Emit adds particles without starting a run.
        Assert.False(p.IsPlaying);
        // Only 15 of these 30 fit under the cap of 25, and the refused ones do not count as
        // emitted either.
        p.Emit(30);
        Assert.Equal(25, p.EmittedCount);
        Assert.Equal(25, p.ParticleCount);
    }

    [Fact]
    public void ParticlesDieAfterTheirLifetime()
    {
        var p = Effect();
        p.StartLifetime = 0.5f;
        p.Emit(4);
        // 14 steps make 0.467 s, just short of the lifetime; the 15th reaches 0.5 s.
        host.Step(14);
        Assert.Equal(4, p.ParticleCount);
        host.Step(1);
        Assert.Equal(0, p.ParticleCount);
        Assert.False(p.IsAlive);
    }

    [Fact]
    public void AOneShotRunBurstsStopsEmittingAndStopsPlayingWhenItsParticlesAreGone()
    {
        var p = Effect();
        p.Loop = false;
        p.Duration = 1f;
        p.EmissionRate = 0f;
        p.StartLifetime = 0.8f;
        p.Bursts = new[] { new ParticleBurst(0f, 8), new ParticleBurst(0.5f, 2) };
        p.Play();
        // The burst at time 0 comes out within Play, before any step.
        Assert.Equal(8, p.EmittedCount);
        host.Step(15);
        Assert.Equal(10, p.EmittedCount);
        // One second in, emission ends. The first eight died at 0.8 s, but the two from 0.5 s live
        // until 1.3 s and keep the effect playing.
        host.Step(15);
        Assert.False(p.IsEmitting);
        Assert.True(p.IsPlaying);
        Assert.Equal(2, p.ParticleCount);
        host.Step(15);
        Assert.False(p.IsPlaying);
        Assert.Equal(10, p.EmittedCount);
    }

    [Fact]
    public void ALoopRepeatsItsBurstsEachRun()
    {
        var p = Effect();
        p.Duration = 1f;
        p.EmissionRate = 0f;
        p.Bursts = new[] { new ParticleBurst(0f, 3) };
        p.Play();
        // Runs start at 0, 1 and 2 s, so three bursts of three give 9.
        host.RunFor(2.5f);
        Assert.Equal(9, p.EmittedCount);
        Assert.True(p.IsPlaying);
    }

    [Fact]
    public void PlayingAgainWhileRunningGoesOnButCountsTheRequest()
    {
        var p = Effect();
        p.EmissionRate = 0f;
        p.Bursts = new[] { new ParticleBurst(0f, 1) };
        p.Play();
        // The second call neither restarts the run nor repeats the burst; only PlayCount moves.
        // After Stop, Play starts a new run and the burst comes again.
        p.Play();
        Assert.Equal(1, p.EmittedCount);
        Assert.Equal(2, p.PlayCount);
        p.Stop();
        Assert.False(p.IsPlaying);
        p.Play();
        Assert.Equal(2, p.EmittedCount);
    }

    [Fact]
    public void PlayAndStopReachChildEffectsWhenAsked()
    {
        var flash = Effect("flash");
        var smoke = Effect("smoke");
        smoke.Transform.SetParent(flash.Transform);
        flash.Play(withChildren: false);
        Assert.False(smoke.IsPlaying);
        // The parent is already playing, yet the call still has to reach the child; the Stop below
        // likewise passes through a parent that has already stopped.
        flash.Play();
        Assert.True(smoke.IsPlaying);
        flash.Stop(withChildren: false);
        Assert.True(smoke.IsPlaying);
        flash.Stop(clear: true);
        Assert.False(smoke.IsPlaying);
        Assert.Equal(0, smoke.ParticleCount);
    }

    [Fact]
    public void APooledEffectReplaysWhenActivatedAndStopsWhenDeactivated()
    {
        var p = Effect(playOnAwake: true);
        Assert.True(p.IsPlaying);
        host.Step(10);
        p.Owner.SetActive(false);
        Assert.False(p.IsPlaying);
        Assert.Equal(0, p.ParticleCount);
        // An inactive effect ignores Emit as well.
        p.Emit(5);
        Assert.Equal(0, p.ParticleCount);
        p.Owner.SetActive(true);
        Assert.True(p.IsPlaying);
        Assert.Equal(2, p.PlayCount);
    }

    [Fact]
    public void PausingFreezesEmissionAndAgeing()
    {
        var p = Effect();
        p.EmissionRate = 30f;
        p.StartLifetime = 0.2f;
        p.Play();
        host.Step(3);
        p.Pause();
        long emitted = p.EmittedCount;
        int living = p.ParticleCount;
        // These 30 steps are five times the 0.2 s lifetime, so particles that aged during the
        // pause would be gone.
        host.Step(30);
        Assert.Equal(emitted, p.EmittedCount);
        Assert.Equal(living, p.ParticleCount);
        p.Play();
        host.Step(3);
        Assert.True(p.EmittedCount > emitted);
    }
}
