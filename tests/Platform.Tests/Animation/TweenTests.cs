/*
 * Checks Tween moves: easing, the end of a move, cancelling, destroyed targets, pausing and local
 * space. A move is started by a static call that returns a handle, and it advances only while the
 * host steps, at 1/30 s a frame. The completion callback is attached to that handle afterwards,
 * and it must run once when the move arrives and not at all when the move is cancelled or its
 * object is gone.
 */
namespace Platform.Tests.Animation;

public sealed class TweenTests : IDisposable
{
    private readonly Host host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The eased fraction halfway through: InQuad gives 0.5 squared, 0.25, and OutQuad its mirror,
    /// 0.75. The symmetrical eases cross 0.5.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    public void AMoveFollowsItsEaseAndEndsExactlyOnTheTargetWithOneCallback(Ease ease, float halfway)
    {
        var camera = new SceneObject("camera").Transform;
        var to = new Vector3(10, 5, -3);
        int calls = 0;
        var tween = Tween.Move(camera, Vector3.Zero, to, 1f, ease).OnComplete(() => calls++);

        host.Step(15);
        // The target's X is 10, so X / 10 is the eased fraction itself.
        Assert.Equal(halfway, camera.Position.X / 10f, 3);
        Assert.True(tween.IsActive);

        host.Step(15);
        // Compared without tolerance: the last step has to land on the target, whatever rounding
        // the frame times add up to.
        Assert.Equal(to, camera.Position);
        Assert.True(tween.IsComplete);
        Assert.Equal(1, calls);

        // Steps on past the end, to show that the callback does not repeat and that the finished
        // move is no longer counted as active.
        host.Step(10);
        Assert.Equal(1, calls);
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void ACancelledMoveStopsWhereItIsWithoutItsCallback()
    {
        var t = new SceneObject("t").Transform;
        bool called = false;
        var tween = Tween.Move(t, new Vector3(0, 0, 30), 1f).OnComplete(() => called = true);
        host.Step(10);
        tween.Cancel();
        var stopped = t.Position;
        // Together with the first 10 frames this passes the move's 1 s, so a move that had only
        // been held up would have shown itself.
        host.Step(30);
        Assert.Equal(stopped, t.Position);
        Assert.False(called);
        Assert.True(tween.IsCancelled);
    }

    [Fact]
    public void AMoveOfADestroyedObjectEndsSilently()
    {
        var obj = new SceneObject("doomed");
        bool called = false;
        var tween = Tween.Move(obj.Transform, Vector3.One, 0.5f).OnComplete(() => called = true);
        host.Step(3);
        World.Destroy(obj);
        // Runs well past the 15 frames the move would have taken, so its end falls after the
        // object is gone.
        host.Step(30);
        Assert.False(called);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void AZeroDurationMoveArrivesInTheNextTweenStep()
    {
        var t = new SceneObject("t").Transform;
        bool called = false;
        Tween.Move(t, new Vector3(1, 2, 3), 0f).OnComplete(() => called = true);
        // Nothing may finish inside Move itself: the callback is attached only after Move returns
        // and would be missed.
        Assert.False(called);
        host.Step();
        Assert.True(called);
        Assert.Equal(new Vector3(1, 2, 3), t.Position);
    }

    [Fact]
    public void APausedGameHoldsMovesUnlessTheyRunOnUnscaledTime()
    {
        var game = new SceneObject("a").Transform;
        var ui = new SceneObject("b").Transform;
        Tween.Move(game, Vector3.UnitX, 1f);
        Tween.Move(ui, Vector3.UnitX, 1f).UseUnscaledTime();
        Clock.TimeScale = 0f;
        // One second of unscaled time, the full length of both moves, while game time stands
        // still.
        host.Step(30);
        Assert.Equal(Vector3.Zero, game.Position);
        Assert.Equal(Vector3.UnitX, ui.Position);
    }

    [Fact]
    public void ACallbackMayStartTheNextMove()
    {
        var t = new SceneObject("t").Transform;
        // The second move starts from inside the tween step that ends the first, on the same
        // transform. Each takes about 3 frames, so 30 leave ample room for both.
        Tween.Move(t, Vector3.UnitX, 0.1f).OnComplete(() => Tween.Move(t, Vector3.UnitY, 0.1f));
        host.Step(30);
        Assert.Equal(Vector3.UnitY, t.Position);
    }

    [Fact]
    public void ALocalMoveFollowsTheParent()
    {
        var parent = new SceneObject("parent").Transform;
        parent.Position = new Vector3(100, 0, 0);
        var child = new SceneObject("child").Transform;
        child.SetParent(parent, false);
        Tween.MoveLocal(child, new Vector3(0, 1, 0), 0.2f);
        host.Step(10);
        // The parent's 100 in X plus the local target's 1 in Y.
        Assert.Equal(new Vector3(100, 1, 0), child.Position);
    }
}
