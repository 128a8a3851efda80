namespace Platform;

/// <summary>
/// Position, rotation and scale relative to the parent, with ordered children. World values are
/// cached and recomputed lazily after a change anywhere above.
/// </summary>
public sealed class Transform : Component
{
    private static readonly Vector3 ForwardAxis = new(0, 0, 1);
    // Children in order, held inline so walks over a hierarchy touch only transforms and one array.
    private Transform[] children = Array.Empty<Transform>();
    private int childCount;
    private Transform? parent;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    private bool dirty = true;
    private bool inverseDirty = true;
    // Set with dirty when a move walks down: this subtree's versions moved already and it is dirty,
    // so a further move above need not walk it again. Cleared by a recompute, or on its own by
    // ArmPoseVersion, which wants the next move reported without paying for the recompute.
    private bool moveReported = true;
    private Vector3 worldPosition;
    private Quaternion worldRotation = Quaternion.Identity;
    private Vector3 lossyScale = Vector3.One;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Matrix4x4 worldToLocal = Matrix4x4.Identity;

    /// <summary>Changes whenever this transform's world pose may have changed.</summary>
    public int PoseVersion { get; private set; }

    // Who is told when the pose version moves: the sole watcher (which knows its feed), the feed
    // itself when several watch, or nobody. One field, as every transform carries it.
    private object? movedLink;
    private int movedWatchers;
    /// <summary>Whether this transform waits in its feed since its last version move.</summary>
    internal bool InMovedFeed;

    /// <summary>The one watcher of this transform, or null when there are none or several.</summary>
    internal IMovedWatcher? SoleWatcher => movedLink as IMovedWatcher;

    /// <summary>
    /// The sole watcher, the feed when several watch, or null: a reader that knows which classes
    /// watch tests it against them directly, without the interface test of <see cref="SoleWatcher"/>.
    /// </summary>
    internal object? MovedLink => movedLink;

    /// <summary>From now on, each move of <see cref="PoseVersion"/> puts this transform in the watcher's feed (once until it is drained).</summary>
    internal void Watch(IMovedWatcher watcher)
    {
        var feed = watcher.MovedFeed;
        if (movedWatchers > 0 && FeedOfLink() != feed)
            throw new InvalidOperationException($"{Owner.Name} is watched by another feed already.");
        movedLink = ++movedWatchers == 1 ? watcher : feed;
    }

    /// <summary>Ends a watch; when others remain they are found on the object again.</summary>
    internal void Unwatch(IMovedWatcher watcher)
    {
        if (movedWatchers == 0 || FeedOfLink() != watcher.MovedFeed) return;
        movedLink = --movedWatchers == 0 ? null : watcher.MovedFeed;
    }

    private MovedTransforms? FeedOfLink() => movedLink as MovedTransforms ?? (movedLink as IMovedWatcher)?.MovedFeed;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void VersionMoved()
    {
        PoseVersion++;
        if (movedLink != null && !InMovedFeed) FeedOfLink()!.Add(this);
    }

