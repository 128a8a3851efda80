/*
 * Checks how short-lived effects end: Lifetime destroys its object after a set time, AutoDisable
 * switches it off, and HitPointSpark lasts about a frame and then destroys its object or, if that
 * came from a TemplatePool, switches it off for reuse. The tests advance a private Host frame by
 * frame and compare Clock.Time with the expected end, allowing a frame or two because time moves
 * in steps of Frame.
 */
namespace Game.Tests.Battle.Effects;

public sealed class EffectLifetimeTests : IDisposable
{
    private const float Frame = 1f / 30f;

    private readonly Host host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(1f)]
    [InlineData(0.25f)]
    [InlineData(0f)]
    public void ALifetimeRemovesItsObjectOnceItsTimeHasRunFromTheStart(float seconds)
    {
        var obj = new SceneObject("Effect");
        obj.AddComponent<Lifetime>().lifetime = seconds;
        // One frame runs first, so the time is measured from the component's start and not from
        // its creation.
        host.Step();
        float started = Clock.Time;

        host.RunUntil(() => !obj.Exists(), seconds + 1f);

        Assert.False(obj.Exists());
        // The end falls on the first frame at or after the limit. For 0.25 s that is 7.5 frames,
        // so the object goes on the eighth, at about 0.267 s.
        Assert.InRange(Clock.Time - started, seconds - 0.0001f, seconds + Frame + 0.0001f);
    }

    [Fact]
    public void CopiesOfOneTemplateKeepTheirOwnLifetime()
    {
        var template = Templates.Build(() =>
        {
            var o = new SceneObject("Effect");
            o.AddComponent<Lifetime>().lifetime = 1f;
            return o;
        });
        var early = World.Instantiate(template);
        host.RunFor(0.5f);
        var late = World.Instantiate(template);

        host.RunUntil(() => !early.Exists(), 2f);

        Assert.True(late.Exists());
        // The late copy was made half a second after the early one, so it has about 0.5 s left
        // here and 0.6 s is enough to end it.
        host.RunFor(0.6f);
        Assert.False(late.Exists());
    }

    [Fact]
    public void AutoDisableSwitchesOffAfterItsTimeAndCountsAfreshWhenSwitchedOnAgain()
    {
        var obj = new SceneObject("Pooled effect");
        obj.AddComponent<AutoDisable>().m_fMaxTime = 0.5f;

        host.RunUntil(() => !obj.ActiveSelf, 2f);
        // The clock of a fresh host is taken to start at zero, so the reading itself is the length
        // of the first run.
        float firstRun = Clock.Time;
        Assert.InRange(firstRun, 0.5f, 0.5f + 2 * Frame + 0.0001f);

        host.RunFor(1f);
        obj.SetActive(true);
        float restarted = Clock.Time;
        // Still on after 0.45 s, which shows that the count began again from zero; a count carried
        // over from the first run would have switched it off at once.
        host.RunFor(0.45f);
        Assert.True(obj.ActiveSelf);

        host.RunUntil(() => !obj.ActiveSelf, 2f);
        Assert.InRange(Clock.Time - restarted, 0.5f, 0.5f + 2 * Frame + 0.0001f);
    }

    [Fact]
    public void ASparkRemovesItsObjectAlmostAtOnceAndLeavesItsParent()
    {
        var hit = new SceneObject("Hit");
        var spark = new SceneObject("Spark");
        spark.Transform.SetParent(hit.Transform, false);
        spark.AddComponent<HitPointSpark>();

        host.Step();
        Assert.True(spark.Exists());
        host.Step();

        Assert.False(spark.Exists());
        Assert.True(hit.Exists());
    }

    [Fact]
    public void APooledSparkGoesBackAfterItsFlashEachTimeItIsReused()
    {
        var template = Templates.Build(() =>
        {
            var spark = new SceneObject("Spark");
            spark.AddComponent<HitPointSpark>();
            return spark;
        });
        var pool = TemplatePool.Current;
        var first = pool.Take(template, Vector3.Zero, Quaternion.Identity);
        // Three uses show that the spark's short count is reset on reuse. The first pass takes the
        // copy made before the loop; the later ones must get that same object back from the pool,
        // switched on again.
        for (int use = 0; use < 3; use++)
        {
            var copy = use == 0 ? first : pool.Take(template, Vector3.Zero, Quaternion.Identity);
            Assert.Same(first, copy);
            Assert.True(copy.ActiveSelf);
            host.Step();
            Assert.True(copy.ActiveSelf);
            host.Step();
            Assert.False(copy.ActiveSelf);
            Assert.True(copy.Exists());
        }
    }

    [Fact]
    public void TheHitPointTemplateShowsItsSparkForAFrameAndItsTracerBriefly()
    {
        EffectsContent.Install();
        var hit = World.Instantiate(Resources.Load(EffectsContent.HitPoint)!);
        var line = hit.GetComponent<LineRenderer>()!;
        Assert.Equal(2, line.PositionCount);
        Assert.NotNull(hit.GetComponentInChildren<PositionLight>());

        // Two frames end the spark, which sits on a child object, while the root with the tracer
        // line lives on for up to a second more.
        host.Step(2);
        Assert.Null(hit.GetComponentInChildren<HitPointSpark>());
        Assert.True(hit.Exists());

        host.RunUntil(() => !hit.Exists(), 1f);
        Assert.False(hit.Exists());
    }
}
