/*
 * Checks how World.Instantiate copies an object tree: which references move into the copy, which
 * stay shared, which values are cloned and which keep their initial value. The types at the top
 * are fixtures, and Holder carries most of the field shapes. The test constructor builds the same
 * source tree before each test and gives Holder values that mostly differ from the initialisers,
 * so a skipped field can be told from a copied one. The theories name a field by a string key,
 * which Read turns into a value, and At finds the object expected in the copy.
 */
namespace Platform.Tests.Core;

/// <summary>
/// The attribute makes this a configuration record: the copier clones it deeply, where Clip, a
/// class without the attribute, is shared. Self lets a record point at itself, and the initial
/// values 1 and 7 are what a skipped field shows.
/// </summary>
[Serializable]
public sealed class Settings
{
    public int Value = 1;
    public List<int> Numbers = new();
    public Transform? Target;
    public Settings? Nested;
    public Settings? Self;
    [NonSerialized] public int Cache = 7;
    public Action? Changed;
}

/// <summary>
/// A record as a struct. Assigning it would carry Where along unchanged, so the copier has to look
/// inside to point Where into the copy; RawPair below lacks the attribute and gets the plain
/// assignment.
/// </summary>
[Serializable]
public struct Slot
{
    public Transform? Where;
    public int Count;
}

/// <summary>An asset: a plain class that is not a configuration record.</summary>
public sealed class Clip
{
}

/// <summary>A plain struct of the game: not a record, so a copy keeps its values and references as they are.</summary>
public struct RawPair
{
    public int Number;
    public Transform? Where;
}

public enum CarrierMode
{
    Idle,
    Busy,
}

public class CarrierBase : Behaviour
{
    /// <summary>
    /// Private and declared on the base type, so it is copied only if the copier walks up the base
    /// types and honours Persist. The property exists to let the test reach it.
    /// </summary>
    [Persist] private float baseHidden;
    public Vector3 Spot;

    public float BaseHidden
    {
        get => baseHidden;
        set => baseHidden = value;
    }
}

/// <summary>Fields of every kind of plain value, declared on the type and on its base.</summary>
public sealed class Carrier : CarrierBase
{
    public Slot? MaybeSlot;
    public RawPair Raw;
    public CarrierMode Mode;
    public string Label = "";
    public double Ratio;
    public Quaternion Turn = Quaternion.Identity;
}

/// <summary>
/// Holds the field shapes that the copier treats differently: references into and out of the tree,
/// records, assets, a delegate and excluded fields. A new shape needs a value in the test
/// constructor, and a case in Read if a theory is to check it.
/// </summary>
public sealed class Holder : Behaviour
{
    public Transform? Inside;
    public SceneObject? InsideObject;
    public Probe? InsideComponent;
    public Transform? Self;
    public Transform? Outside;
    public object? Anything;
    public List<Transform> InsideList = new();
    public Transform[] InsideArray = Array.Empty<Transform>();
    public Settings Config = new();
    public List<Settings> Configs = new();
    public Slot Slot;
    public Slot[] Slots = Array.Empty<Slot>();
    public List<Slot> SlotList = new();
    public Clip? Clip;
    public Clip[] Clips = Array.Empty<Clip>();
    /// <summary>
    /// Not rebuilt like the lists and arrays: the copy refers to the same dictionary, so a change
    /// through one is seen through the other.
    /// </summary>
    public Dictionary<string, int>? Table;
    public SceneObject? OtherTemplate;
    public Action? Callback;
    [NonSerialized] public int Scratch = 7;
    [Persist] private int hidden;
    /// <summary>
    /// Private without Persist, so a copy keeps the initial 3 whatever the source holds.
    /// </summary>
    private int notCopied = 3;
    public int Plain;
    [NonSerialized] public string SeenInWake = "";

    public int Hidden
    {
        get => hidden;
        set => hidden = value;
    }

    public int NotCopied
    {
        get => notCopied;
        set => notCopied = value;
    }

    /// <summary>
    /// Records the state at the moment of waking: the scene name when Inside is set and its owner
    /// is in a scene, "null" when Inside is missing, and "template" when Inside is set but no scene
    /// name is found. The field is NonSerialized, so a copy's value comes from its own wake.
    /// </summary>
    protected override void OnWake() => SeenInWake = Inside?.Owner.Scene?.Name ?? (Inside == null ? "null" : "template");
}

