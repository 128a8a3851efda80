/*
 * Exercises the two scene object pools and the camera cache, each test inside its own Host.
 * GameObjectPool is static and its waiting copies are compared with absolute numbers, so these
 * tests rely on starting from empty queues. Copies are allocated from a template, returned through
 * Recycle and then inspected for activity, identity and existence. Destruction requested by a pool
 * is checked after a host step, whereas World.DestroyImmediate is checked at once.
 */
namespace Game.Tests.Foundation;

public sealed class SceneObjectPoolTests
{
    /// <summary>
    /// Counts the pool callbacks, so that a test can tell a single notification from a repeated
    /// one.
    /// </summary>
    public sealed class Hooks : GameObjectRecycleable
    {
        public int Allocs;
        public int Recycles;

        public override void OnAlloc() => Allocs++;

        public override void OnRecycle() => Recycles++;
    }

    /// <summary>
    /// Builds a template whose copies carry both the recycling root and the counting hooks; its
    /// name "drop" reappears in the logged error text. Call it after the Host exists, as the tests
    /// here do.
    /// </summary>
    private static SceneObject Prototype()
    {
        var p = new SceneObject("drop");
        p.AddComponent<GameObjectRecycleableRoot>();
        p.AddComponent<Hooks>();
        return p;
    }

    [Fact]
    public void LitePoolKeepsSizePlusOneAndDestroysTheRest()
    {
        using var host = new Host();
        var proto = new SceneObject("blood");
        var pool = new GameOjbectPoolLite(2);
        // All four copies are taken before any goes back, so none can be a reused one. ToList
        // forces the allocations to run once; a lazy query would allocate again on each
        // enumeration.
        var copies = Enumerable.Range(0, 4).Select(_ => pool.Alloc(proto)!).ToList();
        Assert.All(copies, c => Assert.True(c.ActiveSelf));
        foreach (var c in copies) pool.Recycle(c);
        // The surplus copy is destroyed through the frame, so the step has to come before the
        // existence check.
        host.Step();
        Assert.Equal(3, pool.cache.Count);
        Assert.Equal(3, copies.Count(c => c.Exists()));
        Assert.All(pool.cache, c => Assert.False(c.ActiveSelf));
    }

    [Fact]
    public void LitePoolSkipsDestroyedCopiesAndMakesANewOne()
    {
        using var host = new Host();
        var proto = new SceneObject("blood");
        var pool = new GameOjbectPoolLite(30);
        var a = pool.Alloc(proto)!;
        var b = pool.Alloc(proto)!;
        pool.Recycle(a);
        pool.Recycle(b);
        // The copies die while the cache still lists them, so the next Alloc has to discard both
        // dead entries before it makes a new object.
        World.DestroyImmediate(a);
        World.DestroyImmediate(b);
        var c = pool.Alloc(proto)!;
        Assert.Empty(pool.cache);
        Assert.NotSame(a, c);
        Assert.NotSame(b, c);
        Assert.Null(pool.Alloc(null));
    }

    [Fact]
    public void PoolReusesReturnedCopiesAndCallsHooksOncePerHandOut()
    {
        using var host = new Host();
        var proto = Prototype();
        var copy = GameObjectPool.Alloc(proto)!;
        var hooks = copy.GetComponent<Hooks>()!;
        Assert.Equal(1, hooks.Allocs);

        // Recycle clears the variable passed by reference, so a second variable keeps the object
        // reachable for the checks below.
        var held = copy;
        GameObjectPool.Recycle(ref held);
        Assert.Null(held);
        Assert.False(copy.ActiveSelf);
        Assert.Equal(1, hooks.Recycles);
        // The count covers copies waiting in the pool, not those in use: 1 after the return, 0
        // once the copy is handed out again.
        Assert.Equal(1, GameObjectPool.GetAliveCounts());

        var again = GameObjectPool.Alloc(proto);
        Assert.Same(copy, again);
        Assert.Equal(2, hooks.Allocs);
        Assert.Equal(0, GameObjectPool.GetAliveCounts());
    }

