/*
 * Keeps the colliders, bodies and joints of one simulated world and decides which pairs may touch.
 * Colliders are registered with the broad phase, and triggers are also listed apart. Bodies,
 * joints and triggers sit in lists sorted by ascending Order, so walking them gives the same
 * sequence whatever order they were added in. Adding or removing a collider wakes sleeping bodies
 * near it, and adding or removing a joint wakes the bodies it links. CanCollide combines layers,
 * ignored pairs and joints into one answer.
 */
using System.Numerics;

namespace Platform.PhysicsInternal;

/// <summary>
/// One world of colliders, bodies and joints: the queries, the fixed-step simulation and the
/// contact and trigger events it produces. It knows nothing of scene objects; the component
/// layer keeps it in step with transforms.
/// </summary>
internal sealed partial class PhysicsSpace
{
    public PhysicsSpace(BroadPhase? broadPhase = null) => BroadPhase = broadPhase ?? new GridBroadPhase();

    public readonly BroadPhase BroadPhase;
    public Vector3 Gravity = new(0f, -9.81f, 0f);
    public readonly LayerMatrix Layers = new();

    /// <summary>Colliders whose pairs never collide with each other.</summary>
    private readonly HashSet<(long, long)> ignoredPairs = new();

    private readonly List<BodyState> bodies = new();
    private readonly List<JointState> joints = new();
    private readonly List<ColliderProxy> triggers = new();
    private long nextOrder;

    public IReadOnlyList<BodyState> Bodies => bodies;

    public IReadOnlyList<JointState> Joints => joints;

    /// <summary>
    /// Increments before returning, so the first number handed out is 1 and none repeats within a
    /// space.
    /// </summary>
    public long NextOrder() => ++nextOrder;

    public void AddCollider(ColliderProxy proxy, in Pose pose)
    {
        // The pose goes in first because the broad phase insertion and the wake below both depend
        // on where the collider now is.
        proxy.SetPose(pose);
        if (proxy.InSpace) return;
        BroadPhase.Add(proxy);
        if (proxy.IsTrigger) InsertOrdered(triggers, proxy);
        WakeBodiesNear(proxy.Bounds);
    }

    public void RemoveCollider(ColliderProxy proxy)
    {
        if (!proxy.InSpace) return;
        BroadPhase.Remove(proxy);
        triggers.Remove(proxy);
        ReleaseMemo(proxy);
        // A sleeping body may have been resting on this collider, so it must wake to notice that
        // the support is gone.
        WakeBodiesNear(proxy.Bounds);
    }

    /// <summary>A collider moved or changed size.</summary>
    public void MoveCollider(ColliderProxy proxy, in Pose pose)
    {
        // SetPose's result gates the broad phase update, so a call that reports no change costs no
        // re-indexing.
        if (proxy.SetPose(pose) && proxy.InSpace) BroadPhase.Update(proxy);
    }

    /// <summary>The collider's object moved to another layer.</summary>
    public void ColliderLayerChanged(ColliderProxy proxy)
    {
        if (proxy.InSpace) BroadPhase.UpdateLayer(proxy);
    }

    /// <summary>Re-reads the bounds after the shape's own data changed.</summary>
    public void RefreshCollider(ColliderProxy proxy)
    {
        proxy.ShapeEdited();
        if (proxy.InSpace) BroadPhase.Update(proxy);
    }

    public void SetTrigger(ColliderProxy proxy, bool isTrigger)
    {
        if (proxy.IsTrigger == isTrigger) return;
        proxy.IsTrigger = isTrigger;
        // Runs even for a collider outside the space, since a memo belongs to the proxy and not to
        // its registration.
        if (!isTrigger) ReleaseMemo(proxy);
        if (!proxy.InSpace) return;
        if (isTrigger) InsertOrdered(triggers, proxy);
        else triggers.Remove(proxy);
    }

    /// <summary>Memos of colliders that stopped being triggers, for the next ones (seats are taken and left all match long).</summary>
    private readonly Stack<TriggerPairMemo> spareMemos = new();

    private void ReleaseMemo(ColliderProxy proxy)
    {
        if (proxy.PairMemo is not { } memo) return;
        // Cleared before it is pooled, so the next trigger does not inherit old pairs; nulling the
        // proxy's reference afterwards keeps two triggers from sharing one memo.
        memo.Forget();
        spareMemos.Push(memo);
        proxy.PairMemo = null;
    }