public sealed class InstantiateTests : HostTest
{
    private readonly SceneObject original;
    private readonly Holder holder;
    private readonly SceneObject outside;

    /// <summary>
    /// Builds root, child and an inactive grandchild, plus one object outside the tree. The base
    /// constructor has already made the host these objects need.
    /// </summary>
    public InstantiateTests()
    {
        original = new SceneObject("root") { Tag = "Unit", Layer = 9 };
        holder = original.AddComponent<Holder>();
        var child = Add<Probe>("child", original).Owner;
        var grandchild = Add<Probe>("grandchild", child).Owner;
        grandchild.SetActive(false);
        outside = new SceneObject("outside");
        var t = child.Transform;
        var g = grandchild.Transform;

        holder.Inside = t;
        holder.InsideObject = grandchild;
        holder.InsideComponent = child.GetComponent<Probe>();
        holder.Self = original.Transform;
        holder.Outside = outside.Transform;
        holder.Anything = t;
        holder.InsideList = new List<Transform> { t, g };
        holder.InsideArray = new[] { t };
        holder.Config = new Settings { Value = 5, Numbers = { 1, 2 }, Target = t, Nested = new Settings { Target = t }, Cache = 9 };
        // Set in a separate statement because the object does not exist yet inside its own
        // initialiser. The cycle would trap a copier that did not remember the records it had
        // already cloned.
        holder.Config.Self = holder.Config;
        holder.Config.Changed = () => { };
        holder.Configs = new List<Settings> { new() { Target = g } };
        holder.Slot = new Slot { Where = t, Count = 2 };
        holder.Slots = new[] { new Slot { Where = g } };
        holder.SlotList = new List<Slot> { new() { Where = t } };
        holder.Clip = new Clip();
        holder.Clips = new[] { holder.Clip };
        holder.Table = new Dictionary<string, int> { ["a"] = 1 };
        // A template that lies outside the copied tree, so the copy must keep the same reference.
        holder.OtherTemplate = Templates.Build(() => new SceneObject("other template"));
        holder.Callback = () => { };
        holder.Scratch = 9;
        holder.Hidden = 4;
        holder.NotCopied = 5;
        holder.Plain = 6;
    }

    /// <summary>
    /// An empty path means the root itself. A path that is not found gives a null reference failure
    /// here, before any assertion.
    /// </summary>
    private static SceneObject At(SceneObject root, string path) =>
        path.Length == 0 ? root : root.Transform.Find(path)!.Owner;

    /// <summary>
    /// Each row pairs a key understood by Read with the path, from the root of the copy, of the
    /// object the reference must lead to.
    /// </summary>
    public static TheoryData<string, string> Remapped => new()
    {
        { "Inside", "child" },
        { "InsideObject", "child/grandchild" },
        { "InsideComponent", "child" },
        { "Self", "" },
        { "Anything", "child" },
        { "InsideList[1]", "child/grandchild" },
        { "InsideArray[0]", "child" },
        { "Config.Target", "child" },
        { "Config.Nested.Target", "child" },
        { "Configs[0].Target", "child/grandchild" },
        { "Slot.Where", "child" },
        { "Slots[0].Where", "child/grandchild" },
        { "SlotList[0].Where", "child" },
    };

    /// <summary>
    /// The keys are matched as whole strings and not parsed, so "InsideList[1]" works only because
    /// it has a case. An unknown key throws, so a mistyped row fails instead of passing unnoticed.
    /// </summary>
    private static EngineObject? Read(Holder h, string field) => field switch
    {
        "Inside" => h.Inside,
        "InsideObject" => h.InsideObject,
        "InsideComponent" => h.InsideComponent,
        "Self" => h.Self,
        "Anything" => (EngineObject?)h.Anything,
        "InsideList[1]" => h.InsideList[1],
        "InsideArray[0]" => h.InsideArray[0],
        "Config.Target" => h.Config.Target,
        "Config.Nested.Target" => h.Config.Nested!.Target,
        "Configs[0].Target" => h.Configs[0].Target,
        "Slot.Where" => h.Slot.Where,
        "Slots[0].Where" => h.Slots[0].Where,
        "SlotList[0].Where" => h.SlotList[0].Where,
        "Outside" => h.Outside,
        "OtherTemplate" => h.OtherTemplate,
        _ => throw new ArgumentOutOfRangeException(nameof(field)),
    };

