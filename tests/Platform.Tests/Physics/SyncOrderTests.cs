using System.Numerics;
using Platform.PhysicsInternal;
using static Platform.Tests.Physics.PhysicsScene;

namespace Platform.Tests.Physics;

/// <summary>Colliders moved by code reach the broad phase in creation order, whatever order they moved in.</summary>
public sealed class SyncOrderTests : Platform.Tests.Core.HostTest
{
    /// <summary>
    /// A crowd in one cell moved in a scrambled order ends up filed exactly as a bare twin whose
    /// colliders were moved one by one in creation order: the grid's own order shows any slip.
    /// </summary>
    [Theory]
    [InlineData(6, 1)]
    [InlineData(40, 2)]
    [InlineData(90, 3)]
    public void MovesReachTheGridInCreationOrder(int count, int seed)
    {
        var rng = new Random(seed);
        var start = new List<Vector3>();
        var colliders = new List<SphereCollider>();
        var twin = new PhysicsSpace(new GridBroadPhase());
        var twins = new List<ColliderProxy>();
        for (int i = 0; i < count; i++)
        {
            var at = new Vector3(1f + 4f * (float)rng.NextDouble(), 0f, 1.5f + 4.5f * (float)rng.NextDouble());
            colliders.Add(Sphere(at, 0.2f));
            var proxy = new ColliderProxy(new SphereShape { LocalRadius = 0.2f }, i);
            twin.AddCollider(proxy, Pose.At(at));
            twins.Add(proxy);
            start.Add(at);
        }
        Platform.Physics.SyncTransforms();

        var order = Enumerable.Range(0, count).OrderBy(_ => rng.Next()).ToList();
        // Far enough to leave the grid's margin, not far enough to leave the cell.
        var moved = start.Select(at => at + new Vector3(1.5f, 0f, -1f)).ToList();
        foreach (int i in order) colliders[i].Transform.Position = moved[i];
        Platform.Physics.SyncTransforms();
        for (int i = 0; i < count; i++) twin.MoveCollider(twins[i], Pose.At(moved[i]));

        var cell = new Aabb(new Vector3(0.5f, -1f, 0.5f), new Vector3(7.5f, 1f, 7.5f));
        var filed = new List<ColliderProxy>();
        Platform.Physics.World.Space.BroadPhase.Query(cell, filed);
        var expected = new List<ColliderProxy>();
        twin.BroadPhase.Query(cell, expected);
        var index = colliders.Select((c, i) => (c.Proxy, i)).ToDictionary(p => p.Proxy, p => p.i);
        Assert.Equal(expected.Select(p => (int)p.Order), filed.Select(p => index[p]));
    }
}