    private TriggerPairMemo TakeMemo() => spareMemos.Count > 0 ? spareMemos.Pop() : new TriggerPairMemo();

    public void IgnoreCollision(ColliderProxy a, ColliderProxy b, bool ignore)
    {
        // The smaller Order comes first, so both argument orders give one key: Orders 7 and 3
        // become (3, 7) either way. IsPairIgnored must build its key the same way.
        var key = a.Order < b.Order ? (a.Order, b.Order) : (b.Order, a.Order);
        if (ignore) ignoredPairs.Add(key);
        else ignoredPairs.Remove(key);
    }

    public bool IsPairIgnored(ColliderProxy a, ColliderProxy b) =>
        ignoredPairs.Count > 0 && ignoredPairs.Contains(a.Order < b.Order ? (a.Order, b.Order) : (b.Order, a.Order));

    public void AddBody(BodyState body)
    {
        if (bodies.Contains(body)) return;
        InsertOrdered(bodies, body);
    }

    public void RemoveBody(BodyState body)
    {
        bodies.Remove(body);
        // Runs backwards because RemoveJoint shrinks this list during the loop.
        for (int i = joints.Count - 1; i >= 0; i--)
            if (joints[i].BodyA == body || joints[i].BodyB == body) RemoveJoint(joints[i]);
    }

    public void AddJoint(JointState joint)
    {
        if (joints.Contains(joint)) return;
        int i = joints.Count;
        while (i > 0 && joints[i - 1].Order > joint.Order) i--;
        joints.Insert(i, joint);
        // BodyA is required while BodyB may be null. These per-body lists must mirror the space's
        // list, as JointsForbidContact reads only them.
        joint.BodyA.Joints.Add(joint);
        joint.BodyB?.Joints.Add(joint);
        joint.BodyA.WakeUp();
        joint.BodyB?.WakeUp();
    }

    public void RemoveJoint(JointState joint)
    {
        if (!joints.Remove(joint)) return;
        joint.BodyA.Joints.Remove(joint);
        joint.BodyB?.Joints.Remove(joint);
        joint.BodyA.WakeUp();
        joint.BodyB?.WakeUp();
    }

    private static void InsertOrdered(List<ColliderProxy> list, ColliderProxy p)
    {
        int i = list.Count;
        while (i > 0 && list[i - 1].Order > p.Order) i--;
        list.Insert(i, p);
    }

    private static void InsertOrdered(List<BodyState> list, BodyState b)
    {
        // Scans from the end, so a newest body is placed without shifting others. Inserting Order
        // 5 into 1, 4, 9 steps i from 3 to 2 and gives 1, 4, 5, 9.
        int i = list.Count;
        while (i > 0 && list[i - 1].Order > b.Order) i--;
        list.Insert(i, b);
    }

    private void WakeBodiesNear(in Aabb region)
    {
        // The margin also catches bodies separated from the region by a small gap; one overlapping
        // collider is enough to wake a body.
        var grown = region.Inflated(0.05f);
        foreach (var b in bodies)
        {
            if (!b.IsSleeping) continue;
            foreach (var c in b.Colliders)
                if (c.InSpace && c.Bounds.Overlaps(grown)) { b.WakeUp(); break; }
        }
    }

    /// <summary>Whether two colliders may touch in the simulation (not queries).</summary>
    public bool CanCollide(ColliderProxy a, ColliderProxy b)
    {
        if (!a.Enabled || !b.Enabled) return false;
        // The null test matters: two colliders without a body would otherwise compare equal and
        // count as parts of the same one.
        if (a.Body is not null && a.Body == b.Body) return false;
        if (!Layers.Collides(a.Layer, b.Layer)) return false;
        if (IsPairIgnored(a, b)) return false;
        if (a.Body is not null && b.Body is not null && JointsForbidContact(a.Body, b.Body)) return false;
        return true;
    }

    private bool JointsForbidContact(BodyState a, BodyState b)
    {
        // A joint linking both bodies is in both lists, so searching the shorter suffices: with 1
        // and 12 joints, one check. A single joint that disables collision forbids contact, even
        // if another between the same bodies allows it.
        var list = a.Joints.Count <= b.Joints.Count ? a.Joints : b.Joints;
        foreach (var j in list)
            if (!j.EnableCollision && ((j.BodyA == a && j.BodyB == b) || (j.BodyA == b && j.BodyB == a))) return true;
        return false;
    }
}