    [Theory]
    [MemberData(nameof(Remapped))]
    public void ReferencesInsideTheCopiedHierarchyPointIntoTheCopy(string field, string path)
    {
        var copy = World.Instantiate(original);
        var value = Read(copy.GetComponent<Holder>()!, field);
        var expectedObject = At(copy, path);

        Assert.NotNull(value);
        // The field may hold a scene object or a component, so a component is compared through its
        // owner. The next line checks the type as well, since another component of the same owner
        // would pass here.
        Assert.Same(expectedObject, value as SceneObject ?? ((Component)value).Owner);
        Assert.Equal(value.GetType(), Read(holder, field)!.GetType());
        Assert.Same(Read(holder, field), Read(holder, field)); // the original keeps its own
        Assert.NotSame(Read(holder, field), value);
    }

    public static TheoryData<string> SharedFields => new() { "Outside", "OtherTemplate" };

    [Theory]
    [MemberData(nameof(SharedFields))]
    public void ReferencesOutsideTheHierarchyAreShared(string field)
    {
        var copy = World.Instantiate(original).GetComponent<Holder>()!;
        Assert.Same(Read(holder, field), Read(copy, field));
    }

    [Fact]
    public void EachCopyMapsOnlyItsOwnHierarchy()
    {
        // Makes a first copy in which holder.Inside was mapped. If that mapping outlived the call,
        // the second copy below would pick it up for its Outside field.
        World.Instantiate(original);
        var other = new SceneObject("other").AddComponent<Holder>();
        other.Outside = holder.Inside;
        other.Plain = 8;

        var copy = World.Instantiate(other.Owner).GetComponent<Holder>()!;

        // What an earlier copy mapped lies outside this one and stays shared.
        Assert.Same(holder.Inside, copy.Outside);
        Assert.Equal(8, copy.Plain);
    }

    [Fact]
    public void PlainValuesAreCopiedAsTheyAreOnTheTypeAndItsBase()
    {
        var root = new SceneObject("carrier");
        var inside = new SceneObject("inside");
        inside.Transform.SetParent(root.Transform, false);
        var carrier = root.AddComponent<Carrier>();
        carrier.BaseHidden = 2.5f;
        carrier.Spot = new Vector3(1, 2, 3);
        carrier.MaybeSlot = new Slot { Where = inside.Transform, Count = 4 };
        carrier.Raw = new RawPair { Number = 9, Where = inside.Transform };
        carrier.Mode = CarrierMode.Busy;
        carrier.Label = "north";
        carrier.Ratio = 0.125;
        carrier.Turn = Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f);

        var copy = World.Instantiate(root);
        var c = copy.GetComponent<Carrier>()!;

