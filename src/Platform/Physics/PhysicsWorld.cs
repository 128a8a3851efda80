using System.Numerics;
using Platform.PhysicsInternal;

namespace Platform;

/// <summary>
/// The physics of one host: its colliders, bodies, joints, wheels and movers, kept in step with
/// their transforms, simulated once per physics step, with collision and trigger callbacks after
/// each step. Reach it with <c>host.Module&lt;PhysicsWorld&gt;()</c> or through <see cref="Physics"/>.
/// </summary>
/// <remarks>
/// Transforms moved by code are picked up at the start of each frame, before each physics step and
/// on <see cref="SyncTransforms"/> (or before every query with <see cref="AutoSyncTransforms"/>);
/// rigid-body placement, collider settings and enabled flags take effect at once.
/// </remarks>
public sealed partial class PhysicsWorld : IHostModule
{
    internal readonly PhysicsSpace Space = new();
    private readonly List<Collider> colliders = new();
    private readonly List<RigidBody> bodies = new();
    private readonly List<WheelCollider> wheels = new();
    private readonly List<Joint> joints = new();
    private Host? host;

    /// <summary>Whether queries report triggers when they do not say.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Synchronise transforms before every query (exact, slower with many colliders).</summary>
    public bool AutoSyncTransforms { get; set; }

    public Vector3 Gravity
    {
        get => Space.Gravity;
        set { if (value.IsFinite()) Space.Gravity = value; }
    }

    public int ColliderCount => colliders.Count;

    void IHostModule.Attach(Host host)
    {
        this.host = host;
        host.AddHook(HookPlace.PhysicsSync, SyncTransforms);
        host.AddHook(HookPlace.PhysicsSimulation, Simulate);
        host.AddHook(HookPlace.PhysicsEvents, DispatchEvents);
    }

    internal Host? Host => host;

    // Registration ------------------------------------------------------------------------------

    internal void Register(Collider c)
    {
        if (c.World == this) return;
        PlaceWaitingColliders();
        c.World = this;
        c.SyncedTransform = c.Transform;
        c.SyncedTransform.Watch(c);
        var proxy = c.Proxy;
        var pose = c.CurrentPose();
        c.SeenPoseVersion = c.Transform.PoseVersion;
        Insert(colliders, c);
        var body = FindBody(c.Transform);
        if (body is not null) Attach(c, body, pose);
        Space.AddCollider(proxy, pose);
        body?.MassChanged();
    }

    internal void Unregister(Collider c)
    {
        if (c.World != this) return;
        PlaceWaitingColliders();
        var body = c.Body;
        if (body is not null) Detach(c);
        Space.RemoveCollider(c.Proxy);
        colliders.Remove(c);
        c.SyncedTransform?.Unwatch(c);
        c.World = null;
        body?.MassChanged();
    }

    internal void Register(RigidBody body)
    {
        if (body.World == this) return;
        PlaceWaitingColliders();
        body.World = this;
        var t = body.Transform;
        t.Watch(body);
        var state = body.State;
        state.Position = t.Position;
        state.Rotation = t.Rotation;
        body.SeenPoseVersion = t.PoseVersion;
        Insert(bodies, body);
        Space.AddBody(state);
        // Claim the colliders below whose nearest body this now is: only the body's own subtree can hold them.
        walk.Clear();
        walk.Add(t);
        while (walk.Count > 0)
        {
            var x = walk[^1];
            walk.RemoveAt(walk.Count - 1);
            for (int i = x.ChildCount - 1; i >= 0; i--) walk.Add(x.GetChild(i));
            var o = x.Owner;
            for (int i = 0; i < o.ComponentCount; i++)
            {
                if (o.ComponentAt(i) is not Collider c || c.World != this) continue;
                if (FindBody(c.Transform) != body) continue;
                var previous = c.Body;
                if (previous is not null) Detach(c);
                Attach(c, body, c.CurrentPose());
                previous?.MassChanged();
            }
        }
        body.MassChanged();
        foreach (var w in wheels)
        {
            if (FindBody(w.Transform) != body) continue;
            DetachWheel(w);
            AttachWheel(w);
        }
        foreach (var j in joints)
        {
            if (j.Pending && j.Owner == body.Owner) TryBuild(j);
            else if (j.State is { BodyB: null } held && j.ConnectedBody == body)
            {
                // Held to the world while its connected body was out: joined to that body again.
                Space.RemoveJoint(held);
                j.Retire();
                TryBuild(j);
            }
        }
        state.WakeUp();
    }

