using System.Numerics;
using System.Runtime.InteropServices;

namespace Platform.PhysicsInternal;

/// <summary>
/// Before the position pass: the contacts between a jointed whole (bodies tied by joints, as a
/// ragdoll's) and one other thing push the whole out one way. Each contact's own normal comes from
/// the nearest face of what its part overlaps, so a body lying across the middle of a hull has its
/// upper parts pushed up and its lower parts down into the ground; held together by their joints,
/// such pushes only tear the body. A contact whose push opposes the depth-weighted push of all the
/// contacts between the same two wholes is turned to that push.
/// </summary>
internal sealed class JointedPushes
{
    private int[] parent = new int[64];
    private int[] members = new int[64];
    private readonly Dictionary<(long, long), Vector3> pushes = new();

    public void Align(List<BodyState> active, List<JointState> joints, ContactBuffer contacts)
    {
        int n = active.Count;
        if (parent.Length < n)
        {
            parent = new int[Math.Max(n, parent.Length * 2)];
            members = new int[parent.Length];
        }
        for (int i = 0; i < n; i++) { parent[i] = i; members[i] = 1; }
        bool jointed = false;
        foreach (var j in joints)
        {
            if (j.BodyB is null || !j.BodyA.IsDynamic || !j.BodyB.IsDynamic) continue;
            int a = j.BodyA.StepIndex, b = j.BodyB.StepIndex;
            if (a < 0 || b < 0) continue;
            a = Find(a);
            b = Find(b);
            if (a == b) continue;
            if (b < a) (a, b) = (b, a);
            parent[b] = a;
            members[a] += members[b];
            jointed = true;
        }
        if (!jointed) return;

        pushes.Clear();
        var items = contacts.Items;
        for (int i = 0; i < contacts.Count; i++)
        {
            ref var c = ref items[i];
            if (!(c.Depth > 0f) || !Between(c, out var key, out float side)) continue;
            ref var sum = ref CollectionsMarshal.GetValueRefOrAddDefault(pushes, key, out _);
            sum += c.Normal * (side * c.Depth);
        }
        for (int i = 0; i < contacts.Count; i++)
        {
            ref var c = ref items[i];
            if (!Between(c, out var key, out float side) || !pushes.TryGetValue(key, out var sum)) continue;
            float length = sum.Length();
            if (!(length > 1e-6f)) continue;
            var push = sum * (side / length);
            if (Vector3.Dot(push, c.Normal) >= 0f) continue;
            c.PushNormal = push;
            float k = ContactSolver.EffectiveMass(c.BodyA, c.BodyB, c.RA, c.RB, push);
            c.PushMass = k > 1e-12f ? 1f / k : 0f;
        }
    }

    private int Find(int i)
    {
        while (parent[i] != i) i = parent[i] = parent[parent[i]];
        return i;
    }

    /// <summary>
    /// The two wholes a contact lies between (a moving body by its whole, anything else by its own
    /// collider), when one of them is jointed; side is +1 when the normal pushes the first of them.
    /// </summary>
    private bool Between(in Contact c, out (long, long) key, out float side)
    {
        long a = Whole(c.BodyA, c.ProxyA, out bool aJointed);
        long b = Whole(c.BodyB, c.ProxyB, out bool bJointed);
        key = a < b ? (a, b) : (b, a);
        side = a < b ? 1f : -1f;
        return (aJointed || bJointed) && a != b;
    }

    private long Whole(BodyState? body, ColliderProxy proxy, out bool jointed)
    {
        if (body is { IsDynamic: true, StepIndex: >= 0 })
        {
            int root = Find(body.StepIndex);
            jointed = members[root] > 1;
            return root;
        }
        jointed = false;
        return -1 - proxy.Order;
    }
}
