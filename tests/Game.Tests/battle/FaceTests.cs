using Game.Tests.Fixtures;

namespace Game.Tests.Battle;

public sealed class FaceTests
{
    private static readonly Vector2 Open = new(0f, 0f);
    private static readonly Vector2 Closed = new(0.5f, 0f);
    private static readonly Vector2 Idle = new(0f, 0.75f);

    /// <summary>Runs of equal values sampled once a frame: (value, start time, length).</summary>
    private static List<(T Value, float Start, float Length)> Runs<T>(Host host, float seconds, Func<T> sample) =>
        Runs(host, seconds, new[] { sample })[0];

    /// <summary>Runs of each of several samples, taken over the same frames.</summary>
    private static List<(T Value, float Start, float Length)>[] Runs<T>(Host host, float seconds, Func<T>[] samples)
    {
        var runs = samples.Select(_ => new List<(T, float, float)>()).ToArray();
        var current = samples.Select(s => s()).ToArray();
        var start = samples.Select(_ => Clock.Time).ToArray();
        float end = Clock.Time + seconds;
        while (Clock.Time < end)
        {
            host.Step();
            for (int i = 0; i < samples.Length; i++)
            {
                T now = samples[i]();
                if (EqualityComparer<T>.Default.Equals(now, current[i])) continue;
                runs[i].Add((current[i], start[i], Clock.Time - start[i]));
                current[i] = now;
                start[i] = Clock.Time;
            }
        }
        return runs;
    }

    /// <summary>Several soldiers blink at once, so that the open times reach close to both ends of their range.</summary>
    [Fact]
    public void EyesStayOpenTwoToEightSecondsAndCloseForAFifthOfASecond()
    {
        using var f = new SoldierFixture();
        var eyes = Enumerable.Range(0, 6)
            .Select(i => f.SpawnSoldier(new Vector3(3f * i, 0f, 0f)).Actor.GetComponentInChildren<Eyes>()!).ToList();
        float frame = Clock.DeltaTime + 0.001f;

        // The first run is cut by the start of the sampling; the rest are whole.
        var runs = Runs(f.Host, 80f, eyes.Select(e => (Func<Vector2>)(() => e.material!.MainTextureOffset)).ToArray())
            .SelectMany(r => r.Skip(1)).ToList();

        Assert.True(runs.Count >= 60);
        Assert.All(runs, r => Assert.True(r.Value == Open || r.Value == Closed));
        var open = runs.Where(r => r.Value == Open).Select(r => r.Length).ToList();
        var closed = runs.Where(r => r.Value == Closed).Select(r => r.Length).ToList();
        Assert.All(closed, t => Assert.InRange(t, 0.2f - frame, 0.2f + frame));
        Assert.All(open, t => Assert.InRange(t, 2f - frame, 8f + frame));
        // Random over the whole range, not one fixed interval.
        Assert.InRange(open.Min(), 2f - frame, 2.5f);
        Assert.InRange(open.Max(), 7.5f, 8f + frame);
    }

    [Fact]
    public void ForcedShutEyesStayShutUntilBlinkingIsStartedAgain()
    {
        using var f = new SoldierFixture();
        var (soldier, _) = f.SpawnSoldier(Vector3.Zero);
        var eyes = soldier.GetComponentInChildren<Eyes>()!;

        eyes.ForceCloseEye();
        var shut = Runs(f.Host, 20f, () => eyes.material!.MainTextureOffset);
        Assert.Empty(shut);
        Assert.Equal(Closed, eyes.material!.MainTextureOffset);

        eyes.ForceOpenEye();
        Assert.Empty(Runs(f.Host, 20f, () => eyes.material.MainTextureOffset));
        Assert.Equal(Open, eyes.material.MainTextureOffset);

        eyes.AutoUpdateEye();
        Assert.Contains(Runs(f.Host, 20f, () => eyes.material.MainTextureOffset), r => r.Value == Closed);
    }

    /// <summary>
    /// Words of 4 to 7 shapes, 0.1 s each, never the same shape twice in a row, each word followed
    /// by 0.3 s of the idle mouth (which shares the cell of shape 3).
    /// </summary>
    [Fact]
    public void TheMouthTalksInWordsOfFourToSevenChangingShapesWithAPauseAfterEach()
    {
        using var f = new SoldierFixture();
        var (soldier, _) = f.SpawnSoldier(Vector3.Zero);
        var mouth = soldier.GetComponentInChildren<Mouth>()!;
        float frame = Clock.DeltaTime + 0.001f;

        var runs = Runs(f.Host, 60f, () => (mouth.material!.MainTextureOffset, mouth.lastPhoneme)).Skip(1).ToList();

        // A pause shows the idle cell for 0.3 s, the shape before it included when that was shape 3.
        bool IsPause((Vector2 Offset, int Shape) v, float length) => v.Offset == Idle && length > 0.3f - frame;
        var wordLengths = new List<int>();
        int shapes = -1;
        int? previous = null;
        foreach (var ((offset, shape), _, length) in runs)
        {
            if (IsPause((offset, shape), length))
            {
                if (shapes >= 0) wordLengths.Add(shapes + (offset == Idle && shape == 3 && length > 0.4f - frame ? 1 : 0));
                shapes = 0;
                // The idle mouth keeps the last shape of the word as the one to move on from.
                previous = shape;
                continue;
            }
            Assert.Equal(new Vector2(0f, 0.25f * shape), offset);
            Assert.InRange(length, 0.1f - frame, 0.1f + frame);
            Assert.NotEqual(previous, shape);
            previous = shape;
            if (shapes >= 0) shapes++;
        }

        Assert.True(wordLengths.Count >= 20);
        Assert.All(wordLengths, n => Assert.InRange(n, 4, 7));
        Assert.Contains(4, wordLengths);
        Assert.Contains(7, wordLengths);

        mouth.ForceIdle();
        Assert.Empty(Runs(f.Host, 5f, () => mouth.material!.MainTextureOffset));
        Assert.Equal(Idle, mouth.material!.MainTextureOffset);
    }
}
