/*
 * Changes the set of behaviours in a small scene and compares who stepped, and in what order, with
 * fixed expectations. In the first test a Meddler sits between the probes a and c and makes one
 * change from inside a chosen pass; the Journal then shows that pass and the same pass one frame
 * later. The other two tests make their changes between frames and check that survivors and
 * re-enabled behaviours keep their places. Journal lines such as a:frame are cut at the colon to
 * get the names.
 */
namespace Platform.Tests.Core;

/// <summary>
/// Which behaviours a step pass reaches when a behaviour in the middle of the pass enables,
/// disables, destroys or creates others: each is checked at its own turn, in wake order.
/// </summary>
public sealed class DispatchOrderTests : HostTest
{
    /// <summary>Records its steps as "m:step" and, once armed, meddles in the chosen step.</summary>
    private sealed class Meddler : Behaviour
    {
        public string Step = "";
        public Action? Act;

        private void Ran(string step)
        {
            Journal.Add("m:" + step);
            // The line is written before this check, so the meddler's turn is recorded in each
            // pass, while the act waits for the pass named in Step.
            if (step != Step || Act == null) return;
            var act = Act;
            // Cleared before the call, so the act runs once and the following frame shows its
            // lasting effect undisturbed.
            Act = null;
            act();
        }

        protected override void OnPhysicsStep() => Ran("physics");

        protected override void OnFrame() => Ran("frame");

        protected override void OnLateFrame() => Ran("late");
    }

    /// <summary>
    /// The last two columns differ when the change touches a turn already past. With
    /// disable-earlier, a has run before it is disabled, giving a m c and then m c; with
    /// enable-earlier, its turn has gone by, giving m c and then a m c. A behaviour created during
    /// a pass joins in the next frame.
    /// </summary>
    public static TheoryData<string, string, string, string> Meddlings
    {
        get
        {
            var data = new TheoryData<string, string, string, string>();
            foreach (var step in new[] { "physics", "frame", "late" })
            {
                // meddling, the pass it happens in, the pass after
                data.Add(step, "disable-earlier", "a m c", "m c");
                data.Add(step, "disable-later", "a m", "a m");
                data.Add(step, "enable-earlier", "m c", "a m c");
                data.Add(step, "enable-later", "a m c", "a m c");
                data.Add(step, "toggle-earlier", "a m c", "a m c");
                data.Add(step, "toggle-later", "a m c", "a m c");
                data.Add(step, "destroy-later-now", "a m", "a m");
                data.Add(step, "deactivate-later", "a m", "a m");
                data.Add(step, "create", "a m c", "a m c d");
            }
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Meddlings))]
    public void APassStepsWhatIsRunnableAtEachTurnInWakeOrder(string step, string meddling, string during, string after)
    {
        var a = Add<StepProbe>("a");
        var meddler = new SceneObject("m").AddComponent<Meddler>();
        var c = Add<StepProbe>("c");
        // The probes step for two frames before one is disabled, so the enable cases bring back a
        // behaviour that has already run rather than a new one.
        Host.Step(2);
        if (meddling == "enable-earlier") a.Enabled = false;
        if (meddling == "enable-later") c.Enabled = false;
        Host.Step();

        meddler.Step = step;
        // These lambdas run later, at the meddler's turn. The toggles switch a probe off and on
        // within one act: a must not gain a second turn, and c must not lose the one ahead of it.
        meddler.Act = meddling switch
        {
            "disable-earlier" => () => a.Enabled = false,
            "disable-later" => () => c.Enabled = false,
            "enable-earlier" => () => a.Enabled = true,
            "enable-later" => () => c.Enabled = true,
            "toggle-earlier" => () =>
            {
                a.Enabled = false;
                a.Enabled = true;
            },
            "toggle-later" => () =>
            {
                c.Enabled = false;
                c.Enabled = true;
            },
            "destroy-later-now" => () => World.DestroyImmediate(c.Owner),
            "deactivate-later" => () => c.Owner.SetActive(false),
            "create" => () => Add<StepProbe>("d"),
            _ => throw new ArgumentOutOfRangeException(nameof(meddling)),
        };
        Journal.Clear();
        Host.Step();
        Assert.Equal(during, Passed(step));

        Journal.Clear();
        Host.Step();
        Assert.Equal(after, Passed(step));
    }

    /// <summary>
    /// Turns the lines a:frame and m:frame into "a m". A line without a colon would throw, since
    /// IndexOf then gives -1.
    /// </summary>
    private static string Passed(string step) => string.Join(" ", Journal.Only(step).Select(l => l[..l.IndexOf(':')]));

    [Fact]
    public void BehavioursKeepTheirWakeOrderAcrossRemovalsAndReEnabling()
    {
        var probes = Enumerable.Range(0, 6).Select(i => Add<StepProbe>("p" + i)).ToArray();
        Host.Step();
        probes[1].Enabled = false;
        World.Destroy(probes[2].Owner);
        probes[4].Owner.SetActive(false);
        Host.Step(2); // the destroy and the end-of-frame compaction happen in between

        // Brought back in the reverse of their creation order, so a list sorted by time of
        // enabling would put p4 ahead of p1 and fail.
        probes[4].Owner.SetActive(true);
        probes[1].Enabled = true;
        var late = Add<StepProbe>("p6");
        Journal.Clear();
        Host.Step(2);

        var frames = Journal.Only("frame").Select(l => l[..l.IndexOf(':')]).ToArray();
        Assert.Equal(new[] { "p0", "p1", "p3", "p4", "p5", "p6", "p0", "p1", "p3", "p4", "p5", "p6" }, frames);
        Assert.True(late.IsActiveAndEnabled);
    }

    [Fact]
    public void ManyRemovalsLeaveTheRestInWakeOrderWhenTheListCloses()
    {
        var probes = Enumerable.Range(0, 40).Select(i => Add<StepProbe>("p" + i)).ToArray();
        Host.Step();
        // Destroys 14 of the 40 probes, disables 13 and leaves 13 running, with the gaps spread
        // evenly over the list.
        for (int i = 0; i < probes.Length; i++)
        {
            if (i % 3 == 0) World.Destroy(probes[i].Owner);
            else if (i % 3 == 1) probes[i].Enabled = false;
        }
        Host.Step(2); // enough holes for the list to close them
        foreach (var p in probes.Where((_, i) => i % 3 == 1)) p.Enabled = true;
        // Takes out one probe that had run throughout. With the 13 that return, 25 are expected,
        // in creation order.
        probes[2].Enabled = false;
        Journal.Clear();
        Host.Step();

        var expected = probes.Where((_, i) => i % 3 != 0 && i != 2).Select(p => p.Owner.Name);
        Assert.Equal(expected, Journal.Only("frame").Select(l => l[..l.IndexOf(':')]));
    }
}
