/*
 * Checks how components and objects are found: downwards, upwards, on one object, across the
 * world, and by name or tag. The constructor builds the same small tree for each test, and the
 * probes' labels are what most results are compared by, so an expected list shows both which
 * probes were found and in what order. Component searches downwards and across the world skip
 * inactive objects unless told otherwise, so several tests switch objects off to see the
 * difference. The last two tests cover the bounds of layers and the uniqueness of ids.
 */
namespace Platform.Tests.Core;

public sealed class LookupTests : HostTest
{
    private readonly SceneObject root;

    /// <summary>root { a { a1 [P], a2 [P] }, b [P] { b1 [P] } }, with a inactive where a test asks.</summary>
    public LookupTests()
    {
        root = new SceneObject("root");
        var a = new SceneObject("a");
        a.Transform.SetParent(root.Transform);
        Label(Add<Probe>("a1", a));
        Label(Add<Probe>("a2", a));
        var b = Label(Add<Probe>("b", root)).Owner;
        Label(Add<Probe>("b1", b));
    }

    /// <summary>
    /// The label is a value of the probe, so Instantiate carries it over; the copies can then be
    /// relabelled "copy-a1" and so on while the originals keep theirs.
    /// </summary>
    private static Probe Label(Probe p)
    {
        p.Label = p.Owner.Name;
        return p;
    }

    public static TheoryData<bool, bool, string> ChildSearches => new()
    {
        { false, false, "a1" },
        { true, false, "b" },
        { true, true, "a1" },
    };

    [Theory]
    [MemberData(nameof(ChildSearches))]
    public void ComponentsInChildrenAreFoundDepthFirstSelfFirst(bool aInactive, bool includeInactive, string first)
    {
        root.Transform.Find("a")!.Owner.SetActive(!aInactive);
        Assert.Equal(first, root.GetComponentInChildren<Probe>(includeInactive)!.Label);
        var all = root.GetComponentsInChildren<Probe>(includeInactive).Select(p => p.Label);
        // Depth first means a1 and a2 come before b although they lie one level deeper; a search
        // level by level would give b first. With a switched off and inactive objects left out, b
        // and b1 remain.
        var expected = aInactive && !includeInactive ? new[] { "b", "b1" } : new[] { "a1", "a2", "b", "b1" };
        Assert.Equal(expected, all);

        var b = root.Transform.Find("b")!.Owner;
        Assert.Equal("b", b.GetComponentInChildren<Probe>()!.Label);
    }

