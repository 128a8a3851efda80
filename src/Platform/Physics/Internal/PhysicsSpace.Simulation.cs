using System.Numerics;

namespace Platform.PhysicsInternal;

internal sealed partial class PhysicsSpace
{
    public int VelocityIterations = 10;
    public int PositionIterations = 4;
    /// <summary>Seconds of rest before a body sleeps.</summary>
    public float TimeToSleep = 0.5f;

    private readonly List<BodyState> active = new();
    private readonly JointedPushes jointedPushes = new();
    private readonly ContactBuffer contacts = new();
    private readonly List<ColliderProxy> stepCandidates = new();
    private Dictionary<(long, long), (ColliderProxy A, ColliderProxy B)> touching = new();
    private Dictionary<(long, long), (ColliderProxy A, ColliderProxy B)> touchingNext = new();
    private Dictionary<(long, long), (ColliderProxy T, ColliderProxy O)> overlapping = new();
    private Dictionary<(long, long), (ColliderProxy T, ColliderProxy O)> overlappingNext = new();
    private readonly List<(long, long)> pairScratch = new();

    public readonly List<CollisionEvent> CollisionEvents = new();
    public readonly List<EventContact> EventContacts = new();
    public readonly List<TriggerEvent> TriggerEvents = new();
    /// <summary>Bodies whose motion stopped being finite in the last step, with that motion; each was stopped.</summary>
    public readonly List<StoppedBody> StoppedBodies = new();

    /// <summary>The contacts of the last step (for tests and debugging).</summary>
    public ReadOnlySpan<Contact> LastContacts => contacts.Items.AsSpan(0, contacts.Count);

    public void Step(float dt)
    {
        CollisionEvents.Clear();
        EventContacts.Clear();
        TriggerEvents.Clear();
        StoppedBodies.Clear();
        if (!(dt > 0f) || !float.IsFinite(dt)) return;

        IntegrateVelocities(dt);
        GenerateContacts(dt);
        ContactSolver.Prepare(contacts, dt);
        ContactSolver.WarmStart(contacts, previousContacts, previousIndex);
        foreach (var j in joints) j.Prepare(dt);
        for (int it = 0; it < VelocityIterations; it++)
        {
            foreach (var j in joints) j.SolveVelocity(dt);
            ContactSolver.SolveVelocities(contacts);
            // Capped within each round, so that the joints and contacts of the next round work
            // with the capped spins: a jointed whole spinning too fast slows as one (its parts'
            // motion made to agree with their capped spins) instead of being torn by a cut made
            // after the joints were solved, and the cap holds after contacts and wheels as well.
            foreach (var b in active) ClampAngular(b);
        }
        StopRunaways();
        RecordCollisionBegins();
        jointedPushes.Align(active, joints, contacts);
        foreach (var b in active) { b.PseudoVelocity = Vector3.Zero; b.PseudoAngular = Vector3.Zero; }
        for (int it = 0; it < PositionIterations; it++)
        {
            ContactSolver.SolvePositions(contacts, dt);
            foreach (var j in joints) j.SolvePosition();
        }
        KeepForWarmStart();
        IntegratePositions(dt);
        foreach (var j in joints) j.Finish();
        UpdateTriggers();
    }

    private Contact[] previousContacts = new Contact[64];
    private readonly Dictionary<(long, long), (int Start, int Count)> previousIndex = new();

    /// <summary>How many contacts from index i on belong to the same pair (contacts of a pair lie together).</summary>
    private int PairRunLength(int i)
    {
        var a = contacts.Items[i].ProxyA;
        var b = contacts.Items[i].ProxyB;
        int n = 1;
        while (i + n < contacts.Count && contacts.Items[i + n].ProxyA == a && contacts.Items[i + n].ProxyB == b) n++;
        return n;
    }

    /// <summary>
    /// Indexes this step's contacts by pair for the next step's warm start; the next step keeps the
    /// array itself as the previous contacts (swapping, not copying) and fills the other one.
    /// </summary>
    private void KeepForWarmStart()
    {
        previousIndex.Clear();
        int i = 0;
        while (i < contacts.Count)
        {
            var a = contacts.Items[i].ProxyA;
            var b = contacts.Items[i].ProxyB;
            int n = PairRunLength(i);
            previousIndex[(a.Order, b.Order)] = (i, n);
            i += n;
        }
    }

