/*
 * Checks that a pooled copy cannot be told from a new one by comparing journals, and that Give
 * switches off, cancels or destroys what it is handed. Gun makes copies with Take or Instantiate,
 * and Shot ends its own object with Give or Destroy, so one flag selects the whole path. Play runs
 * that scene and returns the journal, which is compared line by line between both modes. The other
 * tests call the pool directly and step the host, because the effects of Give are looked at after
 * a step.
 */
using System.Collections;

namespace Platform.Tests.Core;

/// <summary>
/// Copies handed back to a template pool and taken again act as freshly instantiated copies
/// would: same starts, same place in the frame's order, same parts switched on.
/// </summary>
public sealed class TemplatePoolTests : HostTest
{
    /// <summary>Journals its start and frames under its object's name; gives its object back after one frame.</summary>
    private sealed class Shot : Behaviour
    {
        /// <summary>
        /// Set by whoever made the copy, straight after making it; a copy not marked here destroys
        /// itself instead of going back to the pool.
        /// </summary>
        public bool Pooled;
        /// <summary>
        /// Counts over the whole life of the object, since nothing here sets it back when the copy
        /// is reused.
        /// </summary>
        public int Frames;

        protected override void OnStart() => Journal.Add(Owner.Name + ":start");

        protected override void OnFrame()
        {
            Journal.Add(Owner.Name + ":frame");
            Frames++;
            if (Pooled) TemplatePool.Current.Give(Owner);
            else World.Destroy(Owner);
        }
    }

    /// <summary>Journals its frames; fires a shot of the template every frame.</summary>
    private sealed class Gun : Behaviour
    {
        public SceneObject? Template;
        public bool Pooled;
        /// <summary>
        /// Number of the next shot. It also scales the position, so shot 3 is placed at (3, 3, 3).
        /// </summary>
        public int Fired;

        protected override void OnFrame()
        {
            Journal.Add(Owner.Name + ":frame");
            var copy = Pooled ? TemplatePool.Current.Take(Template!, Vector3.One * Fired, Quaternion.Identity) : World.Instantiate(Template!, Vector3.One * Fired, Quaternion.Identity);
            // The name is given after the copy is made, so the start line carries the new name
            // only if OnStart runs later than Take or Instantiate. A reused copy would otherwise
            // journal its previous name.
            copy.Name = "shot" + Fired++;
            copy.GetComponent<Shot>()!.Pooled = Pooled;
        }
    }

    /// <summary>A part that switches itself off on its first frame.</summary>
    private sealed class Flash : Behaviour
    {
        protected override void OnStart() => Journal.Add("flash:start");

        protected override void OnFrame() => TemplatePool.Current.Give(Owner);
    }

    /// <summary>
    /// Leaves work pending in two forms, a delayed call and an endless routine, so that a test can
    /// see both dropped on Give.
    /// </summary>
    private sealed class Delayed : Behaviour
    {
        protected override void OnStart() => CallLater(nameof(Ring), 1f);

        public void Ring() => Journal.Add("ring");

        public IEnumerator Forever()
        {
            while (true) yield return null;
        }
    }

    /// <summary>
    /// Builds a new template per call, so copies pooled for one template are not handed out for the
    /// next. The flash is a child, which lets the tests see how parts of a copy are treated.
    /// </summary>
    private static SceneObject ShotTemplate() => Templates.Build(() =>
    {
        var shot = new SceneObject("shot");
        shot.AddComponent<Shot>();
        var flash = new SceneObject("flash");
        flash.Transform.SetParent(shot.Transform, false);
        flash.AddComponent<Flash>();
        return shot;
    });

    /// <summary>Two guns and a bystander made between them, five frames; the journal with shot names.</summary>
    private static List<string> Play(bool pooled)
    {
        var template = ShotTemplate();
        var first = Add<Gun>("gun a");
        first.Template = template;
        first.Pooled = pooled;
        // Gun a fires once before gun b exists, so its first shot is older than gun b. When that
        // shot is reused it must run after gun b, as a new copy would, or the journals differ.
        Host.Current!.Step();
        var second = Add<Gun>("gun b");
        second.Template = template;
        second.Pooled = pooled;
        Host.Current!.Step(5);
        // Copied into a list here because the journal is cleared before returning.
        var lines = Journal.Lines.ToList();
        World.DestroyImmediate(first.Owner);
        World.DestroyImmediate(second.Owner);
        // With the guns gone, the shots still in flight get frames in which to end, so their lines
        // fall before the Clear and not into the next run.
        Host.Current!.Step(2);
        Journal.Clear();
        return lines;
    }

    [Fact]
    public void AReusedCopyStartsAndStepsWhereANewCopyWould()
    {
        var fresh = Play(pooled: false);
        var reused = Play(pooled: true);

        Assert.Equal(fresh, reused);
        Assert.Contains("shot3:start", reused);
        // The flash has to start anew on reuse; starting once per object would give fewer lines
        // than there are shots.
        Assert.True(reused.Count(l => l == "flash:start") > 4);
    }

    [Fact]
    public void ACopyHandedBackIsReusedWithItsPartsSwitchedOnAgain()
    {
        var template = ShotTemplate();
        var pool = TemplatePool.Current;
        var copy = pool.Take(template, Vector3.Zero, Quaternion.Identity);
        copy.GetComponent<Shot>()!.Pooled = true;
        var flash = copy.Transform.GetChild(0).Owner;
        Host.Step();
        Assert.True(copy.Exists());
        Assert.False(copy.ActiveSelf);
        // The flash handed itself back as a child of a taken copy, and is switched off within that
        // copy, not removed from it.
        Assert.False(flash.ActiveSelf);

        var again = pool.Take(template, new Vector3(1f, 2f, 3f), Quaternion.Identity);
        Assert.Same(copy, again);
        Assert.True(again.ActiveInHierarchy);
        Assert.True(flash.ActiveInHierarchy);
        Assert.Equal(new Vector3(1f, 2f, 3f), again.Transform.Position);
        // Frames is still 1 from the single step above, so 1 - 1 = 0: Take reuses the component
        // with its field values kept.
        Assert.Equal(0, again.GetComponent<Shot>()!.Frames - 1);
    }

    [Fact]
    public void HandingBackCancelsWhatTheCopyHadScheduled()
    {
        var template = Templates.Build(() =>
        {
            var obj = new SceneObject("timer");
            obj.AddComponent<Delayed>();
            return obj;
        });
        var pool = TemplatePool.Current;
        var copy = pool.Take(template, Vector3.Zero, Quaternion.Identity);
        var delayed = copy.GetComponent<Delayed>()!;
        // OnStart has to run first, or there would be no delayed call to cancel.
        Host.Step();
        delayed.StartRoutine(delayed.Forever());
        pool.Give(copy);
        Host.Step();
        Assert.False(copy.ActiveSelf);
        // Two seconds go well past the one second delay, so a call left pending would have rung by
        // now.
        Host.RunFor(2f);
        Assert.DoesNotContain("ring", Journal.Lines);
        Assert.Equal(0, delayed.RunningRoutines);
    }

    [Fact]
    public void AnObjectFromNoPoolIsDestroyedAtTheEndOfTheFrame()
    {
        var plain = new SceneObject("plain");
        TemplatePool.Current.Give(plain);
        // Give only marks the object; it is still there until the step ends.
        Assert.True(plain.Exists());
        Host.Step();
        Assert.False(plain.Exists());
    }
}
