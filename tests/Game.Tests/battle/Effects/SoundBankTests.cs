/*
 * Checks how a SoundBank chooses and plays clips: at random without an immediate repeat, by index,
 * and with clips or the audio source missing. Each test builds its bank through Bank, steps the
 * host once, then calls the bank and reads lastIndex, the source's one-shot records or the
 * captured log. xUnit creates a new instance of the class for each test case, so the seeded host
 * and the log capture are fresh every time and Dispose ends both.
 */
namespace Game.Tests.Battle.Effects;

public sealed class SoundBankTests : IDisposable
{
    private readonly Host host = new(new HostOptions { Seed = 11 });
    private readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    private static AudioClip?[] Clips(int count) =>
        Enumerable.Range(0, count).Select(i => (AudioClip?)new AudioClip("clip " + i, 0.5f)).ToArray();

    private static SoundBank Bank(AudioClip?[] clips, bool playOnAwake = false, bool ownSource = true)
    {
        var obj = new SceneObject("Bank");
        // The object stays inactive while it is put together, so the clips and the source's
        // settings are in place when activation wakes the components.
        obj.SetActive(false);
        if (ownSource)
        {
            var source = obj.AddComponent<AudioSource>();
            source.PlayOnAwake = playOnAwake;
            // This clip is not part of the bank, so a test can tell the source's own sound from
            // one the bank picked.
            source.Clip = new AudioClip("authored", 1f);
        }
        var bank = obj.AddComponent<SoundBank>();
        bank.clips = clips;
        obj.SetActive(true);
        return bank;
    }

    private static AudioClip LastPlayed(SoundBank bank) => bank.audioSource!.LastOneShotClip!;

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    public void ABankOfSeveralClipsNeverPlaysTheSameOneTwiceInARowAndReachesThemAll(int count)
    {
        var clips = Clips(count);
        var bank = Bank(clips);
        host.Step();

        var played = new List<AudioClip>();
        // With no repeats allowed, two clips must strictly alternate. For five clips, 300 plays
        // leave practically no chance that one is missed, and the fixed seed keeps the sequence
        // repeatable.
        for (int i = 0; i < 300; i++)
        {
            bank.PlayRandom();
            played.Add(LastPlayed(bank));
        }

        for (int i = 1; i < played.Count; i++) Assert.NotSame(played[i - 1], played[i]);
        Assert.Equal(count, played.Distinct().Count());
        Assert.Same(clips[bank.lastIndex], played[^1]);
        Assert.Equal(300, bank.audioSource!.OneShotCount);
    }

    [Fact]
    public void ABankOfOneClipAlwaysPlaysIt()
    {
        var clips = Clips(1);
        var bank = Bank(clips);
        host.Step();

        for (int i = 0; i < 5; i++) bank.PlayRandom();

        // A single clip is the exception to the no-repeat rule: index 0 has to be picked again
        // each time, giving five plays for five calls.
        Assert.Equal(0, bank.lastIndex);
        Assert.Equal(5, AudioPlays.CountOf(clips[0]!));
    }

    [Fact]
    public void ABankWithoutClipsStaysSilentInsteadOfFailing()
    {
        // Play on awake is switched on so that the start-up path meets the empty array too, not
        // just the two explicit calls.
        var bank = Bank(Array.Empty<AudioClip?>(), playOnAwake: true);
        host.Step();

        bank.PlayRandom();
        bank.PlayRandom();
        host.Step();

        Assert.Equal(0, bank.audioSource!.OneShotCount);
        Assert.False(bank.audioSource.IsPlaying);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void ASourceSetToPlayAtOnceIsStoppedAndARandomClipPlaysInstead()
    {
        var clips = Clips(3);
        var bank = Bank(clips, playOnAwake: true);
        var source = bank.GetComponent<AudioSource>()!;
        // The source begins its own clip during activation, before any step has run; the step
        // below is what stops it.
        Assert.True(source.IsPlaying);

        host.Step();

        Assert.Same(source, bank.audioSource);
        Assert.False(source.IsPlaying);
        // The replacement is a one-shot, which is why the source reports that it is not playing
        // although one clip was started.
        Assert.Equal(1, source.OneShotCount);
        Assert.Same(clips[bank.lastIndex], source.LastOneShotClip);
    }

    /// <summary>
    /// Indices 0 and 2 are the two ends of a three-clip bank; 3 and -1 lie just outside and must
    /// produce a warning, not an exception.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(-1, false)]
    public void PlaySoundBankPlaysTheClipAskedForAndRefusesOneItDoesNotHave(int index, bool plays)
    {
        var clips = Clips(3);
        var bank = Bank(clips);
        host.Step();

        bank.PlaySoundBank(index);

        Assert.Equal(plays ? 1 : 0, bank.audioSource!.OneShotCount);
        if (plays) Assert.Same(clips[index], LastPlayed(bank));
        else Assert.Contains(log.Texts(LogLevel.Warning), t => t.Contains($"has no clip {index}"));
    }

    [Fact]
    public void ALastIndexSetFromOutsideStillPicksAClipOfTheBank()
    {
        var clips = Clips(3);
        var bank = Bank(clips);
        host.Step();

        // The field can be written from outside, so the no-repeat choice must cope with a previous
        // index that matches no clip and still land between 0 and 2.
        bank.lastIndex = -7;
        bank.PlayRandom();

        Assert.InRange(bank.lastIndex, 0, 2);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void ABankWithoutASourceSaysSoAndPlaysNothing()
    {
        var bank = Bank(Clips(2), ownSource: false);
        host.Step();

        // Returning normally is part of the check, since an exception here would fail the test
        // before the warning is looked for.
        bank.PlayRandom();

        Assert.Contains(log.Texts(LogLevel.Warning), t => t.Contains("has no audio source"));
    }

    [Theory]
    [InlineData(EffectsContent.HealSounds)]
    [InlineData(EffectsContent.ResupplySounds)]
    public void TheContentBanksCarryThreeClipsAndPlayThemOverTheirOwnSource(string path)
    {
        EffectsContent.Install();
        var bank = World.Instantiate(Resources.Load(path)!).GetComponent<SoundBank>()!;
        host.Step();

        Assert.Equal(3, bank.clips.Length);
        Assert.All(bank.clips, c => Assert.NotNull(c));
        Assert.Same(bank.GetComponent<AudioSource>(), bank.audioSource);
        bank.PlayRandom();
        Assert.Contains(LastPlayed(bank), bank.clips);
    }
}
