/*
 * Casts rays along +z at small scenes while passing a predicate that picks colliders to ignore.
 * The tests check which collider is reported behind the ignored ones, that ignoring one wakes no
 * sleeping body inside it, and that the predicate can itself run a query. Each test builds its own
 * host before adding colliders, and expected distances come from box faces rather than centres.
 */
using System.Numerics;
using static Platform.Tests.Physics.PhysicsScene;

namespace Platform.Tests.Physics;

/// <summary>A ray told which colliders to pass over: it sees past them and leaves them, and the bodies near them, as they were.</summary>
public sealed class SkippingRaycastTests
{
    private static readonly Ray AlongZ = new(Vector3.Zero, Vector3.UnitZ);

    [Fact]
    public void ARayPassesOverWhatItIsToldToSkipAndStopsAtTheRest()
    {
        using var host = new Host();
        var near = Box(new Vector3(0, 0, 3), new Vector3(4, 4, 1), trigger: true, name: "near zone");
        var second = Box(new Vector3(0, 0, 6), new Vector3(4, 4, 1), trigger: true, name: "second zone");
        var other = Box(new Vector3(0, 0, 9), new Vector3(4, 4, 1), trigger: true, name: "other trigger");
        var wall = Box(new Vector3(0, 0, 12), new Vector3(4, 4, 1), name: "wall");
        // True means pass over. Both zones match by name suffix, while "other trigger" does not
        // and so can still be hit.
        static bool Zone(Collider c) => c.Owner.Name.EndsWith("zone", StringComparison.Ordinal);

        Assert.True(Platform.Physics.Raycast(AlongZ, out var hit, 100f, Platform.Physics.AllLayers, QueryTriggers.Hit, Zone));
        Assert.Same(other, hit.Collider);
        // The box centred at z 9 is 1 deep, so its near face lies at 8.5.
        Assert.Equal(8.5f, hit.Distance, 3);
        Assert.True(Platform.Physics.Raycast(AlongZ, out hit, 100f, Platform.Physics.AllLayers, QueryTriggers.Ignore, Zone));
        Assert.Same(wall, hit.Collider);
        // A reach of 8 ends short of the face at 8.5, and both zones within reach are skipped, so
        // nothing is left to hit.
        Assert.False(Platform.Physics.Raycast(AlongZ, out _, 8f, Platform.Physics.AllLayers, QueryTriggers.Hit, Zone));
        // The skipped ones are still there for every other query.
        Assert.True(near.Enabled && second.Enabled);
        Assert.True(Platform.Physics.Raycast(AlongZ, out hit, 100f, Platform.Physics.AllLayers, QueryTriggers.Hit));
        Assert.Same(near, hit.Collider);
    }

    [Fact]
    public void SkippingAColliderWakesNoBodyNearIt()
    {
        using var host = new Host();
        FlatTerrain(100f, -1f);
        // Spans y -2 to 6 and z 8 to 12, so it encloses the crate that must stay asleep.
        var zone = Box(new Vector3(0, 2, 10), new Vector3(20, 8, 4), trigger: true, name: "zone");
        var crate = Body(Box(new Vector3(0, -0.5f, 10), Vector3.One, name: "crate"));
        Assert.True(host.RunUntil(() => crate.IsSleeping, 6f), $"the crate never came to rest: {crate.Velocity}");

        Assert.False(Platform.Physics.Raycast(AlongZ, out _, 100f, Platform.Physics.DefaultMask, QueryTriggers.Hit, c => c == zone));

        Assert.True(crate.IsSleeping);
    }

    [Fact]
    public void TheRuleMayQueryInItsTurn()
    {
        using var host = new Host();
        var zone = Box(new Vector3(0, 0, 3), new Vector3(4, 4, 1), trigger: true, name: "zone");
        var marker = Box(new Vector3(0, 0, 20), new Vector3(1, 1, 1), name: "marker");
        var wall = Box(new Vector3(0, 0, 6), new Vector3(4, 4, 1), name: "wall");
        int inner = 0;
        bool Rule(Collider c)
        {
            // An inner skipping query of its own, which must not change the outer query's rule.
            if (c == zone && Platform.Physics.Raycast(new Ray(new Vector3(0, 0, 15), Vector3.UnitZ), out var h, 100f,
                    Platform.Physics.AllLayers, QueryTriggers.Hit, _ => false) && h.Collider == marker) inner++;
            return c == zone;
        }

        Assert.True(Platform.Physics.Raycast(AlongZ, out var hit, 100f, Platform.Physics.AllLayers, QueryTriggers.Hit, Rule));

        Assert.Same(wall, hit.Collider);
        // Shows that the nested query really ran and found the marker; the count is left open
        // because the rule may be called more than once.
        Assert.True(inner > 0);
    }
}
