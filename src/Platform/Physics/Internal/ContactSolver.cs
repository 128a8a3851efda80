/*
 * Works out the impulses that stop contacting bodies from approaching, sliding and rolling, and
 * the pseudo-velocities that push them apart. Prepare must come first: it fills in the masses,
 * axes and targets and zeroes the impulse totals. WarmStart may then load totals from the last
 * step, before SolveVelocities refines them. SolvePositions keeps its own total and touches only
 * the pseudo-velocities. Both solving passes handle contacts in turn, each seeing the velocities
 * the one before left, so they can be repeated to converge.
 */
using System.Numerics;

namespace Platform.PhysicsInternal;

/// <summary>
/// Sequential impulses over the step's contacts: normal and friction impulses on the velocities,
/// then a separate pass of pseudo-velocities that removes penetration without adding energy.
/// </summary>
internal static class ContactSolver
{
    /// <summary>
    /// Penetration up to this depth is left in place, so resting bodies stay in contact instead of
    /// being pushed clear.
    /// </summary>
    private const float Slop = 0.005f;
    private const float PositionFactor = 0.2f;
    /// <summary>
    /// Approach speeds up to this get no bounce, which lets bodies settle.
    /// </summary>
    private const float BounceThreshold = 1f;
    /// <summary>Rolling resistance as a lever arm in metres: round bodies come to rest instead of rolling for ever.</summary>
    public const float RollingResistance = 0.05f;

    /// <summary>
    /// Needs BodyA set on each contact, since ContactBuffer.Add leaves it null, and a dt above
    /// zero, since gaps are divided by it. A null BodyB stands for something that doesn't move.
    /// </summary>
    public static void Prepare(ContactBuffer contacts, float dt)
    {
        for (int i = 0; i < contacts.Count; i++)
        {
            ref var c = ref contacts.Items[i];
            var a = c.BodyA;
            var b = c.BodyB;
            c.RA = c.Point - a.WorldCenter;
            c.RB = b is null ? Vector3.Zero : c.Point - b.WorldCenter;
            // The geometric mean: 0.4 and 0.9 give 0.6, and a zero on either side removes
            // friction. For bounciness the larger value wins.
            c.Friction = MathF.Sqrt(c.ProxyA.Friction * c.ProxyB.Friction);
            c.Restitution = MathF.Max(c.ProxyA.Bounciness, c.ProxyB.Bounciness);
            c.NormalMass = Inverse(EffectiveMass(a, b, c.RA, c.RB, c.Normal));
            c.PushNormal = c.Normal;
            c.PushMass = c.NormalMass;
            var rel = RelativeVelocity(a, b, c.RA, c.RB);
            var tangential = rel - c.Normal * Vector3.Dot(rel, c.Normal);
            // The first tangent follows the sliding direction, so friction mostly acts along one
            // axis. With almost no sliding, a perpendicular of the normal serves.
            c.Tangent1 = tangential.LengthSquared() > 1e-8f ? Vector3.Normalize(tangential) : c.Normal.AnyPerpendicular();
            c.Tangent2 = Vector3.Cross(c.Normal, c.Tangent1);
            c.TangentMass1 = Inverse(EffectiveMass(a, b, c.RA, c.RB, c.Tangent1));
            c.TangentMass2 = Inverse(EffectiveMass(a, b, c.RA, c.RB, c.Tangent2));
            c.ApproachVelocity = rel;
            float vn = Vector3.Dot(rel, c.Normal);
            // Bias is the normal speed to reach. Arriving at -4 with a restitution of 0.5 asks for
            // 2 outwards. For a gap the next statement replaces it: a depth of -0.02 with dt at
            // 0.02 gives -1, so the bodies may close at 1 without being stopped.
            c.Bias = c.Restitution > 0f && vn < -BounceThreshold ? -c.Restitution * vn : 0f;
            // Apart by some distance: the bodies may still close that gap within the step.
            if (c.Depth < 0f) c.Bias = c.Depth / dt;
            c.NormalImpulse = c.TangentImpulse1 = c.TangentImpulse2 = c.PseudoImpulse = c.RollingImpulse = 0f;
            var spin = a.AngularVelocity - (b?.AngularVelocity ?? Vector3.Zero);
            // Bodies without relative spin get a zero axis, which makes RollingMass zero and skips
            // the rolling step.
            c.RollingAxis = spin.LengthSquared() > 1e-10f ? Vector3.Normalize(spin) : Vector3.Zero;
            float ka = Vector3.Dot(c.RollingAxis, a.WorldInverseInertia.Transform(c.RollingAxis));
            if (b is not null && b.IsDynamic) ka += Vector3.Dot(c.RollingAxis, b.WorldInverseInertia.Transform(c.RollingAxis));
            c.RollingMass = Inverse(ka);
            c.LocalPointA = Vector3.Transform(c.Point - a.Position, Quaternion.Conjugate(a.Rotation));
        }
    }

