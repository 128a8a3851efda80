/*
 * Lets a scene run 100 frames to warm up, then measures the bytes the current thread allocates
 * over 100 more and requires exactly zero. The names in Scenes select the load; all but the empty
 * host also get twenty steppers and a hook in each frame phase. The helper behaviours must not
 * allocate while stepping either, since their garbage would count against the frame loop, so they
 * reuse wait objects, routine bodies and pooled shots. Set-up that allocates has to come before
 * the warm-up.
 */
using System.Collections;

namespace Platform.Tests.Core;

/// <summary>The frame loop itself must not allocate: the game runs at 30 frames a second on a phone.</summary>
public sealed class FrameAllocationTests : HostTest
{
    private sealed class Stepper : Behaviour
    {
        public int Count;

        protected override void OnPhysicsStep() => Count++;

        protected override void OnFrame() => Count++;

        protected override void OnLateFrame() => Count++;

        protected override void OnGui() => Count++;

        public void Later() => Count++;

        public void Again()
        {
            Count++;
            // Each run schedules the next one, so a single first call keeps the schedule emptied
            // and refilled frame after frame.
            CallLater(nameof(Again), 0f);
        }

        public IEnumerator Waiting(object wait)
        {
            yield return wait;
        }

        /// <summary>Waits the given lengths over and over with one wait object.</summary>
        public IEnumerator Cycling(float[] lengths)
        {
            var wait = new WaitSeconds(0f);
            for (int i = 0; ; i++)
            {
                // The length is set before the yield, so one wait object can serve round after
                // round; a new one each time would itself allocate.
                wait.Seconds = lengths[i % lengths.Length];
                yield return wait;
                Count++;
            }
        }
    }

    private sealed class Toggler : Behaviour
    {
        public SceneObject? Target;

        /// <summary>
        /// The toggler has to sit outside its target: an inactive object gets no frame step and
        /// couldn't switch itself back on.
        /// </summary>
        protected override void OnFrame() => Target?.SetActive(!Target.ActiveSelf);
    }

    /// <summary>A routine body that waits a little once and ends; finished bodies serve the next start.</summary>
    private sealed class Pause : IEnumerator
    {
        private readonly WaitSeconds wait = new(0.05f);
        private int step;

        public object? Current => step == 1 ? wait : null;

        /// <summary>
        /// The first call moves step from 0 to 1 and offers the wait; the second moves it to 2 and
        /// ends the body.
        /// </summary>
        public bool MoveNext() => ++step == 1;

        /// <summary>
        /// Makes the body ready for another start, which the iterator of a yield method doesn't
        /// support.
        /// </summary>
        public void Reset() => step = 0;
    }

    /// <summary>Starts a few short routines every frame without keeping their handles.</summary>
    private sealed class Pauser : Behaviour
    {
        /// <summary>
        /// At three starts a frame a body comes round again after 13 or 14 frames, while its 0.05 s
        /// wait is over in about two, so Reset meets a finished body. Far fewer bodies or a much
        /// longer wait would reset one that is still running.
        /// </summary>
        private readonly Pause[] bodies = Enumerable.Range(0, 40).Select(_ => new Pause()).ToArray();
        private int next;

        protected override void OnFrame()
        {
            for (int i = 0; i < 3; i++)
            {
                var body = bodies[next++ % bodies.Length];
                body.Reset();
                StartUntrackedRoutine(body);
            }
        }
    }

    /// <summary>A shot that goes back to its pool after its first frame.</summary>
    private sealed class Shot : Behaviour
    {
        protected override void OnFrame() => TemplatePool.Current.Give(Owner);
    }

    /// <summary>Takes a shot with a child part from the template's pool every frame.</summary>
    private sealed class Gun : Behaviour
    {
        public SceneObject? Template;

        protected override void OnFrame() => TemplatePool.Current.Take(Template!, Transform.Position, Quaternion.Identity);
    }

    public static TheoryData<string> Scenes => new()
    {
        "empty host", "objects with nothing scheduled", "objects with far-off waits", "objects toggled every frame",
        "calls made again every frame", "short routines started every frame", "shots taken from a pool every frame",
        "many routines waiting on the game clock",
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void ASteadyFrameAllocatesNothing(string scene)
    {
        if (scene != "empty host")
        {
            for (int i = 0; i < 20; i++)
            {
                var parent = new SceneObject("parent " + i);
                var s = Add<Stepper>("stepper " + i, parent);
                // Seven steppers are disabled and four sit under an inactive parent, with numbers
                // 0 and 15 in both groups, so 9 of the 20 idle and 11 step.
                if (i % 3 == 0) s.Enabled = false;
                if (i % 5 == 0) parent.SetActive(false);
            }
            int ticks = 0;
            foreach (var phase in Enum.GetValues<FramePhase>()) Host.AddHook(phase, () => ticks++);
        }
        // Both runs together last 200 frames, about 6.7 s of game time, so nothing set for 1000 s
        // falls due and the scene measures the cost of merely holding such entries.
        if (scene == "objects with far-off waits")
        {
            var s = new SceneObject("waiter").AddComponent<Stepper>();
            s.StartRoutine(s.Waiting(new WaitSeconds(1000f)));
            s.StartRoutine(s.Waiting(new WaitRealSeconds(1000f)));
            s.StartRoutine(s.Waiting(new WaitUntil(() => false)));
            // The outer routine waits on the inner one, which covers a wait for another routine as
            // well as for a clock.
            s.StartRoutine(s.Waiting(s.StartRoutine(s.Waiting(new WaitSeconds(1000f)))!));
            s.CallLater(nameof(Stepper.Later), 1000f);
            s.CallRepeating(nameof(Stepper.Later), 1000f, 1f);
            World.Destroy(new SceneObject("doomed"), 1000f);
        }
        if (scene == "objects toggled every frame")
        {
            var flash = new SceneObject("flash");
            Add<Stepper>("part", flash);
            var toggler = new SceneObject("toggler").AddComponent<Toggler>();
            toggler.Target = flash;
        }
        if (scene == "calls made again every frame")
        {
            for (int i = 0; i < 3; i++) new SceneObject("caller " + i).AddComponent<Stepper>().CallLater(nameof(Stepper.Again), 0f);
        }
        if (scene == "short routines started every frame") new SceneObject("pauser").AddComponent<Pauser>();
        if (scene == "many routines waiting on the game clock")
        {
            var s = new SceneObject("cycler").AddComponent<Stepper>();
            for (int i = 0; i < 300; i++)
            {
                // Mixes zero, short and long waits that differ between routines, so they don't all
                // fall due together. Routine 15, for example, gets 0.02, 0.6, 0, 2.9 and 0.
                float[] lengths = { 0.01f * (i % 13), 0.5f + 0.1f * (i % 7), 0f, 2.9f, 0.04f * (i % 5) };
                s.StartRoutine(s.Cycling(lengths));
            }
        }
        if (scene == "shots taken from a pool every frame")
        {
            var template = Templates.Build(() =>
            {
                var shot = new SceneObject("shot");
                shot.AddComponent<Shot>();
                Add<Stepper>("part", shot);
                return shot;
            });
            // The template is set before the first step because Gun reads it in its frame step
            // without a null check.
            new SceneObject("gun").AddComponent<Gun>().Template = template;
        }
        Host.Step(100); // warm up: starts, first calls, lazy caches

        // This counter only grows and covers the calling thread alone, so the difference includes
        // garbage already collected but not work done on other threads.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Host.Step(100);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