    internal void Unregister(RigidBody body)
    {
        if (body.World != this) return;
        PlaceWaitingColliders();
        var state = body.State;
        released.Clear();
        for (int i = state.Colliders.Count - 1; i >= 0; i--)
            if (state.Colliders[i].UserData is Collider c) { Detach(c); released.Add(c); }
        var affected = affectedJoints;
        affected.Clear();
        foreach (var j in joints)
        {
            if (j.State is null || (j.State.BodyA != state && j.State.BodyB != state)) continue;
            Space.RemoveJoint(j.State);
            j.Retire();
            affected.Add(j);
        }
        Space.RemoveBody(state);
        state.ForgetMotion();
        bodies.Remove(body);
        body.Transform.Unwatch(body);
        body.World = null;
        // Joints that lose their connected body hold on to the world instead.
        foreach (var j in affected) TryBuild(j);
        foreach (var w in wheels)
        {
            if (w.Body != body) continue;
            DetachWheel(w);
            AttachWheel(w);
        }
        affected.Clear();
        // The released colliders fall to the next body up, if any (every other collider keeps its body).
        foreach (var c in released)
        {
            if (c.Body is not null || c.World != this) continue;
            var other = FindBody(c.Transform);
            if (other is not null) { Attach(c, other, c.CurrentPose()); other.MassChanged(); }
        }
        released.Clear();
    }

    private readonly List<Transform> walk = new();
    private readonly List<Collider> released = new();
    private readonly List<Joint> affectedJoints = new();

    internal void Register(Joint j)
    {
        if (j.World == this) return;
        PlaceWaitingColliders();
        j.World = this;
        Insert(joints, j);
        TryBuild(j);
    }

    internal void Unregister(Joint j)
    {
        if (j.World != this) return;
        PlaceWaitingColliders();
        if (j.State is not null) Space.RemoveJoint(j.State);
        j.Retire();
        joints.Remove(j);
        j.World = null;
    }

    /// <summary>A joint is made once its own body is in the world; until then it waits.</summary>
    private void TryBuild(Joint j)
    {
        var own = j.Owner.GetComponent<RigidBody>();
        if (own is null || own.World != this)
        {
            j.Pending = true;
            return;
        }
        j.Pending = false;
        var connected = j.ConnectedBody;
        var other = connected.Exists() && connected.World == this ? connected.State : null;
        j.State = j.Create(own.State, other);
        Space.AddJoint(j.State);
    }

    internal void Register(WheelCollider w)
    {
        if (w.World == this) return;
        PlaceWaitingColliders();
        w.World = this;
        Insert(wheels, w);
        AttachWheel(w);
    }

    internal void Unregister(WheelCollider w)
    {
        if (w.World != this) return;
        PlaceWaitingColliders();
        DetachWheel(w);
        wheels.Remove(w);
        w.World = null;
    }

    private void AttachWheel(WheelCollider w)
    {
        var body = FindBody(w.Transform);
        if (body is null) return;
        w.Body = body;
        var list = body.State.Wheels;
        int i = list.Count;
        while (i > 0 && list[i - 1].Order > w.State.Order) i--;
        list.Insert(i, w.State);
        w.State.Mask = CollidingMask(w.Owner.Layer);
        w.RefreshPlacement();
        body.State.WakeUp();
    }

    private static void DetachWheel(WheelCollider w)
    {
        w.Body?.State.Wheels.Remove(w.State);
        w.Body?.State.WakeUp();
        w.Body = null;
    }

    /// <summary>The layers a layer collides with; the matrix is symmetric, so that is its row.</summary>
    private int CollidingMask(int layer) => Space.Layers.MaskOf(layer);