    private void IntegrateVelocities(float dt)
    {
        active.Clear();
        foreach (var b in bodies)
        {
            b.StepIndex = -1;
            if (b.IsKinematic)
            {
                PrepareKinematic(b, dt);
                continue;
            }
            if (b.IsSleeping) continue;
            Activate(b);
            var gravity = b.UseGravity ? Gravity : Vector3.Zero;
            b.Velocity += (gravity + b.Force * b.InverseMass) * dt + b.VelocityDelta;
            b.AngularVelocity += b.WorldInverseInertia.Transform(b.Torque) * dt + b.AngularDelta;
            b.Force = b.Torque = b.VelocityDelta = b.AngularDelta = Vector3.Zero;
            b.Velocity *= 1f / (1f + b.Drag * dt);
            b.AngularVelocity *= 1f / (1f + b.AngularDrag * dt);
            if (b.FreezeRotation) b.AngularVelocity = Vector3.Zero;
            ClampAngular(b);
        }
        // Joints keep their bodies awake together.
        foreach (var j in joints)
        {
            bool aAwake = j.BodyA.IsDynamic && !j.BodyA.IsSleeping;
            bool bAwake = j.BodyB is { IsDynamic: true, IsSleeping: false };
            if (aAwake && j.BodyB is { IsDynamic: true, IsSleeping: true }) WakeDuringStep(j.BodyB);
            if (bAwake && j.BodyA.IsDynamic && j.BodyA.IsSleeping) WakeDuringStep(j.BodyA);
        }
        foreach (var b in bodies)
            if (b.IsDynamic && !b.IsSleeping && b.Wheels.Count > 0) WheelState.SolveAll(this, b, dt);
        StopRunaways();
    }

    /// <summary>
    /// Stops every body whose motion is no longer a finite number, before it reaches anything: its
    /// swept bounds would take in everything on its way, and its contacts and joints would hand the
    /// same numbers on to every body it touches.
    /// </summary>
    private void StopRunaways()
    {
        foreach (var b in active)
        {
            if (b.Velocity.IsFinite() && b.AngularVelocity.IsFinite()) continue;
            StoppedBodies.Add(new StoppedBody(b, b.Velocity, b.AngularVelocity));
            b.Velocity = b.AngularVelocity = Vector3.Zero;
        }
    }

    private static void ClampAngular(BodyState b)
    {
        float max = b.MaxAngularVelocity;
        float w2 = b.AngularVelocity.LengthSquared();
        if (w2 > max * max) b.AngularVelocity *= max / MathF.Sqrt(w2);
    }

    private void Activate(BodyState b)
    {
        b.StepIndex = active.Count;
        active.Add(b);
        b.WorldCenter = b.WorldCenterOfMass;
        b.WorldInverseInertia = b.WorldInverseInertiaNow();
    }

    private void WakeDuringStep(BodyState b)
    {
        if (b.StepIndex >= 0) return;
        b.WakeUp();
        Activate(b);
    }

