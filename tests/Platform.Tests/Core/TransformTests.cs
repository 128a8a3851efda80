/*
 * Checks transform hierarchies: world and local poses, Euler angles, parenting, child order, and
 * the pose version by which a cache learns that its pose is stale. Make builds small hierarchies
 * from local values, and Near, SameRotation and AnglesNear compare results with the tolerance each
 * kind of value needs. World poses are worked out when read, so the order of moves and reads
 * matters in the version tests. Two of those share Apply, which turns a named case into a change
 * above the leaf.
 */
namespace Platform.Tests.Core;

public sealed class TransformTests : HostTest
{
    /// <summary>
    /// Compares by straight-line distance, so the tolerance covers the three axes together and not
    /// each one alone.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negative stand for the same rotation, hence the absolute value. The dot
    /// product is the cosine of half the angle between them, so 0.99999 allows about half a degree.
    /// </summary>
    private static void SameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, got {actual}");

    /// <summary>Equal as angles: 359.99 and 0 are a hundredth of a degree apart.</summary>
    private static void AnglesNear(Vector3 expected, Vector3 actual)
    {
        // Wraps the difference into -180 to 180. For 359.99 and 0: 359.99 + 540 = 899.99, modulo
        // 360 is 179.99, minus 180 is -0.01, so the gap is 0.01. Adding 540 keeps the left side of
        // the second remainder positive, because % keeps the sign of a negative difference.
        static float Gap(float a, float b) => MathF.Abs(((a - b) % 360f + 540f) % 360f - 180f);
        Assert.True(Gap(expected.X, actual.X) + Gap(expected.Y, actual.Y) + Gap(expected.Z, actual.Z) < 0.05f,
            $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Parents first and sets the values afterwards, so position, angles and scale are local to the
    /// parent; without a parent they are world values as well.
    /// </summary>
    private static Transform Make(string name, Vector3 position, Vector3 euler, float scale, Transform? parent = null)
    {
        var t = new SceneObject(name).Transform;
        if (parent != null) t.SetParent(parent, false);
        t.LocalPosition = position;
        t.LocalEulerAngles = euler;
        t.LocalScale = new Vector3(scale);
        return t;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ATransformUnderAnInactiveParentFollowsMovesAboveIt(bool readWhileInactive)
    {
        var root = Make("root", Vector3.Zero, Vector3.Zero, 1f);
        var ragdoll = Make("ragdoll", new Vector3(0, 1, 0), Vector3.Zero, 1f, root);
        var bone = Make("bone", new Vector3(0, 0, 1), Vector3.Zero, 1f, ragdoll);
        var tip = Make("tip", new Vector3(1, 0, 0), Vector3.Zero, 1f, bone);
        ragdoll.Owner.SetActive(false);
        // Reading the pose brings the whole chain up to date, so the version taken next belongs to
        // a clean pose: (0,1,0) + (0,0,1) + (1,0,0) = (1,1,1).
        Near(new Vector3(1, 1, 1), tip.Position);
        int version = tip.PoseVersion;

        // Moved twice, the second time while the inactive part is still dirty from the first.
        root.Position = new Vector3(10, 0, 0);
        root.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        // In this variant the bone is brought up to date while inactive and the tip below it is
        // not, so the two differ in state when the part is switched on.
        if (readWhileInactive) Near(new Vector3(11, 1, 0), bone.Position);
        ragdoll.Owner.SetActive(true);

        Assert.NotEqual(version, tip.PoseVersion);
        // The tip's offset (1,1,1) from the root turns to (1,1,-1) under a yaw of 90 degrees, and
        // the root stands at (10,0,0).
        Near(new Vector3(11, 1, -1), tip.Position);
        Near(new Vector3(11, 1, 0), bone.Position);
    }

    public static TheoryData<bool> Stays => new() { true, false };

    [Theory]
    [MemberData(nameof(Stays))]
    public void ParentingKeepsTheWorldPoseOrTheLocalPoseAsAsked(bool worldPositionStays)
    {
        var parent = Make("parent", new Vector3(10, 0, 0), new Vector3(0, 90, 0), 2f);
        var child = Make("child", new Vector3(1, 2, 3), new Vector3(0, 30, 0), 1f);
        // Taken before parenting, as the pose that has to survive when the world pose is kept.
        var world = (child.Position, child.Rotation, child.LossyScale);

        child.SetParent(parent, worldPositionStays);

        Assert.Same(parent, child.Parent);
        Assert.Equal(1, parent.ChildCount);
        // A parented object leaves the scene's list of roots, and comes back to it below when its
        // parent is removed.
        Assert.DoesNotContain(child.Owner, child.Owner.Scene!.RootObjects);
        if (worldPositionStays)
        {
            Near(world.Position, child.Position);
            SameRotation(world.Rotation, child.Rotation);
            Near(world.LossyScale, child.LossyScale);
            // World scale 1 under a parent scaled 2 needs a local scale of 1 / 2.
            Near(new Vector3(0.5f), child.LocalScale);
        }
        else
        {
            Near(new Vector3(1, 2, 3), child.LocalPosition);
            // Under a parent turned 90 degrees and scaled 2: local x 3 -> world x +6, local x 1 -> world z -2.
            Near(new Vector3(10 + 6, 4, -2), child.Position);
            // The yaws add up, 90 from the parent and 30 of its own.
            AnglesNear(new Vector3(0, 120, 0), child.EulerAngles);
        }

        child.SetParent(null, true);
        Assert.Contains(child.Owner, child.Owner.Scene!.RootObjects);
        Assert.Null(child.Parent);
    }

    [Fact]
    public void AnObjectCannotBecomeItsOwnDescendant()
    {
        var a = Make("a", Vector3.Zero, Vector3.Zero, 1);
        var b = Make("b", Vector3.Zero, Vector3.Zero, 1, a);
        // Both the indirect and the direct cycle are refused; either would leave a parent chain
        // without an end.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
    }

    /// <summary>
    /// Pairs of the angles set and the angles expected back, in degrees. Negative values come back
    /// plus 360, so -20 reads as 340, and whole turns drop out, so 400 reads as 40.
    /// </summary>
    public static TheoryData<Vector3, Vector3> EulerRoundTrips => new()
    {
        { new Vector3(0, 0, 0), new Vector3(0, 0, 0) },
        { new Vector3(30, 45, 10), new Vector3(30, 45, 10) },
        { new Vector3(-20, -90, -30), new Vector3(340, 270, 330) },
        { new Vector3(10, 400, 0), new Vector3(10, 40, 0) },
        { new Vector3(0, 180, 0), new Vector3(0, 180, 0) },
        { new Vector3(89, 20, 0), new Vector3(89, 20, 0) },
        { new Vector3(90, 20, 0), new Vector3(90, 20, 0) },
        // Past straight down the same rotation reads back with yaw and roll turned half way.
        { new Vector3(100, 0, 0), new Vector3(80, 180, 180) },
    };

    [Theory]
    [MemberData(nameof(EulerRoundTrips))]
    public void EulerAnglesReadBackInZeroTo360AndStandForTheSameRotation(Vector3 set, Vector3 expected)
    {
        // The parent has no rotation, so world and local angles must agree in the last check.
        var parent = Make("parent", Vector3.Zero, new Vector3(0, 0, 0), 1f);
        var t = Make("t", Vector3.Zero, Vector3.Zero, 1f, parent);
        t.EulerAngles = set;
        var read = t.EulerAngles;

        // The upper bound is open: a full turn has to read as 0, not as 360.
        Assert.All(new[] { read.X, read.Y, read.Z }, a => Assert.True(a is >= 0f and < 360f, $"{a} out of range"));
        AnglesNear(expected, read);
        // Compared as rotations as well, because different angle triples can mean the same
        // rotation, as (100,0,0) and (80,180,180) do.
        SameRotation(Angles.ToQuaternion(set), Angles.ToQuaternion(read));
        AnglesNear(read, t.LocalEulerAngles);
    }

    /// <summary>
    /// Euler angles in degrees with the forward direction they give. In the last row the yaw of 90
    /// turns forward to +x and the pitch of 45 tips it down, giving (cos 45, -sin 45, 0).
    /// </summary>
    public static TheoryData<Vector3, Vector3> Facings => new()
    {
        { new Vector3(0, 0, 0), new Vector3(0, 0, 1) },
        { new Vector3(0, 90, 0), new Vector3(1, 0, 0) },
        { new Vector3(90, 0, 0), new Vector3(0, -1, 0) },
        { new Vector3(-90, 0, 0), new Vector3(0, 1, 0) },
        { new Vector3(45, 90, 0), new Vector3(0.70710677f, -0.70710677f, 0) },
    };

    [Theory]
    [MemberData(nameof(Facings))]
    public void YawTurnsTowardsXAndPositivePitchLooksDown(Vector3 euler, Vector3 forward)
    {
        var t = Make("t", Vector3.Zero, euler, 1f);
        Near(forward, t.Forward);
        // Starts away from the origin, so LookAt has to use the direction to the target and not
        // the target's own coordinates.
        var look = Make("look", new Vector3(1, 1, 1), Vector3.Zero, 1f);
        look.LookAt(look.Position + forward * 5f);
        // Only forward is compared, so the roll is left open in the rows that look straight up or
        // down.
        Near(forward, look.Forward);
    }

    public static TheoryData<Vector3, Vector3> Points => new()
    {
        // Root at (1,2,3) yawed 90 (local +x goes to world -z, +z to +x) and scaled 2; the child sits
        // at its local (0,0,2), so at world (5,2,3); the grandchild at the child's (1,0,0): world (5,2,1).
        { new Vector3(0, 0, 0), new Vector3(5, 2, 1) },
        { new Vector3(1, 0, 0), new Vector3(5, 2, -1) },
        { new Vector3(0, 1, 0), new Vector3(5, 4, 1) },
        { new Vector3(0, 0, 1), new Vector3(7, 2, 1) },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void PointsGoToTheWorldAndBackThroughRotationAndScale(Vector3 local, Vector3 world)
    {
        var root = Make("root", new Vector3(1, 2, 3), new Vector3(0, 90, 0), 2f);
        var child = Make("child", new Vector3(0, 0, 2), Vector3.Zero, 1f, root);
        var grandchild = Make("grandchild", new Vector3(1, 0, 0), Vector3.Zero, 1f, child);

        // For (1,0,0): scaled by 2 and turned to -z it is (0,0,-2), added to the grandchild's
        // (5,2,1) gives (5,2,-1).
        Near(world, grandchild.TransformPoint(local));
        Near(local, grandchild.InverseTransformPoint(world));
        // The matrices must give the same results as the methods in both directions.
        Near(world, Vector3.Transform(local, grandchild.LocalToWorld));
        Near(local, Vector3.Transform(world, grandchild.WorldToLocal));
        // Directions turn but do not scale; vectors do both.
        Near(Vector3.Transform(local, grandchild.Rotation), grandchild.TransformDirection(local));
        Near(grandchild.TransformPoint(local) - grandchild.Position, grandchild.TransformVector(local));
        // There and back gives the input again, with its length, since directions are not scaled
        // on either way.
        Near(local, grandchild.InverseTransformDirection(grandchild.TransformDirection(local)));
    }

    /// <summary>
    /// Names of the cases in Apply. A new name needs its own case there, because a string that
    /// Apply does not list runs the default one.
    /// </summary>
    public static TheoryData<string> AncestorChanges => new()
    {
        "root position", "root rotation", "root scale", "middle local position", "middle re-parented",
        "root moved twice unread", "root rotated by Rotate", "root translated",
    };

    [Theory]
    [MemberData(nameof(AncestorChanges))]
    public void AnArmedVersionChangesWhenAnAncestorMovesWithoutThePoseBeingRead(string change)
    {
        var root = Make("root", Vector3.Zero, Vector3.Zero, 1f);
        var middle = Make("middle", Vector3.One, Vector3.Zero, 1f, root);
        var leaf = Make("leaf", Vector3.One, Vector3.Zero, 1f, middle);
        var other = Make("other", new Vector3(5, 0, 0), Vector3.Zero, 1f);
        // Dirty all the way down, then armed instead of read.
        root.Position = new Vector3(0, 0, 7);
        // Arming replaces the read: from here on, a change above must alter the version although
        // the leaf's pose has not been worked out.
        leaf.ArmPoseVersion();
        int version = leaf.PoseVersion;

        Apply(change, root, middle, other);

        Assert.NotEqual(version, leaf.PoseVersion);
        // Arming computes nothing: the pose read now is the one a hierarchy never armed gives.
        var twinRoot = Make("twin root", Vector3.Zero, Vector3.Zero, 1f);
        var twinOther = Make("twin other", new Vector3(5, 0, 0), Vector3.Zero, 1f);
        // The twin needs the same kind of parent. Only the re-parenting case puts middle under
        // other, which stands at (5,0,0) like its twin.
        var twinMiddle = Make("twin middle", Vector3.One, Vector3.Zero, 1f, middle.Parent == other ? twinOther : twinRoot);
        var twinLeaf = Make("twin leaf", Vector3.One, Vector3.Zero, 1f, twinMiddle);
        // Local values are copied so that the twin ends in the same state without going through
        // the same changes.
        twinRoot.LocalPosition = root.LocalPosition;
        twinRoot.LocalRotation = root.LocalRotation;
        twinRoot.LocalScale = root.LocalScale;
        twinMiddle.LocalPosition = middle.LocalPosition;
        // Compared exactly, without a tolerance, because both sides come from the same local
        // values.
        Assert.Equal(twinLeaf.LocalToWorld, leaf.LocalToWorld);
    }

    /// <summary>One of <see cref="AncestorChanges"/> made above the leaf.</summary>
    private static void Apply(string change, Transform root, Transform middle, Transform other)
    {
        switch (change)
        {
            case "root position": root.Position = new Vector3(0, 0, 1); break;
            case "root rotation": root.Rotation = Angles.ToQuaternion(0, 10, 0); break;
            case "root scale": root.LocalScale = new Vector3(2); break;
            case "middle local position": middle.LocalPosition = Vector3.Zero; break;
            // Keeps the local pose, so the leaf moves along with middle to the new parent.
            case "middle re-parented": middle.SetParent(other, false); break;
            case "root rotated by Rotate": root.Rotate(new Vector3(0, 5, 0)); break;
            case "root translated": root.Translate(new Vector3(0, 1, 0)); break;
            default:
                root.Position = new Vector3(0, 0, 1);
                // Reading middle brings it up to date while the leaf stays unread, so the second
                // move meets a leaf that is still stale below a fresh parent.
                _ = middle.Position;
                root.Position = new Vector3(0, 0, 2);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(AncestorChanges))]
    public void PoseVersionChangesWhenAnAncestorMoves(string change)
    {
        var root = Make("root", Vector3.Zero, Vector3.Zero, 1f);
        var middle = Make("middle", Vector3.One, Vector3.Zero, 1f, root);
        var leaf = Make("leaf", Vector3.One, Vector3.Zero, 1f, middle);
        var other = Make("other", new Vector3(5, 0, 0), Vector3.Zero, 1f);
        // A cache reads the version together with the pose.
        int version = leaf.PoseVersion;
        var pose = leaf.LocalToWorld;

        Apply(change, root, middle, other);

        Assert.NotEqual(version, leaf.PoseVersion);
        // A new version alone would not do; the matrix must have changed too, and each case does
        // move or turn the leaf.
        Assert.NotEqual(pose, leaf.LocalToWorld);
        // Once read again, the next change above is seen as well; objects elsewhere are not touched.
        version = leaf.PoseVersion;
        pose = leaf.LocalToWorld;
        // After the re-parenting case the leaf's root is other, and the old root is then the one
        // that must stay untouched.
        var top = leaf.Root;
        var elsewhere = top == root ? other : root;
        int unrelated = elsewhere.PoseVersion;
        top.Position += new Vector3(0, 3, 0);
        Assert.NotEqual(version, leaf.PoseVersion);
        Assert.NotEqual(pose, leaf.LocalToWorld);
        Assert.Equal(unrelated, elsewhere.PoseVersion);
    }

    [Fact]
    public void ChildrenKeepTheirOrderAndFindDescendsByPath()
    {
        var root = Make("root", Vector3.Zero, Vector3.Zero, 1f);
        var a = Make("a", Vector3.Zero, Vector3.Zero, 1f, root);
        var b = Make("b", Vector3.Zero, Vector3.Zero, 1f, root);
        var b1 = Make("b1", Vector3.Zero, Vector3.Zero, 1f, b);
        // Switched off on purpose: the lookups below must find inactive objects and those under
        // them.
        b.Owner.SetActive(false);

        Assert.Same(b, root.Find("b"));
        Assert.Same(b1, root.Find("b/b1"));
        // Find goes down one level per name in the path, so a grandchild needs its full path,
        // while FindDeep searches further down.
        Assert.Null(root.Find("b1"));
        Assert.Same(b1, root.FindDeep("b1"));
        Assert.Null(root.Find("a/b1"));

        b.SiblingIndex = 0;
        Assert.Same(b, root.GetChild(0));
        Assert.Same(a, root.GetChild(1));
        // Moving b to the front pushes a from 0 to 1.
        Assert.Equal(1, a.SiblingIndex);
    }

    [Fact]
    public void ManyChildrenKeepTheirOrderThroughMovesRemovalsAndDestroys()
    {
        var root = Make("root", Vector3.Zero, Vector3.Zero, 1f);
        // The array keeps creation order, so kids[8] is k8 wherever it stands among the children
        // later.
        var kids = Enumerable.Range(0, 9).Select(i => Make("k" + i, Vector3.Zero, Vector3.Zero, 1f, root)).ToArray();
        string Order() => string.Join(",", Enumerable.Range(0, root.ChildCount).Select(i => root.GetChild(i).Owner.Name));

        Assert.Equal("k0,k1,k2,k3,k4,k5,k6,k7,k8", Order());
        // Gives k0,k1,k8,k2,k3,k4,k5,k6,k7: the ones from index 2 on move up by one.
        kids[8].SiblingIndex = 2;
        kids[0].SetAsLastSibling();
        kids[4].SetParent(null);
        // k0 went to the end and k4 left, so before this the order is k1,k8,k2,k3,k5,k6,k7,k0;
        // taking k6 out closes the gap.
        World.DestroyImmediate(kids[6].Owner);
        // Comes back at the end, not at its former place, which makes it index 7 of 8 children.
        kids[4].SetParent(root);

        Assert.Equal("k1,k8,k2,k3,k5,k7,k0,k4", Order());
        Assert.Equal(7, kids[4].SiblingIndex);
        // With 8 children, 8 is the first index past the end.
        Assert.Throws<ArgumentOutOfRangeException>(() => root.GetChild(8));
        Assert.Throws<ArgumentOutOfRangeException>(() => root.GetChild(-1));
        // Moving the root still reaches every child left, the re-added one included.
        root.Position = new Vector3(0, 2, 0);
        Assert.All(Enumerable.Range(0, root.ChildCount), i => Assert.Equal(2f, root.GetChild(i).Position.Y));
    }
}