    /// <summary>Starts each contact with the impulses its match of the last step ended with.</summary>
    public static void WarmStart(ContactBuffer contacts, Contact[] previous, Dictionary<(long, long), (int Start, int Count)> index)
    {
        if (index.Count == 0) return;
        for (int i = 0; i < contacts.Count; i++)
        {
            ref var c = ref contacts.Items[i];
            // The key is ordered, so a pair matches only if its colliders have the same A and B
            // roles as before.
            if (!index.TryGetValue((c.ProxyA.Order, c.ProxyB.Order), out var range)) continue;
            int best = -1;
            // A match must lie within 5 cm in A's frame. Contacts without one keep the zeros from
            // Prepare.
            float bestD = 0.05f * 0.05f;
            for (int k = range.Start; k < range.Start + range.Count; k++)
            {
                float d = Vector3.DistanceSquared(previous[k].LocalPointA, c.LocalPointA);
                if (d < bestD) { bestD = d; best = k; }
            }
            if (best < 0) continue;
            ref var p = ref previous[best];
            c.NormalImpulse = p.NormalImpulse;
            // The tangents may have turned since the last step, so the old friction impulse is
            // rebuilt as a vector and projected onto the new ones.
            var tangent = p.Tangent1 * p.TangentImpulse1 + p.Tangent2 * p.TangentImpulse2;
            c.TangentImpulse1 = Vector3.Dot(tangent, c.Tangent1);
            c.TangentImpulse2 = Vector3.Dot(tangent, c.Tangent2);
            // The bodies must receive the loaded totals too, because the solver applies only
            // changes to them.
            ApplyImpulse(c.BodyA, c.BodyB, c.RA, c.RB, c.Normal * c.NormalImpulse + c.Tangent1 * c.TangentImpulse1 + c.Tangent2 * c.TangentImpulse2);
        }
    }

    /// <summary>
    /// Zero for something that can't be moved, which makes its impulses zero instead of infinite.
    /// </summary>
    private static float Inverse(float k) => k > 1e-12f ? 1f / k : 0f;

    /// <summary>
    /// Returns the inverse of the effective mass, the velocity change per unit of impulse along
    /// dir, which Prepare then inverts. Two bodies with an inverse mass of 0.5, hit in line with
    /// their centres, give 1.
    /// </summary>
    public static float EffectiveMass(BodyState a, BodyState? b, Vector3 ra, Vector3 rb, Vector3 dir)
    {
        float k = a.InverseMass + Vector3.Dot(dir, Vector3.Cross(a.WorldInverseInertia.Transform(Vector3.Cross(ra, dir)), ra));
        if (b is not null && b.IsDynamic)
            k += b.InverseMass + Vector3.Dot(dir, Vector3.Cross(b.WorldInverseInertia.Transform(Vector3.Cross(rb, dir)), rb));
        return k;
    }

    /// <summary>
    /// Speed of A's point as seen from B, negative along the normal when they approach. A body that
    /// isn't dynamic still counts with its velocity, so it can carry others along.
    /// </summary>
    public static Vector3 RelativeVelocity(BodyState a, BodyState? b, Vector3 ra, Vector3 rb)
    {
        var v = a.Velocity + Vector3.Cross(a.AngularVelocity, ra);
        if (b is not null) v -= b.Velocity + Vector3.Cross(b.AngularVelocity, rb);
        return v;
    }

    /// <summary>
    /// Pushes A along the impulse and a dynamic B against it, which conserves momentum between the
    /// two.
    /// </summary>
    public static void ApplyImpulse(BodyState a, BodyState? b, Vector3 ra, Vector3 rb, Vector3 impulse)
    {
        a.Velocity += impulse * a.InverseMass;
        a.AngularVelocity += a.WorldInverseInertia.Transform(Vector3.Cross(ra, impulse));
        if (b is not null && b.IsDynamic)
        {
            b.Velocity -= impulse * b.InverseMass;
            b.AngularVelocity -= b.WorldInverseInertia.Transform(Vector3.Cross(rb, impulse));
        }
    }