    private static void PrepareKinematic(BodyState b, float dt)
    {
        b.WorldCenter = b.WorldCenterOfMass;
        b.WorldInverseInertia = Mat3.Zero;
        if (!b.HasKinematicTarget)
        {
            b.Velocity = Vector3.Zero;
            b.AngularVelocity = Vector3.Zero;
            return;
        }
        b.Velocity = (b.KinematicTargetPosition - b.Position) / dt;
        var delta = Quaternion.Normalize(b.KinematicTargetRotation * Quaternion.Conjugate(b.Rotation));
        if (delta.W < 0f) delta = -delta;
        float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        b.AngularVelocity = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) * (angle / dt) : Vector3.Zero;
    }

    private void GenerateContacts(float dt)
    {
        (previousContacts, contacts.Items) = (contacts.Items, previousContacts);
        contacts.Clear();
        // Kinematic bodies on the move wake what they are about to push.
        foreach (var k in bodies)
        {
            if (!k.IsKinematic || !k.DetectCollisions || (k.Velocity == Vector3.Zero && k.AngularVelocity == Vector3.Zero)) continue;
            foreach (var proxy in k.Colliders)
            {
                if (!proxy.Enabled || proxy.IsTrigger || !proxy.InSpace) continue;
                stepCandidates.Clear();
                BroadPhase.Query(proxy.Bounds.Swept(k.Velocity * dt).Inflated(0.05f), stepCandidates, Layers.MaskOf(proxy.Layer));
                SortByOrder(stepCandidates);
                foreach (var other in stepCandidates)
                    if (other.Body is { IsDynamic: true, IsSleeping: true } sleeper && CanCollide(proxy, other)) WakeDuringStep(sleeper);
            }
        }
        for (int i = 0; i < active.Count; i++)
        {
            var body = active[i];
            if (!body.DetectCollisions) continue;
            foreach (var proxy in body.Colliders)
            {
                if (!proxy.Enabled || proxy.IsTrigger || !proxy.InSpace) continue;
                if (proxy.Shape is TriangleSurfaceShape) continue;
                var region = proxy.Bounds.Swept(body.Velocity * dt).Inflated(0.05f);
                stepCandidates.Clear();
                BroadPhase.Query(region, stepCandidates, Layers.MaskOf(proxy.Layer));
                SortByOrder(stepCandidates);
                foreach (var other in stepCandidates)
                {
                    if (other.IsTrigger || !CanCollide(proxy, other)) continue;
                    // A mesh is met only as level geometry that stands still: one that moves with a
                    // body makes no contacts (its own body does not look at it either).
                    if (other.Shape is MeshShape && other.Body is not null) continue;
                    var otherBody = other.Body;
                    if (otherBody is not null && !otherBody.DetectCollisions) continue;
                    if (otherBody is { IsDynamic: true })
                    {
                        // A pair is met once, from the body that comes first, unless this one sweeps
                        // into it from beyond the region that body looked at (a fast body striking a
                        // slow one would pass through it).
                        if (otherBody.StepIndex >= 0 && otherBody.StepIndex < i
                            && proxy.Bounds.Overlaps(other.Bounds.Swept(otherBody.Velocity * dt).Inflated(0.05f))) continue;
                        if (otherBody.IsSleeping)
                        {
                            // A resting body is woken by a moving one, else it stays put like the ground.
                            if (body.LastEnergy > otherBody.SleepThreshold * 4f) WakeDuringStep(otherBody);
                            else otherBody = null;
                        }
                    }
                    int before = contacts.Count;
                    float closing = (body.Velocity - (otherBody?.Velocity ?? Vector3.Zero)).Length() * dt;
                    ContactGenerator.Generate(proxy, other, contacts, closing);
                    for (int k = before; k < contacts.Count; k++)
                    {
                        contacts.Items[k].BodyA = body;
                        contacts.Items[k].BodyB = otherBody;
                    }
                }
            }
        }
        stepCandidates.Clear();
    }

    private static float Energy(BodyState b) => 0.5f * (b.Velocity.LengthSquared() + b.AngularVelocity.LengthSquared() * 0.25f);

    private void RecordCollisionBegins()
    {
        touchingNext.Clear();
        int i = 0;
        while (i < contacts.Count)
        {
            var a = contacts.Items[i].ProxyA;
            var b = contacts.Items[i].ProxyB;
            int n = PairRunLength(i);
            var key = a.Order < b.Order ? (a.Order, b.Order) : (b.Order, a.Order);
            // Near contacts that did not act yet are not a touch.
            bool touches = false;
            int firstTouch = i;
            for (int k = i; k < i + n; k++)
                if (contacts.Items[k].Depth >= 0f || contacts.Items[k].NormalImpulse > 0f) { if (!touches) firstTouch = k; touches = true; }
            if (touches && !touchingNext.ContainsKey(key))
            {
                touchingNext[key] = (a, b);
                if (!touching.ContainsKey(key))
                {
                    var ev = new CollisionEvent
                    {
                        A = a,
                        B = b,
                        RelativeVelocity = contacts.Items[firstTouch].ApproachVelocity,
                        FirstContact = EventContacts.Count,
                    };
                    for (int k = 0; k < n; k++)
                    {
                        ref var c = ref contacts.Items[i + k];
                        if (c.Depth < 0f && c.NormalImpulse <= 0f) continue;
                        EventContacts.Add(new EventContact { Point = c.Point, Normal = c.Normal, Separation = -c.Depth });
                        ev.ContactCount++;
                    }
                    CollisionEvents.Add(ev);
                }
            }
            i += n;
        }
        // Pairs of resting bodies stay in touch while they sleep.
        foreach (var kv in touching)
        {
            if (touchingNext.ContainsKey(kv.Key)) continue;
            var (a, b) = kv.Value;
            if (!a.InSpace || !b.InSpace || !a.Enabled || !b.Enabled) continue;
            bool resting = (a.Body is { IsSleeping: true } || a.Body is null || a.Body.IsKinematic)
                           && (b.Body is { IsSleeping: true } || b.Body is null || b.Body.IsKinematic);
            if (resting) touchingNext[kv.Key] = kv.Value;
        }
        (touching, touchingNext) = (touchingNext, touching);
    }

    private void IntegratePositions(float dt)
    {
        foreach (var b in bodies)
        {
            if (!b.IsKinematic || !b.HasKinematicTarget) continue;
            b.Position = b.KinematicTargetPosition;
            b.Rotation = Quaternion.Normalize(b.KinematicTargetRotation);
            b.HasKinematicTarget = false;
            b.MovedThisStep = true;
            RefreshBodyColliders(b);
        }
        foreach (var b in active)
        {
            var v = b.Velocity + b.PseudoVelocity;
            var w = b.FreezeRotation ? Vector3.Zero : b.AngularVelocity + b.PseudoAngular;
            var center = b.WorldCenter + v * dt;
            var q = b.Rotation;
            var spin = new Quaternion(w * (0.5f * dt), 0f) * q;
            q = Quaternion.Normalize(new Quaternion(q.X + spin.X, q.Y + spin.Y, q.Z + spin.Z, q.W + spin.W));
            b.Rotation = q;
            b.Position = center - Vector3.Transform(b.LocalCenterOfMass, q);
            b.MovedThisStep = true;
            RefreshBodyColliders(b);
            b.LastEnergy = Energy(b);
            if (b.LastEnergy < b.SleepThreshold) b.SleepTimer += dt;
            else b.SleepTimer = 0f;
        }
        // Rest long enough and a body sleeps, together with everything jointed to it.
        foreach (var b in active)
        {
            if (b.IsSleeping || b.SleepTimer < TimeToSleep) continue;
            if (b.Joints.Count == 0) { b.PutToSleep(); continue; }
            island.Clear();
            if (CollectRestingIsland(b)) foreach (var m in island) m.PutToSleep();
        }
        island.Clear();
    }

    private readonly List<BodyState> island = new();

    /// <summary>The bodies jointed to b, directly or not; false when one of them is still moving.</summary>
    private bool CollectRestingIsland(BodyState start)
    {
        island.Add(start);
        for (int i = 0; i < island.Count; i++)
        {
            foreach (var j in island[i].Joints)
            {
                if (!Join(j.BodyA)) return false;
                if (j.BodyB is not null && !Join(j.BodyB)) return false;
            }
        }
        return true;
    }

    private bool Join(BodyState other)
    {
        if (!other.IsDynamic || island.Contains(other)) return true;
        if (!other.IsSleeping && other.SleepTimer < TimeToSleep) return false;
        island.Add(other);
        return true;
    }

    /// <summary>Moves a body's colliders to where the body now is.</summary>
    public void RefreshBodyColliders(BodyState b)
    {
        // Placing a collider changes neither the body's pose nor its list: both are read once.
        var position = b.Position;
        var rotation = b.Rotation;
        foreach (var p in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(b.Colliders))
        {
            var pose = new Pose(position + Vector3.Transform(p.BodyLocalPosition, rotation),
                Quaternion.Normalize(rotation * p.BodyLocalRotation), p.WorldScale);
            MoveCollider(p, pose);
        }
    }

    private void UpdateTriggers()
    {
        overlappingNext.Clear();
        // Triggers of one body (a seated soldier's hitboxes, a vehicle's seats) lie next to each
        // other in creation order and close together in space: one broad-phase search serves them all.
        int i = 0;
        while (i < triggers.Count)
        {
            var first = triggers[i];
            var groupBody = first.Body;
            int end = i + 1;
            if (groupBody is not null)
                while (end < triggers.Count && triggers[end].Body == groupBody) end++;
            var region = Aabb.Empty;
            int mask = 0;
            for (int k = i; k < end; k++)
            {
                var t = triggers[k];
                if (!t.Enabled || !t.InSpace) continue;
                region = region.Union(t.Bounds);
                mask |= Layers.MaskOf(t.Layer);
            }
            if (mask != 0)
            {
                stepCandidates.Clear();
                // The pairs below are put in order by their keys, so the candidates' order is free.
                BroadPhase.QueryAnyOrder(region, stepCandidates, mask);
                // What the pair tests read of each candidate, read once for the whole group; the
                // group's own colliders never pair with it.
                int n = 0;
                foreach (var o in stepCandidates)
                {
                    if (!o.Enabled || (groupBody is not null && o.Body == groupBody)) continue;
                    if (n == others.Length) GrowOthers();
                    others[n] = new TriggerCandidate(o, o.Bounds, o.Layer, o.Body is not null || o.ActsAsBody);
                    n++;
                }
                // No sorting needed: the enter and exit events below are put in order by their pair keys.
                bool several = end - i > 1;
                for (int k = i; k < end; k++)
                {
                    var t = triggers[k];
                    if (!t.Enabled || !t.InSpace) continue;
                    var bounds = t.Bounds;
                    int layer = t.Layer;
                    bool tMoving = t.Body is not null || t.ActsAsBody;
                    var memo = t.PairMemo ??= TakeMemo();
                    memo.Begin();
                    for (int c = 0; c < n; c++)
                    {
                        ref readonly var e = ref others[c];
                        var o = e.Proxy;
                        if (o == t) continue;
                        if (several && !e.Bounds.Overlaps(bounds)) continue;
                        if (o.IsTrigger && o.Order < t.Order) continue;
                        if (!(tMoving || e.Moving) || !Layers.Collides(layer, e.Layer) || IsPairIgnored(t, o)) continue;
                        if (!TriggerPairOverlaps(t, memo, o)) continue;
                        overlappingNext[(t.Order, o.Order)] = (t, o);
                    }
                }
                Array.Clear(others, 0, n);
            }
            i = end;
        }
        stepCandidates.Clear();
        foreach (var kv in overlappingNext)
            if (!overlapping.ContainsKey(kv.Key)) pairScratch.Add(kv.Key);
        pairScratch.Sort();
        foreach (var key in pairScratch)
        {
            var (t, o) = overlappingNext[key];
            TriggerEvents.Add(new TriggerEvent { Trigger = t, Other = o, Enter = true });
        }
        pairScratch.Clear();
        foreach (var kv in overlapping)
            if (!overlappingNext.ContainsKey(kv.Key)) pairScratch.Add(kv.Key);
        pairScratch.Sort();
        foreach (var key in pairScratch)
        {
            var (t, o) = overlapping[key];
            TriggerEvents.Add(new TriggerEvent { Trigger = t, Other = o, Enter = false });
        }
        pairScratch.Clear();
        (overlapping, overlappingNext) = (overlappingNext, overlapping);
    }

    private readonly record struct TriggerCandidate(ColliderProxy Proxy, Aabb Bounds, int Layer, bool Moving);

    private TriggerCandidate[] others = new TriggerCandidate[64];

    private void GrowOthers() => Array.Resize(ref others, others.Length * 2);

    /// <summary>The shape test of a trigger pair, taken from the last step while neither side moved since.</summary>
    private static bool TriggerPairOverlaps(ColliderProxy t, TriggerPairMemo memo, ColliderProxy o)
    {
        if (!memo.TryGet(o, t.PoseStamp, out bool result)) result = ShapesOverlap(t, o);
        memo.Record(o, t.PoseStamp, result);
        return result;
    }

    private static bool ShapesOverlap(ColliderProxy a, ColliderProxy b)
    {
        if (a.Shape is ConvexShape ca) return b.Shape.Overlaps(ca.Core);
        if (b.Shape is ConvexShape cb) return a.Shape.Overlaps(cb.Core);
        return false;
    }
}
