namespace Platform.Tests.Core;

public sealed class MovedTransformsTests : HostTest
{
    private sealed class Watcher(MovedTransforms feed) : IMovedWatcher
    {
        public MovedTransforms MovedFeed { get; } = feed;
    }

    private static List<Transform> Drain(MovedTransforms feed)
    {
        var into = new List<Transform>(feed.Waiting.ToArray());
        feed.Release();
        return into;
    }

    /// <summary>
    /// A watched leaf under a moving root is fed while anyone watches it, once per drain, and no
    /// longer once the last watcher leaves, however the watchers came and went.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void AWatchedTransformIsFedUntilItsLastWatcherLeaves(int watchers)
    {
        var feed = new MovedTransforms();
        var root = new SceneObject("root").Transform;
        var leaf = new SceneObject("leaf").Transform;
        leaf.SetParent(root, false);
        var all = Enumerable.Range(0, watchers).Select(_ => new Watcher(feed)).ToList();
        foreach (var w in all) leaf.Watch(w);

        for (int left = watchers; left > 0; left--)
        {
            _ = leaf.Position;
            root.LocalPosition += Vector3.UnitX;
            leaf.LocalPosition += Vector3.UnitZ;
            Assert.Equal(new[] { leaf }, Drain(feed));
            leaf.Unwatch(all[left - 1]);
        }

        _ = leaf.Position;
        root.LocalPosition += Vector3.UnitX;
        leaf.LocalPosition += Vector3.UnitZ;
        Assert.Empty(Drain(feed));

        // Watched again after it was left, it is fed again.
        leaf.Watch(all[0]);
        _ = leaf.Position;
        root.LocalPosition += Vector3.UnitX;
        Assert.Equal(new[] { leaf }, Drain(feed));
    }

    [Fact]
    public void ASecondFeedIsRefused()
    {
        var leaf = new SceneObject("leaf").Transform;
        leaf.Watch(new Watcher(new MovedTransforms()));
        Assert.Throws<InvalidOperationException>(() => leaf.Watch(new Watcher(new MovedTransforms())));
    }
}
