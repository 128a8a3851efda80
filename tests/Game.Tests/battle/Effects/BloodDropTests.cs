/*
 * Tests the blood drops that DecalManager.AllocBloodDrop throws: when one is refused, its colour
 * and velocity, its flight, and its way back into GlobalCache's pool for reuse. The constructor
 * swaps the fixture's effect manager for one made from the installed templates, sets normal
 * quality and spawns a local player at the origin. That setup matters, since a drop needs a
 * manager with a template, a local player near by and a quality above Low, and is null otherwise.
 * A last test checks that decals, which the same manager handles, draw nothing.
 */
using Game.Tests.Fixtures;
using static Game.Battle.QualityLevelSettings;

namespace Game.Tests.Battle.Effects;

public sealed class BloodDropTests : IDisposable
{
    private readonly SoldierFixture fixture = new(seed: 7);
    private readonly Host host;
    private readonly DecalManager manager;
    private readonly Actor player;

    public BloodDropTests()
    {
        host = fixture.Host;
        EffectsContent.Install();
        // The level's own effect manager with the content's templates, in place of the fixture's.
        World.DestroyImmediate(fixture.Decals.Owner);
        manager = World.Instantiate(Resources.Load(EffectsContent.EffectsManager)!).GetComponent<DecalManager>()!;
        // Quality is a global setting and Low suppresses drops, so a known level is set before a
        // test begins.
        ApplyQualitySettings(Level.Normal);
        player = fixture.SpawnSoldier(Vector3.Zero).Actor;
        fixture.MakeLocalPlayer(player);
    }

    /// <summary>
    /// The host belongs to the fixture, so disposing the fixture is enough.
    /// </summary>
    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Counts active drops only; a pooled one is switched off and is found only with
    /// includeInactive.
    /// </summary>
    private static int LiveDrops() => World.FindAll<BloodParticle>().Length;

    [Theory]
    [InlineData(Level.Low, false)]
    [InlineData(Level.Normal, true)]
    [InlineData(Level.Ultimate, true)]
    [InlineData(Level.EditorOnly, true)]
    public void LowQualitySkipsBloodDrops(Level quality, bool thrown)
    {
        ApplyQualitySettings(quality);

        var drop = DecalManager.AllocBloodDrop(new Vector3(1f, 2f, 3f), Vector3.Zero, 1);

        Assert.Equal(thrown, drop != null);
        Assert.Equal(thrown ? 1 : 0, LiveDrops());
    }

    /// <summary>
    /// The limit is 10 m on X and on Y separately, edge included, not a radius: (-10, 10) lies
    /// about 14.1 m away and still gets a drop, while 10.5 on a single axis does not. Z is ignored,
    /// even at -300.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(10f, 0f, 0f, true)]
    [InlineData(-10f, 10f, 0f, true)]
    [InlineData(10.5f, 0f, 0f, false)]
    [InlineData(0f, -10.5f, 0f, false)]
    [InlineData(0f, 0f, 50f, true)]
    [InlineData(9f, -9f, -300f, true)]
    public void OnlyXAndYDecideWhetherADropIsNearEnoughToTheLocalPlayer(float dx, float dy, float dz, bool thrown)
    {
        var point = player.Position() + new Vector3(dx, dy, dz);

        var drop = DecalManager.AllocBloodDrop(point, Vector3.Zero, 0);

        Assert.Equal(thrown, drop != null);
        Assert.Equal(thrown ? 1 : 0, LiveDrops());
    }