    public static void SolveVelocities(ContactBuffer contacts)
    {
        for (int i = 0; i < contacts.Count; i++)
        {
            ref var c = ref contacts.Items[i];
            var a = c.BodyA;
            var b = c.BodyB;
            // Friction first, limited by the normal impulse so far.
            var rel = RelativeVelocity(a, b, c.RA, c.RB);
            float limit = c.Friction * c.NormalImpulse;
            float l1 = -Vector3.Dot(rel, c.Tangent1) * c.TangentMass1;
            // The running total is clamped, not this pass's share, so a later pass can take back
            // friction that turned out too large.
            float n1 = Math.Clamp(c.TangentImpulse1 + l1, -limit, limit);
            l1 = n1 - c.TangentImpulse1;
            c.TangentImpulse1 = n1;
            float l2 = -Vector3.Dot(rel, c.Tangent2) * c.TangentMass2;
            float n2 = Math.Clamp(c.TangentImpulse2 + l2, -limit, limit);
            l2 = n2 - c.TangentImpulse2;
            c.TangentImpulse2 = n2;
            ApplyImpulse(a, b, c.RA, c.RB, c.Tangent1 * l1 + c.Tangent2 * l2);

            // Friction has just changed the velocities, so they are measured again.
            rel = RelativeVelocity(a, b, c.RA, c.RB);
            float vn = Vector3.Dot(rel, c.Normal);
            float lambda = (c.Bias - vn) * c.NormalMass;
            // The total can't fall below zero because contacts push and don't pull, though a
            // single change may be negative. With a total of 2 and a lambda of -3, only -2 is
            // applied.
            float total = MathF.Max(c.NormalImpulse + lambda, 0f);
            lambda = total - c.NormalImpulse;
            c.NormalImpulse = total;
            ApplyImpulse(a, b, c.RA, c.RB, c.Normal * lambda);

            if (c.RollingMass > 0f)
            {
                var spin = a.AngularVelocity - (b?.AngularVelocity ?? Vector3.Zero);
                float lr = -Vector3.Dot(spin, c.RollingAxis) * c.RollingMass;
                // Scales with the load: a normal impulse of 10 allows a rolling impulse of up to
                // 0.5.
                float maxRoll = RollingResistance * c.NormalImpulse;
                float nr = Math.Clamp(c.RollingImpulse + lr, -maxRoll, maxRoll);
                lr = nr - c.RollingImpulse;
                c.RollingImpulse = nr;
                var angular = c.RollingAxis * lr;
                a.AngularVelocity += a.WorldInverseInertia.Transform(angular);
                if (b is not null && b.IsDynamic) b.AngularVelocity -= b.WorldInverseInertia.Transform(angular);
            }
        }
    }

    public static void SolvePositions(ContactBuffer contacts, float dt)
    {
        for (int i = 0; i < contacts.Count; i++)
        {
            ref var c = ref contacts.Items[i];
            var a = c.BodyA;
            var b = c.BodyB;
            // A depth of 0.015 with dt at 0.02 gives 0.2 / 0.02 * 0.01 = 0.1, capped by A's limit.
            // Within the slop the target is zero, which still stops other contacts from pushing
            // the bodies together here.
            float target = MathF.Min(PositionFactor / dt * MathF.Max(c.Depth - Slop, 0f), a.MaxDepenetrationVelocity);
            var rel = a.PseudoVelocity + Vector3.Cross(a.PseudoAngular, c.RA);
            if (b is not null && b.IsDynamic) rel -= b.PseudoVelocity + Vector3.Cross(b.PseudoAngular, c.RB);
            float vn = Vector3.Dot(rel, c.PushNormal);
            float lambda = (target - vn) * c.PushMass;
            float total = MathF.Max(c.PseudoImpulse + lambda, 0f);
            lambda = total - c.PseudoImpulse;
            c.PseudoImpulse = total;
            var p = c.PushNormal * lambda;
            a.PseudoVelocity += p * a.InverseMass;
            a.PseudoAngular += a.WorldInverseInertia.Transform(Vector3.Cross(c.RA, p));
            if (b is not null && b.IsDynamic)
            {
                b.PseudoVelocity -= p * b.InverseMass;
                b.PseudoAngular -= b.WorldInverseInertia.Transform(Vector3.Cross(c.RB, p));
            }
        }
    }
}
