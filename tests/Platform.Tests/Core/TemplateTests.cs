/*
 * Checks how templates and assets are registered by path, built on load and kept out of the world
 * until instantiated. The constructor registers two templates for every test, and Resources.Load
 * runs a factory when its path is first asked for, then hands out the same object. Probes write to
 * the shared journal when they wake, so an empty journal shows that a template stayed asleep.
 */
namespace Platform.Tests.Core;

public sealed class TemplateTests : HostTest
{
    /// <summary>
    /// Counts runs of the soldier factory. The test framework makes a new instance per test, so it
    /// starts at 0 each time.
    /// </summary>
    private int builds;

    public TemplateTests()
    {
        Templates.Register("units/soldier", () =>
        {
            builds++;
            var root = new SceneObject("soldier", typeof(StepProbe), typeof(Holder));
            root.GetComponent<Holder>()!.Plain = 12;
            // Loads another template from inside a factory. The rifle is registered further down,
            // which works because factories run on load and not on registration.
            root.GetComponent<Holder>()!.OtherTemplate = Resources.Load("units/rifle");
            var arm = new SceneObject("arm", typeof(Probe));
            arm.Transform.SetParent(root.Transform);
            return root;
        });
        Templates.Register("units/rifle", () => new SceneObject("rifle", typeof(Probe)));
    }

    [Fact]
    public void ATemplatesComponentsAreReadWithoutInstantiatingAndItsObjectsNeverWake()
    {
        // Announced before the StartRoutine call below, which logs this message and returns null.
        LogGuard.Expect("Routine couldn't be started because the object 'soldier' is inactive");
        var holder = Resources.Load<Holder>("units/soldier");
        Assert.NotNull(holder);
        Assert.Equal(12, holder.Plain);
        Assert.True(holder.Owner.IsTemplate);
        Assert.Null(holder.Owner.Scene);
        Assert.Same(holder.Owner, Resources.Load("units/soldier"));
        Assert.Equal(1, builds);

        var probe = holder.Owner.GetComponent<StepProbe>()!;
        // Each of these switches, and the added component, would set off callbacks on a live
        // object; on a template they must leave the journal empty.
        probe.Enabled = false;
        probe.Enabled = true;
        holder.Owner.SetActive(false);
        holder.Owner.SetActive(true);
        holder.Owner.AddComponent<Probe>();
        Host.Step(3);

        Assert.Empty(Journal.Lines);
        Assert.Null(World.Find("soldier"));
        Assert.Null(World.Find("arm"));
        // Inactive objects are asked for too, so an empty result means that templates are outside
        // the world, not merely switched off in it.
        Assert.Empty(World.FindAll<Probe>(includeInactive: true));
        Assert.Null(probe.StartRoutine(Empty()));
        Assert.False(probe.IsActiveAndEnabled);
    }

    private static System.Collections.IEnumerator Empty()
    {
        yield break;
    }

    [Fact]
    public void InstantiatingATemplateWakesOnlyTheCopyAndSharesOtherTemplates()
    {
        var template = Resources.Load("units/soldier")!;
        var copy = World.Instantiate(template);
        Host.Step();

        // The root wakes before its child, and each name comes up once, so the template itself did
        // not wake.
        Assert.Equal(new[] { "soldier:wake", "arm:wake" }, Journal.Only("wake"));
        Assert.False(copy.IsTemplate);
        Assert.Same(copy, World.Find("soldier"));
        // A reference to a different template is kept as it is; only the objects below the
        // instantiated root are copied.
        Assert.Same(Resources.Load("units/rifle"), copy.GetComponent<Holder>()!.OtherTemplate);
        // One on the soldier and one on the arm of the copy; the probes on the templates are not
        // counted.
        Assert.Equal(2, World.FindAll<Probe>().Length);
        Assert.Equal(1, builds);
    }

    [Fact]
    public void UnknownPathsAndSelfReferencesGiveNull()
    {
        LogGuard.Expect("refers to itself while it is being built");
        // The inner load gets null and logs the error, so the factory falls back to a new object
        // and the outer load still succeeds.
        Templates.Register("loop", () => Resources.Load("loop") ?? new SceneObject("loop"));
        Assert.Null(Resources.Load("nowhere"));
        Assert.Null(Resources.Load<Holder>("nowhere"));
        // The path is known here, but the rifle has no Holder.
        Assert.Null(Resources.Load<Holder>("units/rifle"));
        Assert.NotNull(Resources.Load("loop"));
        Assert.Single(Logs.Errors);
    }

    [Fact]
    public void AssetsAreRegisteredAndLoadedByPath()
    {
        var clip = new Clip();
        Resources.RegisterAsset("sounds/shot", clip);
        Resources.RegisterAsset("texts/intro", "hello");
        Assert.Same(clip, Resources.LoadAsset<Clip>("sounds/shot"));
        Assert.Same(clip, Resources.Load<Clip>("sounds/shot"));
        Assert.Equal("hello", Resources.LoadAsset<string>("texts/intro"));
        // A registered asset of another type gives null, not an exception.
        Assert.Null(Resources.LoadAsset<string>("sounds/shot"));
        // Assets and templates share one set of paths.
        Assert.True(Templates.IsRegistered("sounds/shot"));
    }

    [Fact]
    public void ATemplateBuiltWithSceneObjectsIsRefused()
    {
        // Made outside a factory, so it belongs to the scene. Registering it passes; the refusal
        // comes when the path is loaded.
        var live = new SceneObject("live");
        Templates.Register("bad", () => live);
        Assert.Throws<InvalidOperationException>(() => Resources.Load("bad"));
    }
}