    [Fact]
    public void NoDropWithoutALocalPlayer()
    {
        fixture.Registry.player = null;

        Assert.Null(DecalManager.AllocBloodDrop(player.Position(), Vector3.Zero, 0));
        Assert.Equal(0, LiveDrops());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-1)]
    public void ADropTakesItsTeamsColourOnItsOwnMaterial(int team)
    {
        var template = Resources.Load(EffectsContent.BloodDrop)!.GetComponent<MeshRenderer>()!.SharedMaterial!;
        // The colour is read before the throw, to show that tinting the drop leaves the shared
        // template as it was. Otherwise one team's colour would show up on later drops.
        var templateColor = template.Color;

        var drop = DecalManager.AllocBloodDrop(player.Position(), Vector3.Zero, team)!;

        var material = drop.GetComponent<MeshRenderer>()!.SharedMaterial!;
        Assert.Equal(ColorScheme.TeamColor(team), material.Color);
        Assert.NotSame(template, material);
        Assert.Equal(templateColor, template.Color);
    }

    [Fact]
    public void ADropStartsAtTheWoundAndFliesUpAndOutFromTheBaseVelocity()
    {
        var baseVelocity = new Vector3(3f, 0f, -1f);
        for (int i = 0; i < 50; i++)
        {
            // X stays within 0 to 9, inside the 10 m limit; Z may run up to 49 because it is not
            // checked.
            var point = new Vector3(i % 10, 1f, i);
            var drop = DecalManager.AllocBloodDrop(point, baseVelocity, i % 2)!;
            Assert.Equal(point, drop.Transform.Position);
            Assert.Equal(i % 2, drop.team);
            // base + (a point in the unit sphere + up) x 2: within 2 of base + (0, 2, 0), never downwards.
            var spread = drop.velocity - baseVelocity;
            Assert.InRange(Vector3.Distance(spread, new Vector3(0f, 2f, 0f)), 0f, 2.0001f);
            Assert.True(spread.Y >= -0.0001f);
        }
    }

    [Fact]
    public void ADropThrownUpwardsRisesStopsFallsAndGoesBackToThePoolAfterFiveSeconds()
    {
        Physics.Gravity = new Vector3(0f, -9.81f, 0f);
        var drop = DecalManager.AllocBloodDrop(Vector3.Zero, Vector3.Zero, 0)!;
        // Replaces the random starting velocity with a known one, so the height reached can be
        // worked out.
        drop.velocity = new Vector3(0f, 3f, 0f);
        float expires = drop.expires;
        Assert.Equal(Clock.Time + BloodParticle.LIFETIME, expires, 4);

        float highest = 0f;
        float previous = 0f;
        bool fell = false;
        // The extra second bounds the loop, so a drop that never expires fails the checks below
        // instead of hanging the test.
        while (drop.Owner.ActiveSelf && Clock.Time < expires + 1f)
        {
            host.Step();
            float y = drop.Transform.Position.Y;
            // Once the drop has begun to fall, a later rise fails the test, which allows a single
            // peak only.
            if (y < previous) fell = true;
            else if (y > previous) Assert.False(fell);
            highest = MathF.Max(highest, y);
            previous = y;
        }

        // 3 m/s against 9.81 m/s^2 tops out near 0.46 m.
        Assert.InRange(highest, 0.38f, 0.47f);
        Assert.True(fell);
        // Free fall for 5 s gives 3 x 5 - 9.81 x 25 / 2, about -108 m, so -50 leaves wide room and
        // shows that nothing stops the drop on the way.
        Assert.True(previous < -50f);
        Assert.True(Clock.Time > expires);
        // The drop may outlive its expiry by one frame at most, since expiry is noticed on a
        // frame.
        Assert.True(Clock.Time <= expires + 1f / 30f + 0.0001f);
        Assert.False(drop.Owner.ActiveSelf);
        Assert.Contains(drop.Owner, GlobalCache.bloodParticle.cache);
    }

    [Fact]
    public void AReturnedDropIsReusedWithAFreshLifetime()
    {
        var first = DecalManager.AllocBloodDrop(Vector3.Zero, Vector3.Zero, 0)!;
        // The 6 s limit is longer than a drop's 5 s life, so the wait ends with the drop switched
        // off in the pool.
        host.RunUntil(() => !first.Owner.ActiveSelf, 6f);

        var again = DecalManager.AllocBloodDrop(Vector3.One, Vector3.Zero, 1)!;

        Assert.Same(first, again);
        Assert.True(again.Owner.ActiveSelf);
        Assert.Equal(Clock.Time + BloodParticle.LIFETIME, again.expires, 4);
        Assert.Equal(1, again.team);
        // Taking a drop removes it from the pool, so the same object cannot be handed out twice
        // while it flies.
        Assert.Empty(GlobalCache.bloodParticle.cache);
    }

    [Fact]
    public void ThePoolKeepsThirtyOneReturnedDropsAndALevelChangeEmptiesIt()
    {
        for (int i = 0; i < 40; i++) Assert.NotNull(DecalManager.AllocBloodDrop(Vector3.Zero, Vector3.Zero, 0));
        // Outlasts the 5 s life, so all 40 drops have come back. The pool takes 31, and the total
        // count, inactive ones included, shows that the other 9 were destroyed rather than left
        // lying switched off.
        host.RunFor(5.5f);

        Assert.Equal(31, GlobalCache.bloodParticle.cache.Count);
        Assert.Equal(31, World.FindAll<BloodParticle>(includeInactive: true).Length);

        GlobalCache.CleanWhenLevelChanged();
        // The emptied pool's objects are checked after a frame, once their removal has taken
        // effect.
        host.Step();
        Assert.Empty(World.FindAll<BloodParticle>(includeInactive: true));
    }

    [Fact]
    public void NoDropWithoutAManagerOrWithoutATemplate()
    {
        // The missing template comes first, because the second half destroys the manager that
        // holds it. Destroying the manager also clears DecalManager.instance.
        manager.bloodDropPrefab = null;
        Assert.Null(DecalManager.AllocBloodDrop(Vector3.Zero, Vector3.Zero, 0));

        World.DestroyImmediate(manager.Owner);
        Assert.Null(DecalManager.instance);
        Assert.Null(DecalManager.AllocBloodDrop(Vector3.Zero, Vector3.Zero, 0));
        Assert.Equal(0, LiveDrops());
    }

    [Fact]
    public void DecalsAreSwitchedOffAndDrawNothing()
    {
        // Inactive renderers are counted too, so a decal made but kept hidden would also be
        // noticed.
        int before = World.FindAll<Renderer>(includeInactive: true).Length;

        DecalManager.AddDecal(Vector3.Zero, Vector3.UnitY, 0.2f, DecalManager.DecalType.Impact);
        DecalManager.AddDecal(Vector3.Zero, Vector3.UnitY, 0.5f, DecalManager.DecalType.BloodRed);
        host.Step();

        Assert.False(DecalManager.CanSpawnDecal());
        Assert.Equal(before, World.FindAll<Renderer>(includeInactive: true).Length);
        // The templates stay ready for the day decals are drawn.
        Assert.NotNull(manager.impactPrefab!.GetComponent<MeshRenderer>());
        Assert.NotNull(manager.bloodPrefab!.GetComponent<MeshRenderer>());
    }
}