    [Fact]
    public void RecyclingTwiceStoresOnceAndLeavesTheSecondReference()
    {
        using var host = new Host();
        var proto = Prototype();
        var copy = GameObjectPool.Alloc(proto)!;
        SceneObject? first = copy, second = copy;
        GameObjectPool.Recycle(ref first);
        // The copy is already waiting, so this call is refused: the reference stays set and the
        // queue keeps one entry. Storing it twice would let two later callers receive the same
        // object.
        GameObjectPool.Recycle(ref second);
        Assert.Null(first);
        Assert.Same(copy, second);
        Assert.Equal(1, GameObjectPool.GetAliveCounts());
    }

    [Fact]
    public void FullTemplateQueueDestroysTheReturnedCopy()
    {
        using var host = new Host();
        var proto = new SceneObject("shell");
        // One copy more than the queue holds, so the last return finds it full.
        var copies = Enumerable.Range(0, GameObjectPool.MAX_QUEUE_SIZE + 1).Select(_ => GameObjectPool.Alloc(proto)!).ToList();
        foreach (var c in copies)
        {
            var r = c;
            GameObjectPool.Recycle(ref r);
            // The caller loses its reference even when the copy is destroyed instead of stored.
            Assert.Null(r);
        }
        host.Step();
        Assert.Equal(GameObjectPool.MAX_QUEUE_SIZE, GameObjectPool.GetAliveCounts());
        Assert.False(copies[^1].Exists());
    }

    [Fact]
    public void AllocOnAHandedOutRootLogsTheInvalidStatus()
    {
        LogGuard.Expect("invalid pool object status");
        using var host = new Host();
        using var log = new LogCapture();
        var copy = GameObjectPool.Alloc(Prototype())!;
        // The pool has already run OnAlloc on this root. A second call without a return in between
        // logs the error and does not reach the hooks, so Allocs stays at 1.
        copy.GetComponent<GameObjectRecycleableRoot>()!.OnAlloc();
        Assert.Contains("invalid pool object status drop", log.Texts(LogLevel.Error));
        Assert.Equal(1, copy.GetComponent<Hooks>()!.Allocs);
    }

    [Fact]
    public void DestroyingAHandedOutCopyRunsItsRecycleHooks()
    {
        using var host = new Host();
        var copy = GameObjectPool.Alloc(Prototype())!;
        var hooks = copy.GetComponent<Hooks>()!;
        // No Recycle call comes first; destruction by itself has to trigger the hook, once.
        World.DestroyImmediate(copy);
        Assert.Equal(1, hooks.Recycles);
    }

    [Fact]
    public void StatusReportDropsDeadEntries()
    {
        using var host = new Host();
        using var log = new LogCapture();
        var proto = new SceneObject("spark");
        var a = GameObjectPool.Alloc(proto)!;
        var b = GameObjectPool.Alloc(proto)!;
        SceneObject? ra = a, rb = b;
        GameObjectPool.Recycle(ref ra);
        GameObjectPool.Recycle(ref rb);
        // Leaves one dead and one live entry in the same queue, so the report has to count 1 and
        // not 2.
        World.DestroyImmediate(b);
        Assert.Equal(1, GameObjectPool.PrintStatus(false));
        Assert.Contains($"GameObjectPoolCache:id={proto.Id} num=1 name=spark", log.Texts(LogLevel.Info));
        Assert.Contains("GameObjectPoolCache:  end  alive=1 gc1=1 gc2=0", log.Texts(LogLevel.Info));
        GameObjectPool.DestroyAllCached();
        host.Step();
        Assert.False(a.Exists());
        Assert.Equal(0, GameObjectPool.GetAliveCounts());
    }
}

public sealed class GlobalCacheTests
{
    [Fact]
    public void MainCameraIsSearchedOncePerFrame()
    {
        using var host = new Host();
        var cam = new SceneObject("cam") { Tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        host.Step();
        // The lookup counter is static and may have moved already, so the test compares
        // differences rather than totals.
        int before = GlobalCache.CameraLookups;
        for (int i = 0; i < 10; i++) Assert.Same(camera, GlobalCache.mainCameraCache);
        Assert.Equal(before + 1, GlobalCache.CameraLookups);
        // A new frame ends the validity of the cached camera: the next read searches again, even
        // though it finds the same one.
        host.Step();
        Assert.Same(camera, GlobalCache.mainCameraCache);
        Assert.Equal(before + 2, GlobalCache.CameraLookups);
    }
}
