namespace Game.Tests.Battle.Registry;

/// <summary>The registry's range queries, which capture points and resupply packs count soldiers by.</summary>
public sealed class ActorRangeQueryTests
{
    /// <summary>
    /// Soldiers at 5.5, exactly 6 and 6.5 m from the point, and a dead one at 1 m: a range of 6
    /// takes only those strictly nearer, the living query only the living, both in registration order.
    /// </summary>
    [Fact]
    public void OnlySoldiersStrictlyNearerThanTheRangeAreTaken()
    {
        using var f = new RegistryFixture();
        var far = f.AliveSoldier(0, new Vector3(6.5f, 0f, 0f)).Actor;
        var near = f.AliveSoldier(1, new Vector3(0f, 0f, 5.5f)).Actor;
        var atTheRange = f.AliveSoldier(0, new Vector3(-6f, 0f, 0f)).Actor;
        var dead = f.AliveSoldier(1, new Vector3(1f, 0f, 0f)).Actor;
        dead.Die(Vector3.Zero);
        var point = new Vector3(0f, atTheRange.Position().Y, 0f);
        Assert.Equal(6f, Vector3.Distance(atTheRange.Position(), point));
        Assert.All(new[] { far, near, dead }, a => Assert.Equal(point.Y, a.Position().Y));

        Assert.Equal(new[] { near }, ActorManager.AliveActorsInRange(point, 6f));
        Assert.Equal(new[] { near, dead }, ActorManager.ActorsInRange(point, 6f));
        var kept = new List<Actor> { far };
        ActorManager.AliveActorsInRange(point, 6f, kept);
        Assert.Equal(new[] { near }, kept);
    }
}