    private static RigidBody? FindBody(Transform? t)
    {
        for (; t is not null; t = t.Parent)
        {
            var rb = t.Owner.GetComponent<RigidBody>();
            if (rb is not null && rb.World is not null) return rb;
        }
        return null;
    }

    private static void Attach(Collider c, RigidBody body, in Pose pose)
    {
        var proxy = c.Proxy;
        var state = body.State;
        proxy.Body = state;
        SetBodyPlacement(proxy, state, pose);
        int i = state.Colliders.Count;
        while (i > 0 && state.Colliders[i - 1].Order > proxy.Order) i--;
        state.Colliders.Insert(i, proxy);
        state.ColliderLayersChanged();
        c.Body = body;
        if (c is MeshCollider { RefusalReported: false } mesh)
        {
            mesh.RefusalReported = true;
            Log.Error($"Physics: MeshCollider of {PathOf(c.Owner)} moves with the RigidBody of {PathOf(body.Owner)}: a mesh collider is level geometry that stands still, so it makes no contacts there (queries still see it).");
        }
    }

    private static void Detach(Collider c)
    {
        var proxy = c.Proxy;
        if (proxy.Body is { } state)
        {
            state.Colliders.Remove(proxy);
            state.ColliderLayersChanged();
        }
        proxy.Body = null;
        c.Body = null;
    }

    private static void SetBodyPlacement(ColliderProxy proxy, BodyState state, in Pose pose)
    {
        var inv = Quaternion.Conjugate(state.Rotation);
        proxy.BodyLocalPosition = Vector3.Transform(pose.Position - state.Position, inv);
        proxy.BodyLocalRotation = Quaternion.Normalize(inv * pose.Rotation);
        proxy.WorldScale = pose.Scale;
    }

    private static void Insert<T>(List<T> list, T item) where T : EngineObject
    {
        int i = list.Count;
        while (i > 0 && list[i - 1].Id > item.Id) i--;
        list.Insert(i, item);
    }

    // Keeping in step with transforms ---------------------------------------------------------------

    /// <summary>Reads every transform moved since the last synchronisation.</summary>
    public void SyncTransforms()
    {
        PlaceWaitingColliders();
        if (movedFeed.Count > 0) SyncMoved();
        foreach (var w in wheels)
        {
            if (w.Body is null) continue;
            if (w.Transform.PoseVersion != w.SeenPoseVersion || w.Body.SeenPoseVersion != w.Body.Transform.PoseVersion) w.RefreshPlacement();
            w.State.Mask = CollidingMask(w.Owner.Layer);
        }
    }

    /// <summary>
    /// Only the bodies and colliders whose transforms moved, in the order a scan of every one would
    /// meet them (bodies first, each kind by creation): the broad phase then sees the same moves in
    /// the same order.
    /// </summary>
    private void SyncMoved()
    {
        syncBodies.Clear();
        syncColliders.Clear();
        // Read in place: nothing below moves a transform until the feed is released.
        foreach (var t in movedFeed.Waiting)
        {
            // Most transforms carry one collider or one body: no need to look through the object.
            // The sealed body type is the cheaper test, so it goes first.
            var link = t.MovedLink;
            if (link is RigidBody soleBody)
            {
                if (soleBody.World == this && t.PoseVersion != soleBody.SeenPoseVersion) syncBodies.Add(soleBody);
                continue;
            }
            if (AsCollider(link) is { } sole)
            {
                if (sole.World == this && t.PoseVersion != sole.SeenPoseVersion) syncColliders.Add(sole);
                continue;
            }
            var o = t.Owner;
            for (int i = 0; i < o.ComponentCount; i++)
            {
                var component = o.ComponentAt(i);
                if (component is RigidBody rb)
                {
                    if (rb.World == this && t.PoseVersion != rb.SeenPoseVersion) syncBodies.Add(rb);
                }
                else if (component is Collider c && c.World == this && c.SyncedTransform == t && t.PoseVersion != c.SeenPoseVersion)
                {
                    syncColliders.Add(c);
                }
            }
        }
        movedFeed.Release();
        SortById(syncBodies);
        SortById(syncColliders);
        foreach (var body in syncBodies)
        {
            var t = body.Transform;
            var state = body.State;
            state.Position = t.Position;
            state.Rotation = t.Rotation;
            body.SeenPoseVersion = t.PoseVersion;
            state.WakeUp();
            if (!IsFinite(state.Position, state.Rotation)) ReportNonFinite(body, "was placed by code at", state.Position, state.Rotation);
        }
        foreach (var c in syncColliders)
        {
            var t = c.SyncedTransform!;
            var pose = c.CurrentPose();
            c.SeenPoseVersion = t.PoseVersion;
            var proxy = c.Proxy;
            // A collider of a body follows it: the body is the one named.
            if (proxy.Body is null && !IsFinite(pose.Position, pose.Rotation)) ReportNonFinite(c, "was placed by code at", pose.Position, pose.Rotation);
            if (proxy.Body is not null) SetBodyPlacement(proxy, proxy.Body, pose);
            Space.MoveCollider(proxy, pose);
        }
        syncBodies.Clear();
        syncColliders.Clear();
    }