    [Fact]
    public void AnInactiveObjectFindsNothingInItsChildrenUnlessAsked()
    {
        root.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Probe>());
        Assert.Empty(root.GetComponentsInChildren<Probe>());
        Assert.Equal(4, root.GetComponentsInChildren<Probe>(includeInactive: true).Length);
    }

    [Fact]
    public void ComponentsInParentsAreFoundSelfFirstThenOutwards()
    {
        var b1 = root.Transform.Find("b/b1")!;
        Assert.Equal("b1", b1.GetComponentInParent<Probe>()!.Label);
        var plain = new SceneObject("plain");
        // plain has no Probe of its own, so the search moves on to its parent.
        plain.Transform.SetParent(b1);
        Assert.Equal("b1", plain.GetComponentInParent<Probe>()!.Label);
        Assert.Null(root.GetComponentInParent<Probe>());
    }

    [Fact]
    public void ComponentsOnTheSameObjectComeInTheOrderAdded()
    {
        var obj = new SceneObject("multi");
        var first = obj.AddComponent<Probe>();
        // StepProbe is a Probe too, so GetComponents<Probe> returns it as well, and the single
        // lookup gives the one added first.
        var second = obj.AddComponent<StepProbe>();
        Assert.Same(first, obj.GetComponent<Probe>());
        Assert.Equal(new Probe[] { first, second }, obj.GetComponents<Probe>());
        Assert.True(obj.TryGetComponent<StepProbe>(out var found));
        Assert.Same(second, found);
        Assert.False(obj.TryGetComponent<Holder>(out _));
        Assert.Same(obj.Transform, obj.GetComponent<Transform>());
        Assert.Same(second, first.GetComponent<StepProbe>());
    }

    public static TheoryData<string, bool, string[]> GlobalSearches => new()
    {
        { "all", false, new[] { "a1", "a2", "b", "b1", "late", "copy-a1", "copy-a2", "copy-b", "copy-b1" } },
        { "a inactive", false, new[] { "b", "b1", "late", "copy-a1", "copy-a2", "copy-b", "copy-b1" } },
        { "a inactive", true, new[] { "a1", "a2", "b", "b1", "late", "copy-a1", "copy-a2", "copy-b", "copy-b1" } },
        { "b destroyed", false, new[] { "a1", "a2", "late", "copy-a1", "copy-a2", "copy-b", "copy-b1" } },
    };

    [Theory]
    [MemberData(nameof(GlobalSearches))]
    public void FindAllListsComponentsInObjectCreationOrder(string change, bool includeInactive, string[] expected)
    {
        Label(Add<Probe>("late"));
        // Copied before the change below, so the change touches the originals alone and the four
        // copies stay in the expected lists. "late" was created before the copies and comes ahead
        // of them.
        var copy = World.Instantiate(root);
        foreach (var p in copy.GetComponentsInChildren<Probe>()) p.Label = "copy-" + p.Label;
        if (change == "a inactive") root.Transform.Find("a")!.Owner.SetActive(false);
        // Destroying b takes its child b1 with it, and at once: the search follows without a frame
        // between.
        if (change == "b destroyed") World.DestroyImmediate(root.Transform.Find("b")!.Owner);

        Assert.Equal(expected, World.FindAll<Probe>(includeInactive).Select(p => p.Label));
        Assert.Equal(expected[0], World.FindFirst<Probe>(includeInactive)!.Label);
    }

    [Fact]
    public void NamesAndTagsAreFoundAmongActiveObjectsInCreationOrder()
    {
        var first = new SceneObject("enemy") { Tag = "Enemy" };
        var hidden = new SceneObject("enemy") { Tag = "Enemy" };
        var second = new SceneObject("enemy 2") { Tag = "Enemy" };
        hidden.SetActive(false);
        first.SetActive(false);
        // Switching off and on again must not move first behind second: the order is that of
        // creation, not of activation.
        first.SetActive(true);

        Assert.Same(first, World.Find("enemy"));
        Assert.Same(first, World.FindWithTag("Enemy"));
        Assert.Equal(new[] { first, second }, World.FindAllWithTag("Enemy"));
        Assert.True(first.CompareTag("Enemy"));
        Assert.Equal("Untagged", root.Tag);
        Assert.Null(World.Find("nobody"));
        Assert.Null(World.FindWithTag("Nobody"));
        // Inactive children are found through their parent's transform.
        hidden.Transform.SetParent(root.Transform);
        Assert.Same(hidden.Transform, root.Transform.Find("enemy"));
    }

    /// <summary>
    /// Both bounds with their neighbours: 0 and 31 are stored, while -1 and 32 throw on assignment.
    /// </summary>
    public static TheoryData<int, bool> Layers => new()
    {
        { 0, true }, { 31, true }, { 32, false }, { -1, false },
    };

    [Theory]
    [MemberData(nameof(Layers))]
    public void LayersRunFromZeroTo31(int layer, bool accepted)
    {
        var obj = new SceneObject("x");
        if (accepted)
        {
            obj.Layer = layer;
            Assert.Equal(layer, obj.Layer);
        }
        else
        {
            Assert.Throws<ArgumentOutOfRangeException>(() => obj.Layer = layer);
        }
    }

    [Fact]
    public void IdsAreUniqueAndNeverReused()
    {
        var ids = new HashSet<int>();
        for (int i = 0; i < 50; i++)
        {
            var o = new SceneObject("x", typeof(Probe));
            Assert.True(ids.Add(o.Id));
            Assert.True(ids.Add(o.Transform.Id));
            Assert.True(ids.Add(o.GetComponent<Probe>()!.Id));
            // Destroying the object before the next round gives its three ids the chance to come
            // back; 50 rounds must still yield 150 different ones.
            World.DestroyImmediate(o);
        }
        // A new host must not begin counting afresh and hand out ids already used under the first.
        using var next = new Host();
        Assert.DoesNotContain(new SceneObject("y").Id, ids);
    }
}
