/*
 * Checks AudioSource playback, one-shots, the log of plays in AudioPlays and the listener that
 * hears them. Source() builds a source on an object that is activated only once it is set up; the
 * tests then play, step the host at 1/30 s a frame and read the state back. Playback runs on
 * unscaled time and is held by the listener's pause, not by the time scale. Listener pause and
 * volume and the play log are static, so they are shared by all sources.
 */
namespace Platform.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly Host host = new();
    private readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    private static AudioSource Source(AudioClip? clip = null, bool playOnAwake = false)
    {
        var obj = new SceneObject("gun");
        // The object stays inactive until the clip and PlayOnAwake are set. On an active object
        // the component would wake as it is added, before it knew either.
        obj.SetActive(false);
        var s = obj.AddComponent<AudioSource>();
        s.Clip = clip;
        s.PlayOnAwake = playOnAwake;
        obj.SetActive(true);
        return s;
    }

    /// <summary>
    /// The length in frames is 30 times the clip length over the size of the pitch: pitch 2 ends a
    /// 1 s clip at frame 15, pitch 0.5 at 60. Pitch -1 takes as long as 1, pitch 0 never gets
    /// anywhere, and a clip of no length is over after one frame.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, false, 29, true)]
    [InlineData(1f, 1f, false, 30, false)]
    [InlineData(1f, 2f, false, 14, true)]
    [InlineData(1f, 2f, false, 15, false)]
    [InlineData(1f, 0.5f, false, 59, true)]
    [InlineData(1f, -1f, false, 30, false)]
    [InlineData(1f, 1f, true, 300, true)]
    [InlineData(1f, 0f, false, 300, true)]
    [InlineData(0f, 1f, false, 1, false)]
    public void PlayingEndsAfterTheClipLengthOverThePitchUnlessLooping(float length, float pitch, bool loop, int frames, bool playing)
    {
        var s = Source(new AudioClip("shot", length));
        s.Pitch = pitch;
        s.Loop = loop;
        s.Play();
        // Holds for the clip of zero length too: a sound ends during a step, not inside Play.
        Assert.True(s.IsPlaying);
        host.Step(frames);
        Assert.Equal(playing, s.IsPlaying);
    }

    [Fact]
    public void ALoopWrapsItsTimeAndStopEndsIt()
    {
        var s = Source(new AudioClip("engine", 1f));
        s.Loop = true;
        s.Play();
        // 1.5 s into a 1 s loop, so the time has wrapped to 0.5.
        host.Step(45);
        Assert.Equal(0.5f, s.Time, 3);
        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);
    }

    [Fact]
    public void PlayRestartsAndPauseHoldsThePlace()
    {
        var s = Source(new AudioClip("reload", 1f));
        s.Play();
        host.Step(20);
        s.Play();
        // 40 frames have passed since the first Play, more than the clip's 30. The source still
        // sounds only because the second Play started it over.
        host.Step(20);
        Assert.True(s.IsPlaying);
        s.Pause();
        Assert.False(s.IsPlaying);
        host.Step(60);
        s.UnPause();
        Assert.True(s.IsPlaying);
        // 20 frames before the pause and 10 after it make the full 30; the 60 paused frames do not
        // count.
        host.Step(10);
        Assert.False(s.IsPlaying);
        // UnPause resumes the same play and is not counted as a new one.
        Assert.Equal(2, s.PlayCount);
    }

    [Fact]
    public void AudioGoesOnWhileTheGameIsPausedButNotWhileTheListenerIs()
    {
        var world = Source(new AudioClip("wind", 1f));
        var click = Source(new AudioClip("click", 1f));
        click.IgnoreListenerPause = true;
        Clock.TimeScale = 0f;
        world.Play();
        click.Play();
        AudioListener.Pause = true;
        // 40 frames outlast the 1 s clips. The click, which ignores the listener's pause, ends;
        // the wind has not moved on and needs the second 40 frames.
        host.Step(40);
        Assert.True(world.IsPlaying);
        Assert.False(click.IsPlaying);
        AudioListener.Pause = false;
        host.Step(40);
        Assert.False(world.IsPlaying);
    }

    [Fact]
    public void OneShotsAreLoggedAndSoundForTheirLengthWithoutChangingTheClip()
    {
        var s = Source(new AudioClip("loop", 5f));
        var enable = new AudioClip("goggles on", 0.5f);
        s.PlayOneShot(enable, 0.5f);
        s.PlayOneShot(enable);

        // IsPlaying speaks of the source's own clip only. One-shots are counted apart, though they
        // do add to AudibleVolume.
        Assert.False(s.IsPlaying);
        Assert.Equal(2, s.ActiveOneShotCount);
        Assert.Same(enable, s.LastOneShotClip);
        Assert.Equal(2, AudioPlays.CountOf(enable));
        // The older play comes first in Recent, so this is the one made at volume 0.5.
        var first = AudioPlays.Recent[0];
        Assert.True(first.OneShot);
        Assert.Equal(0.5f, first.Volume);
        Assert.True(s.AudibleVolume > 0f);

        host.Step(15);
        Assert.Equal(0, s.ActiveOneShotCount);
        Assert.Equal(0f, s.AudibleVolume);
    }

    [Fact]
    public void ASourceThatPlaysOnAwakeStartsWhenItsObjectIsActivated()
    {
        var s = Source(new AudioClip("ambience", 10f), playOnAwake: true);
        Assert.True(s.IsPlaying);
        s.Owner.SetActive(false);
        Assert.False(s.IsPlaying);
        s.Owner.SetActive(true);
        Assert.True(s.IsPlaying);
        // Each activation starts a new play, it does not resume the old one.
        Assert.Equal(2, s.PlayCount);
    }

    [Fact]
    public void PlayingOnAnInactiveSourceOrWithoutAClipDoesNothing()
    {
        var s = Source(new AudioClip("shot", 1f));
        s.Owner.SetActive(false);
        s.Play();
        s.PlayOneShot(new AudioClip("x", 1f));
        Assert.False(s.IsPlaying);
        // Read before the source without a clip is used, so these are the two calls on the
        // inactive source.
        Assert.Equal(2, log.Texts(LogLevel.Warning).Count());

        var empty = Source();
        empty.Play();
        empty.PlayOneShot(null);
        Assert.False(empty.IsPlaying);
        Assert.Equal(0, AudioPlays.Total);
    }

    /// <summary>
    /// With distances 5 and 50, logarithmic is 5 / distance, the distance held to 5..50: 10 gives
    /// 0.5, and 100 counts as 50 and gives 0.1. Linear falls from 1 at 5 to 0 at 50, so 27.5 gives
    /// 0.5. The blend mixes that with full volume: 0.6 + 0.4 * 0.1 = 0.64.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloffMode.Logarithmic, 1f, 3f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 1f, 10f, 0.5f)]
    [InlineData(AudioRolloffMode.Logarithmic, 1f, 100f, 0.1f)]
    [InlineData(AudioRolloffMode.Linear, 1f, 27.5f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 1f, 80f, 0f)]
    [InlineData(AudioRolloffMode.Linear, 0f, 80f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 0.4f, 100f, 0.64f)]
    public void TheHeardVolumeFadesWithDistanceByTheSpatialBlend(AudioRolloffMode mode, float blend, float distance, float expected)
    {
        // The listener stays at the origin, so the source's Z is the distance between them.
        var ears = new SceneObject("ears").AddComponent<AudioListener>();
        var s = Source(new AudioClip("shot", 10f));
        s.SpatialBlend = blend;
        s.RolloffMode = mode;
        s.MinDistance = 5f;
        s.MaxDistance = 50f;
        s.Transform.Position = new Vector3(0, 0, distance);
        s.Play();
        Assert.Same(ears, AudioListener.Active);
        Assert.Equal(expected, s.AudibleVolume, 4);
        AudioListener.Volume = 0.5f;
        Assert.Equal(expected * 0.5f, s.AudibleVolume, 4);
    }

    [Fact]
    public void TheFirstEnabledListenerListens()
    {
        var a = new SceneObject("a").AddComponent<AudioListener>();
        var b = new SceneObject("b").AddComponent<AudioListener>();
        Assert.Same(a, AudioListener.Active);
        a.Enabled = false;
        Assert.Same(b, AudioListener.Active);
        a.Enabled = true;
        // The first listener takes over again when re-enabled, so the order of creation decides,
        // not which was enabled last.
        Assert.Same(a, AudioListener.Active);
    }

    [Fact]
    public void APointSoundRemovesItsObjectAfterItEnds()
    {
        var s = AudioSource.PlayClipAtPoint(new AudioClip("boom", 0.5f), new Vector3(1, 2, 3));
        Assert.True(s.IsPlaying);
        Assert.Equal(1f, s.SpatialBlend);
        // Twice the clip's length, which leaves time for the object to be removed after the sound.
        host.RunFor(1f);
        Assert.False(s.Owner.Exists());
    }

    [Fact]
    public void ASceneLoadForgetsThePlaysOfSourcesThatWentWithTheOldScene()
    {
        Scenes.Register("first", _ => { });
        Scenes.Register("second", _ => { });
        Scenes.Load("first");
        host.Step();
        var clip = new AudioClip("shot", 0.2f);
        // Made in the first scene like the three below, but marked to survive the load. All share
        // one clip, so only the source tells their plays apart.
        var kept = Source(clip);
        World.KeepAcrossLoads(kept.Owner);
        for (int i = 0; i < 3; i++) Source(clip).PlayOneShot(clip);
        kept.PlayOneShot(clip);

        Scenes.Load("second");
        host.Step();

        Assert.Same(kept, Assert.Single(AudioPlays.Recent).Source);
        // Total goes on counting the forgotten plays, 3 + 1, whereas CountOf sees only remembered
        // ones: the kept source's old play and its new one make 2.
        Assert.Equal(4, AudioPlays.Total);
        kept.PlayOneShot(clip);
        Assert.Equal(2, AudioPlays.CountOf(clip));
    }
}