    private readonly MovedTransforms movedFeed = new();

    internal MovedTransforms MovedFeed => movedFeed;
    private readonly List<RigidBody> syncBodies = new();
    private readonly List<Collider> syncColliders = new();

    /// <summary>Insertion sort for the usual short lists, mostly in order already; a full sort for long ones.</summary>
    private static void SortById<T>(List<T> list) where T : EngineObject
    {
        if (list.Count > 32)
        {
            list.Sort(static (a, b) => a.Id.CompareTo(b.Id));
            return;
        }
        for (int i = 1; i < list.Count; i++)
        {
            var x = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].Id > x.Id)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = x;
        }
    }

    /// <summary>Makes what a query on these layers can see current.</summary>
    internal void BeforeQuery(int mask)
    {
        if (AutoSyncTransforms) SyncTransforms();
        else PlaceWaitingColliders(mask);
    }

    // Bodies placed by code whose colliders have not followed yet, in placement order, and the
    // layers of those colliders. A soldier is often placed twice in one step with only level
    // queries between: its hitboxes then move once, before the next reader that can see them.
    private readonly List<BodyState> waitingBodies = new();
    private int waitingLayers;

    /// <summary>Moves the colliders of bodies placed since to their bodies, if a reader of these layers could see them.</summary>
    internal void PlaceWaitingColliders(int mask = ~0)
    {
        if ((waitingLayers & mask) == 0) return;
        foreach (var state in waitingBodies)
        {
            state.CollidersWaiting = false;
            Space.RefreshBodyColliders(state);
        }
        waitingBodies.Clear();
        waitingLayers = 0;
    }

    private void WaitForPlacement(BodyState state)
    {
        // Layers and attached colliders cannot change while a body waits: both place the waiting colliders first.
        if (state.CollidersWaiting) return;
        var colliders = state.Colliders;
        if (colliders.Count == 0) return;
        state.CollidersWaiting = true;
        waitingBodies.Add(state);
        waitingLayers |= state.ColliderLayers();
    }

    /// <summary>Places a body (and its colliders) at once, as a teleport.</summary>
    internal void PlaceBody(RigidBody body)
    {
        var state = body.State;
        var t = body.Transform;
        // A body placed exactly where its transform already stands leaves the hierarchy below untouched.
        if (!SameBits(t.Position, state.Position) || !SameBits(t.Rotation, state.Rotation))
            t.SetPositionAndRotation(state.Position, state.Rotation);
        body.SeenPoseVersion = t.PoseVersion;
        if (body.World != this) return;
        WaitForPlacement(state);
        foreach (var proxy in state.Colliders)
            if (AsCollider(proxy.UserData) is { } c) MarkSeen(c);
    }

    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static bool SameBits(Quaternion a, Quaternion b) =>
        SameBits(new Vector3(a.X, a.Y, a.Z), new Vector3(b.X, b.Y, b.Z))
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    /// <summary>
    /// The object as a collider, if it is one: the concrete collider classes are sealed, so testing
    /// the usual ones by exact type first spares the general test of the abstract class.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static Collider? AsCollider(object? o) =>
        o is BoxCollider box ? box : o is CapsuleCollider capsule ? capsule : o is SphereCollider sphere ? sphere : o as Collider;

    private static void MarkSeen(Collider c)
    {
        var t = c.SyncedTransform ?? c.Transform;
        t.ArmPoseVersion();
        c.SeenPoseVersion = t.PoseVersion;
    }

    private readonly List<RigidBody> moved = new();

    private void WriteBack()
    {
        moved.Clear();
        foreach (var body in bodies)
        {
            var state = body.State;
            if (!state.MovedThisStep) continue;
            state.MovedThisStep = false;
            if (!IsFinite(state.Position, state.Rotation)) ReportNonFinite(body, "was moved by the simulation to", state.Position, state.Rotation);
            body.Transform.SetPositionAndRotation(state.Position, state.Rotation);
            moved.Add(body);
        }
        // A body below another moved body was carried along by its parent's write: put it back.
        foreach (var body in moved)
            if (body.Transform.Parent is not null) body.Transform.SetPositionAndRotation(body.State.Position, body.State.Rotation);
        foreach (var body in moved)
        {
            var state = body.State;
            body.SeenPoseVersion = body.Transform.PoseVersion;
            foreach (var proxy in state.Colliders)
                if (AsCollider(proxy.UserData) is { } c) MarkSeen(c);
            foreach (var ws in state.Wheels)
                if (ws.UserData is WheelCollider w) { w.Transform.ArmPoseVersion(); w.SeenPoseVersion = w.Transform.PoseVersion; }
        }
        moved.Clear();
    }

    // Non-finite poses -------------------------------------------------------------------------------

    /// <summary>At most this many lines a world: the first body to go wrong is the one to look at, and others soon follow it.</summary>
    private const int MAX_NON_FINITE_REPORTS = 3;

    private int nonFiniteReports;

    private static bool IsFinite(Vector3 p, Quaternion q) =>
        float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)
        && float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>
    /// Names a body or collider whose pose is not a finite value, once: such a pose spreads through
    /// contacts to everything near it and shows up far from where it began.
    /// </summary>
    private void ReportNonFinite(Component part, string how, Vector3 position, Quaternion rotation)
    {
        if (nonFiniteReports >= MAX_NON_FINITE_REPORTS || !reportedNonFinite.Add(part.Id)) return;
        nonFiniteReports++;
        string motion = part is RigidBody body ? $", velocity {body.State.Velocity}, spin {body.State.AngularVelocity}" : "";
        string more = nonFiniteReports == MAX_NON_FINITE_REPORTS ? " Further non-finite poses are not reported." : "";
        Log.Error($"Physics: {part.GetType().Name} of {PathOf(part.Owner)} {how} a non-finite pose: position {position}, rotation {rotation}{motion}, frame {Clock.FrameCount}.{more}");
    }

    private readonly HashSet<int> reportedNonFinite = new();

    /// <summary>
    /// Names a body the simulation stopped because its motion was no longer finite, once. The
    /// limit on pose lines does not hold back these: a stopped body hands its numbers on to
    /// nothing, so each line is a fault of its own, and a body that halts must not do so unsaid.
    /// </summary>
    private void ReportStopped(RigidBody body, Vector3 velocity, Vector3 spin)
    {
        if (!reportedStops.Add(body.Id)) return;
        var state = body.State;
        Log.Error($"Physics: RigidBody of {PathOf(body.Owner)} was stopped by the simulation: its motion was not finite: position {state.Position}, rotation {state.Rotation}, velocity {velocity}, spin {spin}, frame {Clock.FrameCount}.");
    }

    private readonly HashSet<int> reportedStops = new();

    private static string PathOf(SceneObject o)
    {
        var path = o.Name;
        for (var t = o.Transform.Parent; t is not null; t = t.Parent) path = t.Owner.Name + "/" + path;
        return path;
    }

    internal QueryFilter Filter(int mask, QueryTriggers triggers) =>
        new(mask, triggers == QueryTriggers.Hit || (triggers == QueryTriggers.Default && QueriesHitTriggers));
}
