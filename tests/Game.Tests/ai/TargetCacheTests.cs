namespace Game.Tests.AI;

public sealed class TargetCacheTests
{
    /// <summary>
    /// Targets without a slot, sharing a slot (a soldier of an earlier match) or with their own
    /// slot must each keep exactly their own entry, as in a map by id: a lost or mixed-up entry
    /// would make a bot test again and draw random numbers it did not draw before.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 2, 3 })]
    [InlineData(new[] { -1, -1, 0, -1 })]
    [InlineData(new[] { 2, 2, 2, 0 })]
    [InlineData(new[] { 40, 0, 40, 1 })]
    public void EveryTargetKeepsItsOwnEntryWhateverItsSlot(int[] slots)
    {
        using var host = new Host();
        var targets = slots.Select((slot, i) =>
        {
            var actor = new SceneObject($"Target {i}").AddComponent<Actor>();
            actor.rosterSlot = slot;
            return actor;
        }).ToArray();
        var cache = new TargetCache<AiActorController.CacheInfo>();

        for (int i = 0; i < targets.Length; i++)
        {
            Assert.False(cache.TryGetValue(targets[i], out _));
            cache.Set(targets[i], new AiActorController.CacheInfo { time = i, val = i % 2 == 0 });
        }
        // Written again: the entry changes in place, no second entry appears.
        cache.Set(targets[1], new AiActorController.CacheInfo { time = 10f, val = true });

        Assert.Equal(targets.Length, cache.Count);
        for (int i = 0; i < targets.Length; i++)
        {
            Assert.True(cache.TryGetValue(targets[i], out var entry));
            Assert.Equal(i == 1 ? 10f : i, entry.time);
            Assert.Equal(i == 1 || i % 2 == 0, entry.val);
        }

        cache.Clear();
        Assert.Equal(0, cache.Count);
        Assert.All(targets, t => Assert.False(cache.TryGetValue(t, out _)));
    }

    [Fact]
    public void RegistryGivesEachSoldierOfAMatchItsOwnSlotForLife()
    {
        using var fixture = new BotFixture();
        fixture.StartMatch();
        var first = fixture.Dummy(0, Vector3.Zero);
        var second = fixture.Dummy(1, new Vector3(5f, 0f, 0f));
        fixture.RunFor(0.1f);

        Assert.Equal(0, first.rosterSlot);
        Assert.Equal(1, second.rosterSlot);
        ActorManager.Register(first);
        Assert.Equal(0, first.rosterSlot);
    }
}
