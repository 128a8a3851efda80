/*
 * Checks the object pools: Alloc runs ctor and marks an object as handed out, and Recycle runs
 * dtor and queues the object while there is room. HasAlloced carries that mark, and an object
 * without it is ignored on return. The pools are static per pooled type, so counts such as Reserve
 * hold only while no other test uses the same class. The last test puts the thread-safe variant
 * under load.
 */
using System.Collections.Concurrent;

namespace Game.Tests.Foundation;

[Collection("Process")]
public sealed class ObjectPoolTests
{
    // Each test pools its own class, so no test sees objects another one left behind.
    private sealed class Counted : IObjectRecycleable
    {
        public int Constructed;
        public int Destructed;

        public bool HasAlloced { get; set; }

        public int MaxPoolNum => 127;

        public void ctor() => Constructed++;

        public void dtor() => Destructed++;
    }

    private sealed class Unmarked : IObjectRecycleable
    {
        public int Destructed;

        public bool HasAlloced { get; set; }

        public int MaxPoolNum => 127;

        public void ctor()
        {
        }

        public void dtor() => Destructed++;
    }

    private sealed class Record : ObjectRecycleableBase<Record>
    {
        /// <summary>
        /// Static, so it counts over all records; the exact numbers asserted below hold because a
        /// single test uses this class.
        /// </summary>
        public static int Destructed;
        public string? Text;

        public override void dtor()
        {
            Destructed++;
            Text = null;
        }
    }

    private sealed class Shared : IObjectRecycleable
    {
        public bool HasAlloced { get; set; }

        public int MaxPoolNum => 127;

        public void ctor()
        {
        }

        public void dtor()
        {
        }
    }

    [Fact]
    public void AtMost128ObjectsWaitAndEveryReturnedObjectIsReset()
    {
        // With MaxPoolNum at 127 the pool holds 128 waiting objects, so 130 go two past the limit.
        var objects = Enumerable.Range(0, 130).Select(_ => ObjectPool<Counted>.Alloc()).ToList();

        foreach (var obj in objects)
        {
            Counted? handed = obj;
            ObjectPool<Counted>.Recycle(ref handed);
            // The pool takes the object but leaves the caller's reference alone.
            Assert.Same(obj, handed);
        }

        Assert.Equal(128, ObjectPool<Counted>.Reserve);
        // The reset does not depend on there being room: dtor has run on the two surplus objects
        // as well.
        Assert.All(objects, o => Assert.Equal(1, o.Destructed));
        // Only the waiting objects are marked returned; the two past the limit were let go.
        Assert.All(objects.Take(128), o => Assert.False(o.HasAlloced));
        Assert.All(objects.Skip(128), o => Assert.True(o.HasAlloced));
        // First in, first out: the oldest returned object comes back first, its hook run again.
        var again = ObjectPool<Counted>.Alloc();
        Assert.Same(objects[0], again);
        Assert.True(again.HasAlloced);
        // The hook ran once at the first Alloc and once more now.
        Assert.Equal(2, again.Constructed);
    }

    [Fact]
    public void AnObjectNotHandedOutByThePoolIsIgnored()
    {
        // Made with new instead of Alloc, so HasAlloced is still false and Recycle must neither
        // reset nor queue it.
        var stranger = new Unmarked();
        Unmarked? reference = stranger;

        ObjectPool<Unmarked>.Recycle(ref reference);

        Assert.Same(stranger, reference);
        Assert.Equal(0, stranger.Destructed);
        Assert.Equal(0, ObjectPool<Unmarked>.Reserve);
    }

    [Fact]
    public void DisposingTwiceReturnsTheObjectOnceUntilItIsHandedOutAgain()
    {
        var record = Record.Alloc();
        record.Text = "kept";

        record.Dispose();
        // The second call must do nothing: a record queued twice could later be handed to two
        // owners.
        record.Dispose();

        Assert.Equal(1, Record.Destructed);
        Assert.Equal(1, ObjectPool<Record>.Reserve);
        Assert.Null(record.Text);

        var again = Record.Alloc();
        Assert.Same(record, again);
        // Handing the record out made it returnable again, so dtor runs a second time and Reserve
        // goes from 0 back to 1.
        again.Dispose();
        Assert.Equal(2, Record.Destructed);
        Assert.Equal(1, ObjectPool<Record>.Reserve);
    }

    [Fact]
    public void TheThreadSafePoolNeverHandsOneObjectToTwoThreads()
    {
        const int threads = 6;
        const int rounds = 5000;
        var inUse = new ConcurrentDictionary<Shared, byte>(ReferenceEqualityComparer.Instance);
        var everSeen = new ConcurrentDictionary<Shared, byte>(ReferenceEqualityComparer.Instance);
        int duplicates = 0;
        using var start = new Barrier(threads);

        var workers = Enumerable.Range(0, threads).Select(worker => new Thread(() =>
        {
            start.SignalAndWait();
            for (int i = 0; i < rounds; i++)
            {
                Shared? obj = ObjectPoolThreadSafe<Shared>.Alloc();
                everSeen.TryAdd(obj, 0);
                if (!inUse.TryAdd(obj, 0))
                {
                    // Several workers may count at once, and a plain increment could lose some of
                    // them.
                    Interlocked.Increment(ref duplicates);
                }
                // Taken off the list before it is returned, since another thread may receive the
                // object straight after Recycle.
                inUse.TryRemove(obj, out _);
                ObjectPoolThreadSafe<Shared>.Recycle(ref obj);
            }
        })).ToList();
        workers.ForEach(t => t.Start());
        Threads.JoinAll(workers);

        Assert.Equal(0, duplicates);
        // Each thread holds one object at a time, so six objects are enough for six threads.
        Assert.True(everSeen.Count <= threads);
        // All objects have been returned by now, so any shortfall would be an object lost in the
        // pool.
        Assert.Equal(everSeen.Count, ObjectPoolThreadSafe<Shared>.Reserve);
    }
}
