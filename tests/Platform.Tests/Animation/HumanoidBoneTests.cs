/*
 * Checks how an Animator ties humanoid bones to objects found by name below it. Skeleton() builds
 * a small hierarchy with an unmapped animator at its root, and each test maps some bones and reads
 * them back through GetBoneTransform. The tests cover a name that is not found, a copied skeleton
 * and a destroyed bone.
 */
namespace Platform.Tests.Animation;

public sealed class HumanoidBoneTests : IDisposable
{
    private readonly Host host = new();
    private readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// A single chain: animated, hips, spine, head. Only the head is moved from its parent, so its
    /// world position is the root's plus 0.6 in Y.
    /// </summary>
    private static SceneObject Skeleton()
    {
        var root = new SceneObject("animated");
        var hips = new SceneObject("hips");
        hips.Transform.SetParent(root.Transform);
        var spine = new SceneObject("spine");
        spine.Transform.SetParent(hips.Transform);
        var head = new SceneObject("head");
        head.Transform.SetParent(spine.Transform);
        head.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
        root.AddComponent<Animator>();
        return root;
    }

    [Fact]
    public void BonesMapByObjectNameAndMakeTheAnimatorHumanoid()
    {
        LogGuard.Expect("no object 'no such hand' for bone LeftHand");
        var animator = Skeleton().GetComponent<Animator>()!;
        Assert.False(animator.IsHuman);
        int mapped = animator.MapBones(new Dictionary<HumanBone, string>
        {
            [HumanBone.Hips] = "hips",
            [HumanBone.Spine] = "spine",
            [HumanBone.Head] = "head",
            [HumanBone.LeftHand] = "no such hand",
        });
        // Only the bones that were found are counted. The failed hand neither undoes the other
        // three nor keeps the animator from being humanoid.
        Assert.Equal(3, mapped);
        Assert.True(animator.IsHuman);
        Assert.Equal("head", animator.GetBoneTransform(HumanBone.Head)!.Name);
        Assert.Null(animator.GetBoneTransform(HumanBone.LeftHand));
        Assert.Contains("no object 'no such hand'", Assert.Single(log.Texts(LogLevel.Error)));
    }

    [Fact]
    public void ACopyMapsItsBonesToItsOwnSkeleton()
    {
        var animator = Skeleton().GetComponent<Animator>()!;
        // The spine is left out on purpose of the mapping: the head is found two levels below the
        // hips without it.
        animator.MapBones(new Dictionary<HumanBone, string> { [HumanBone.Hips] = "hips", [HumanBone.Head] = "head" });

        var copy = World.Instantiate(animator, new Vector3(10, 0, 0), Quaternion.Identity);

        var head = copy.GetBoneTransform(HumanBone.Head)!;
        Assert.NotSame(animator.GetBoneTransform(HumanBone.Head), head);
        Assert.True(head.IsChildOf(copy.Transform));
        // The copy's root stands at X = 10 and the head keeps its local offset of 0.6, which shows
        // that the bone belongs to the moved skeleton.
        Assert.Equal(new Vector3(10, 0.6f, 0), head.Position);
    }

    [Fact]
    public void ADestroyedBoneReadsAsUnmapped()
    {
        var animator = Skeleton().GetComponent<Animator>()!;
        animator.MapBones(new Dictionary<HumanBone, string> { [HumanBone.Head] = "head" });
        // DestroyImmediate takes effect within the call, so the bone must already read as null
        // with no step in between.
        World.DestroyImmediate(animator.GetBoneTransform(HumanBone.Head)!.Owner);
        Assert.Null(animator.GetBoneTransform(HumanBone.Head));
    }
}