    public Transform? Parent => parent;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent != null) t = t.parent;
            return t;
        }
    }

    public int ChildCount => childCount;

    public Transform GetChild(int index)
    {
        if ((uint)index >= (uint)childCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"{Owner.Name} has {childCount} children.");
        return children[index];
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Angles.ToEuler(localRotation);
        set => LocalRotation = Angles.ToQuaternion(value);
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return worldPosition;
        }
        set
        {
            localPosition = parent == null ? value : parent.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return worldRotation;
        }
        set
        {
            var q = Quaternion.Normalize(value);
            localRotation = parent == null ? q : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * q);
            MarkDirty();
        }
    }

    public Vector3 EulerAngles
    {
        get => Angles.ToEuler(Rotation);
        set => Rotation = Angles.ToQuaternion(value);
    }

    /// <summary>World scale, exact for unrotated hierarchies and an approximation under skew.</summary>
    public Vector3 LossyScale
    {
        get
        {
            Refresh();
            return lossyScale;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(ForwardAxis, Rotation);
        set => Rotation = Mathx.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set => Rotation = Mathx.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = Mathx.FromToRotation(Vector3.UnitY, value);
    }

    /// <summary>Local-to-world matrix in the row-vector convention (v * M).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return localToWorld;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            Refresh();
            if (inverseDirty)
            {
                Mathx.Invert(localToWorld, out worldToLocal);
                inverseDirty = false;
            }
            return worldToLocal;
        }
    }

    public Vector3 TransformPoint(Vector3 point) => Mathx.TransformPoint(point, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 point) => Mathx.TransformPoint(point, WorldToLocal);

    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) =>
        Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    public Vector3 TransformVector(Vector3 vector) => Mathx.TransformVector(vector, LocalToWorld);

    public Vector3 InverseTransformVector(Vector3 vector) => Mathx.TransformVector(vector, WorldToLocal);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 delta, bool world = false) =>
        Position += world ? delta : TransformDirection(delta);

    public void Rotate(Vector3 eulerDegrees, bool world = false)
    {
        var q = Angles.ToQuaternion(eulerDegrees);
        if (world) Rotation = q * Rotation;
        else LocalRotation = localRotation * q;
    }

    public void LookAt(Vector3 target, Vector3? up = null)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Mathx.LookRotation(dir, up ?? Vector3.UnitY);
    }

    public void LookAt(Transform target, Vector3? up = null) => LookAt(target.Position, up);

    /// <summary>Index among the parent's children (or the scene's root objects).</summary>
    public int SiblingIndex
    {
        get
        {
            if (parent != null) return parent.IndexOfChild(this);
            return Owner.Scene?.RootIndexOf(Owner) ?? 0;
        }
        set
        {
            if (parent != null)
            {
                parent.RemoveChild(this);
                parent.InsertChild(Math.Clamp(value, 0, parent.childCount), this);
            }
            else
            {
                Owner.Scene?.MoveRoot(Owner, value);
            }
        }
    }

    public void SetAsFirstSibling() => SiblingIndex = 0;

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    /// <summary>A direct child by name; a path "a/b" descends one level per segment.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            Transform? next = null;
            for (int i = 0; i < current.childCount; i++)
            {
                var c = current.children[i];
                if (c.Owner.Name == part)
                {
                    next = c;
                    break;
                }
            }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Depth-first search of every descendant by name.</summary>
    public Transform? FindDeep(string childName)
    {
        for (int i = 0; i < childCount; i++)
        {
            var c = children[i];
            if (c.Owner.Name == childName) return c;
            var found = c.FindDeep(childName);
            if (found != null) return found;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parent)
        {
            if (t == other) return true;
        }
        return false;
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        if (newParent != null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent {Owner.Name} under its own descendant {newParent.Owner.Name}.");
        var owner = Owner;
        if (newParent != null && newParent.Owner.IsTemplate != owner.IsTemplate)
            throw new InvalidOperationException("Template objects and scene objects cannot be mixed in one hierarchy.");

        Vector3 pos = default, scale = default;
        Quaternion rot = default;
        if (worldPositionStays)
        {
            pos = Position;
            rot = Rotation;
            scale = LossyScale;
        }

        if (parent != null) parent.RemoveChild(this);
        else owner.Scene?.RemoveRoot(owner);
        parent = newParent;
        if (parent != null)
        {
            parent.InsertChild(parent.childCount, this);
            if (owner.Scene != parent.Owner.Scene) MoveToScene(parent.Owner.Scene);
        }
        else
        {
            owner.Scene?.AddRoot(owner);
        }

        if (worldPositionStays)
        {
            localPosition = parent == null ? pos : parent.InverseTransformPoint(pos);
            localRotation = parent == null ? rot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
            var ps = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        MarkDirty();
        owner.Host.Lifecycle.HierarchyActiveChanged(owner, parent == null || parent.Owner.ActiveInHierarchy);
    }

    private void MoveToScene(Scene? scene)
    {
        Owner.Scene = scene;
        for (int i = 0; i < childCount; i++) children[i].MoveToScene(scene);
    }

    internal void DetachFromParentForDestroy()
    {
        if (parent != null)
        {
            parent.RemoveChild(this);
            parent = null;
        }
        else
        {
            Owner.Scene?.RemoveRoot(Owner);
        }
    }

    internal void CopyLocalPose(Transform source)
    {
        localPosition = source.localPosition;
        localRotation = source.localRotation;
        localScale = source.localScale;
        MarkDirty();
    }

    internal void AttachChildDuringClone(Transform child)
    {
        child.parent = this;
        InsertChild(childCount, child);
        child.MarkDirty();
    }

    private int IndexOfChild(Transform child) => Array.IndexOf(children, child, 0, childCount);

    private void InsertChild(int index, Transform child)
    {
        if (childCount == children.Length) Array.Resize(ref children, Math.Max(4, childCount * 2));
        if (index < childCount) Array.Copy(children, index, children, index + 1, childCount - index);
        children[index] = child;
        childCount++;
    }

    private void RemoveChild(Transform child)
    {
        int index = IndexOfChild(child);
        if (index < 0) return;
        childCount--;
        if (index < childCount) Array.Copy(children, index + 1, children, index, childCount - index);
        children[childCount] = null!;
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private void MarkDirty()
    {
        VersionMoved();
        if (moveReported) return;
        moveReported = true;
        dirty = true;
        inverseDirty = true;
        if (childCount > 0) MarkChildrenDirty();
    }

    /// <summary>
    /// The children's share of <see cref="MarkDirty"/>: each child's version moves and a child not
    /// yet reported passes it on; leaves are handled here without a call of their own. A reported
    /// child's subtree is reported (and dirty) already.
    /// </summary>
    private void MarkChildrenDirty()
    {
        var list = children;
        int count = childCount;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            c.VersionMoved();
            if (c.moveReported) continue;
            c.moveReported = true;
            c.dirty = true;
            c.inverseDirty = true;
            if (c.childCount > 0) c.MarkChildrenDirty();
        }
    }

    /// <summary>
    /// Makes sure the next move of this transform or of any transform above moves
    /// <see cref="PoseVersion"/> again, as reading the pose would, but leaves the pose to be
    /// computed when it is next read.
    /// </summary>
    internal void ArmPoseVersion()
    {
        // A transform not reported has every transform above it not reported either.
        for (var t = this; t != null && t.moveReported; t = t.parent) t.moveReported = false;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void Refresh()
    {
        if (dirty) Recompute();
    }

    private void Recompute()
    {
        var local = Mathx.TranslationRotationScale(localPosition, localRotation, localScale);
        if (parent == null)
        {
            localToWorld = local;
            worldRotation = localRotation;
            worldPosition = localPosition;
            lossyScale = localScale;
        }
        else
        {
            var p = parent;
            p.Refresh();
            localToWorld = Mathx.MultiplyAffine(local, p.localToWorld);
            worldRotation = Quaternion.Normalize(p.worldRotation * localRotation);
            worldPosition = new Vector3(localToWorld.M41, localToWorld.M42, localToWorld.M43);
            lossyScale = p.lossyScale * localScale;
        }
        dirty = false;
        moveReported = false;
        inverseDirty = true;
    }
}