        Assert.Equal(2.5f, c.BaseHidden);
        Assert.Equal(new Vector3(1, 2, 3), c.Spot);
        Assert.Equal((CarrierMode.Busy, "north", 0.125, carrier.Turn), (c.Mode, c.Label, c.Ratio, c.Turn));
        // A record struct is remapped into the copy, also inside a nullable; a plain struct is kept as it is.
        Assert.Equal(4, c.MaybeSlot!.Value.Count);
        Assert.Same(copy.Transform.Find("inside"), c.MaybeSlot.Value.Where);
        Assert.Equal(9, c.Raw.Number);
        Assert.Same(inside.Transform, c.Raw.Where);
    }

    [Fact]
    public void AssetsAreSharedWhileArraysAndListsAreNew()
    {
        var copy = World.Instantiate(original).GetComponent<Holder>()!;
        Assert.Same(holder.Clip, copy.Clip);
        // The array is new but its element is the same asset, so copying a collection does not
        // clone what it shares.
        Assert.Same(holder.Clip, copy.Clips[0]);
        Assert.NotSame(holder.Clips, copy.Clips);
        Assert.Same(holder.Table, copy.Table);
        Assert.NotSame(holder.InsideList, copy.InsideList);
        Assert.NotSame(holder.InsideArray, copy.InsideArray);
    }

    [Fact]
    public void ConfigurationRecordsAreClonedSoChangingTheCopyLeavesTheOriginalAlone()
    {
        var copy = World.Instantiate(original).GetComponent<Holder>()!;
        // Changes the copy at several depths: the record, its list, a nested record, a record in a
        // list and a struct. Any part still shared with the original would show up in the
        // assertions below.
        copy.Config.Value = 50;
        copy.Config.Numbers.Add(3);
        copy.Config.Nested!.Value = 70;
        copy.Configs[0].Value = 80;
        copy.Slot.Count = 20;

        Assert.Equal(5, holder.Config.Value);
        Assert.Equal(new[] { 1, 2 }, holder.Config.Numbers);
        // Nested was created with just a Target, so 1 is the initial Value of Settings; the 80
        // written to the list element is checked against the same initial value.
        Assert.Equal(1, holder.Config.Nested!.Value);
        Assert.Equal(1, holder.Configs[0].Value);
        Assert.Equal(2, holder.Slot.Count);
        Assert.Same(copy.Config, copy.Config.Self); // a cycle stays a cycle in the copy
    }

    [Fact]
    public void NonSerializedFieldsDelegatesAndPlainPrivateFieldsAreNotCopied()
    {
        var copy = World.Instantiate(original).GetComponent<Holder>()!;
        // The original holds 9 in Scratch and 5 in NotCopied; the copy shows the initial 7 and 3.
        // Hidden is private too, yet arrives as 4 because of Persist.
        Assert.Equal(7, copy.Scratch);
        Assert.Null(copy.Callback);
        Assert.Equal(3, copy.NotCopied);
        Assert.Equal(4, copy.Hidden);
        Assert.Equal(6, copy.Plain);
        // The same rules hold inside a record: its initialiser value, no delegate.
        Assert.Equal(7, copy.Config.Cache);
        Assert.Null(copy.Config.Changed);
    }

    [Fact]
    public void FieldsAreInPlaceBeforeTheCopyWakes()
    {
        var copy = World.Instantiate(original).GetComponent<Holder>()!;
        // A scene name proves that Inside was set and already belonged to a scene when the copy
        // woke; late field copying would have given "null".
        Assert.Equal("Startup", copy.SeenInWake);
        Assert.Same(copy.Owner.Transform.GetChild(0), copy.Inside);
    }

    [Fact]
    public void TheCopyKeepsNamesTagsLayersPosesAndInactiveChildren()
    {
        original.Transform.GetChild(0).LocalPosition = new Vector3(1, 2, 3);
        original.Transform.GetChild(0).LocalScale = new Vector3(2, 2, 2);
        Journal.Clear();
        var copy = World.Instantiate(original);
        var child = copy.Transform.GetChild(0);
        var grandchild = child.GetChild(0).Owner;

        Assert.Equal(("root", "Unit", 9), (copy.Name, copy.Tag, copy.Layer));
        Assert.Equal(new Vector3(1, 2, 3), child.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), child.LocalScale);
        Assert.False(grandchild.ActiveSelf);
        Assert.False(grandchild.ActiveInHierarchy);
        // The root carries no Probe and the inactive grandchild does not wake, which leaves the
        // two lines of the child.
        Assert.Equal(new[] { "child:wake", "child:enable" }, Journal.Lines);
        // Inactive objects must be asked for, or the grandchild's probe would not be counted.
        Assert.Equal(2, copy.GetComponentsInChildren<Probe>(includeInactive: true).Length);
    }

    public static TheoryData<bool> EnabledFlags => new() { true, false };

    [Theory]
    [MemberData(nameof(EnabledFlags))]
    public void TheCopyKeepsTheEnabledFlag(bool enabled)
    {
        holder.Enabled = enabled;
        var copy = World.Instantiate(original).GetComponent<Holder>()!;
        Host.Step();
        Assert.Equal(enabled, copy.Enabled);
        Assert.Equal(enabled, copy.IsActiveAndEnabled);
    }

    /// <summary>
    /// The columns are withPose, withParent and inactiveParent. The last may be true only together
    /// with withParent: without a parent the copy is active, while the test would expect it not to
    /// be.
    /// </summary>
    public static TheoryData<bool, bool, bool> Placements => new()
    {
        { false, false, false },
        { true, false, false },
        { false, true, false },
        { true, true, false },
        { true, true, true },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void TheCopyGoesWhereItIsAsked(bool withPose, bool withParent, bool inactiveParent)
    {
        original.Transform.LocalPosition = new Vector3(1, 0, 0);
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(0, 10, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        if (inactiveParent) parent.SetActive(false);
        // The pose is in world space. The parent is moved and turned, so a pose wrongly taken as
        // local would end up somewhere else and fail the checks.
        var pose = (new Vector3(5, 6, 7), Angles.ToQuaternion(0, 45, 0));

        var copy = (withPose, withParent) switch
        {
            (true, true) => World.Instantiate(original, pose.Item1, pose.Item2, parent.Transform),
            (true, false) => World.Instantiate(original, pose.Item1, pose.Item2),
            (false, true) => World.Instantiate(original, parent.Transform),
            _ => World.Instantiate(original),
        };

        Assert.Same(withParent ? parent.Transform : null, copy.Transform.Parent);
        if (withPose)
        {
            Assert.True(Vector3.Distance(pose.Item1, copy.Transform.Position) < 1e-4f);
            // A quaternion and its negative describe the same rotation, so the sign of the dot
            // product is dropped; a value near 1 means the rotations agree.
            Assert.True(MathF.Abs(Quaternion.Dot(pose.Item2, copy.Transform.Rotation)) > 0.9999f);
        }
        else
        {
            // Without a pose the local position is kept, also under a parent, so the world
            // position then follows from the parent.
            Assert.Equal(new Vector3(1, 0, 0), copy.Transform.LocalPosition);
        }
        Assert.True(copy.ActiveSelf);
        Assert.Equal(!inactiveParent, copy.ActiveInHierarchy);
        // Under an inactive parent the copy does not wake, so SeenInWake keeps its initial empty
        // string.
        Assert.Equal(!inactiveParent, copy.GetComponent<Holder>()!.SeenInWake.Length > 0);
    }

    [Fact]
    public void InstantiatingAComponentReturnsTheCopysMatchingComponent()
    {
        var second = original.AddComponent<Holder>();
        second.Plain = 42;
        var copy = World.Instantiate(second);
        Assert.Equal(42, copy.Plain);
        // The root has two Holders, and the returned component must sit at the same index as the
        // source: 1, the one whose Plain is 42 and not 6.
        Assert.Same(copy.Owner.GetComponents<Holder>()[1], copy);
    }

    private sealed class Custom : Behaviour, ICustomClone
    {
        public Transform? Link;
        public int Copies;

        /// <summary>
        /// Takes over the copying for this type: the map turns a reference into the source tree
        /// into its counterpart in the copy. Copies goes from 0 to 1, which shows that this ran and
        /// that no plain field copy overwrote it afterwards.
        /// </summary>
        public void CopyFrom(Component source, CloneMap map)
        {
            var s = (Custom)source;
            Link = map.Map(s.Link);
            Copies = s.Copies + 1;
        }
    }

    [Fact]
    public void ACustomCloneCopiesItselfWithTheMap()
    {
        var custom = original.AddComponent<Custom>();
        custom.Link = original.Transform.GetChild(0);
        var copy = World.Instantiate(original).GetComponent<Custom>()!;
        Assert.Equal(1, copy.Copies);
        Assert.Same(copy.Owner.Transform.GetChild(0), copy.Link);
    }

    [Fact]
    public void InstantiatingWhileATemplateIsBuiltMakesTemplateObjects()
    {
        Journal.Clear();
        var copy = Templates.Build(() => World.Instantiate(original));
        Assert.True(copy.IsTemplate);
        // The original's child would log wake and enable in a normal copy, so an empty Journal
        // shows that template objects do not wake.
        Assert.Empty(Journal.Lines);
        // The template has the same name and also carries a Holder, yet neither this search nor
        // FindAll returns it.
        Assert.Same(original, World.Find("root"));
        Assert.Single(World.FindAll<Holder>());
    }
}
