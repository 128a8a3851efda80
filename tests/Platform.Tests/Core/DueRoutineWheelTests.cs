using System.Collections;

namespace Platform.Tests.Core;

public sealed class DueRoutineWheelTests : HostTest
{
    private sealed class Waiter : Behaviour
    {
        public static IEnumerator Wait(float seconds)
        {
            yield return new WaitSeconds(seconds);
        }
    }

    private static List<Routine> TakeDue(DueRoutineWheel wheel, double now)
    {
        var into = new List<RoutineEntry>();
        wheel.TakeDue(now, into);
        return into.Select(e => e.Routine).ToList();
    }

    [Fact]
    public void AnEntryComesOutOnceAtItsDueTimeAndStaleOnesNever()
    {
        var owner = Add<Waiter>("owner");
        Routine Start(float seconds) => owner.StartRoutine(Waiter.Wait(seconds))!;
        var due = Start(0.5f);
        var stopped = Start(0.5f);
        var replaced = Start(0.25f);
        var far = Start(30f);
        var wheel = new DueRoutineWheel();
        foreach (var r in new[] { due, stopped, replaced, far }) wheel.Push(new RoutineEntry(r, r.Due));

        owner.StopRoutine(stopped);
        // The routine was placed anew since: the entry pushed before is not its place any more.
        replaced.Listing++;

        Assert.Empty(TakeDue(wheel, 0.2));
        Assert.Empty(TakeDue(wheel, 0.3));
        // Within a slot's span of the due time, so the pass looks at the entry's slot already.
        Assert.Empty(TakeDue(wheel, 0.49));
        Assert.Equal(new[] { due }, TakeDue(wheel, 0.5));
        Assert.Empty(TakeDue(wheel, 0.6));
        Assert.Empty(TakeDue(wheel, 29.9));
        Assert.Equal(new[] { far }, TakeDue(wheel, 30.0));
        Assert.Empty(TakeDue(wheel, 31.0));
    }
}
