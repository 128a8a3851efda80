using System.Numerics;
using Platform.PhysicsInternal;
using static Platform.Tests.Physics.PhysicsScene;

namespace Platform.Tests.Physics;

/// <summary>A body's colliders refreshed from its pose: a refresh from an unchanged pose leaves them be, anything else places them anew.</summary>
public sealed class BodyColliderRefreshTests
{
    private static readonly Quaternion Turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

    private static (PhysicsSpace Space, BodyState Body, ColliderProxy Proxy) Placed()
    {
        var space = new PhysicsSpace(new GridBroadPhase(4f));
        var body = new BodyState(1) { Position = new Vector3(10, 0, 0), Rotation = Turn };
        var proxy = new ColliderProxy(new BoxShape { LocalSize = Vector3.One }, 2) { Body = body };
        proxy.BodyLocalPosition = new Vector3(0, 0, 2);
        body.Colliders.Add(proxy);
        space.AddCollider(proxy, Pose.At(Vector3.Zero));
        space.RefreshBodyColliders(body);
        return (space, body, proxy);
    }

    public static TheoryData<string> Disturbances => new()
    {
        "placed elsewhere", "shape edited", "new body-local placement", "body moved and back",
    };

    [Theory]
    [MemberData(nameof(Disturbances))]
    public void ARefreshAfterAnyOtherChangePutsTheColliderWhereTheBodySaysAgain(string disturbance)
    {
        var (space, body, proxy) = Placed();
        var expected = new Vector3(12, 0, 0);
        var extents = new Vector3(0.5f);
        AssertNear(expected, proxy.Bounds.Center);
        int stamp = proxy.PoseStamp;

        switch (disturbance)
        {
            case "placed elsewhere":
                space.MoveCollider(proxy, Pose.At(new Vector3(-50, 0, 0)));
                break;
            case "shape edited":
                ((BoxShape)proxy.Shape).LocalSize = new Vector3(3);
                space.RefreshCollider(proxy);
                extents = new Vector3(1.5f);
                break;
            case "new body-local placement":
                proxy.BodyLocalPosition = new Vector3(0, 0, 5);
                expected = new Vector3(15, 0, 0);
                break;
            case "body moved and back":
                body.Position = new Vector3(40, 0, 0);
                space.RefreshBodyColliders(body);
                AssertNear(new Vector3(42, 0, 0), proxy.Bounds.Center);
                body.Position = new Vector3(10, 0, 0);
                break;
        }
        space.RefreshBodyColliders(body);

        AssertNear(expected, proxy.Bounds.Center);
        AssertNear(extents, proxy.Bounds.Extents);
        Assert.NotEqual(stamp, proxy.PoseStamp);
        var found = new List<ColliderProxy>();
        space.BroadPhase.Query(Aabb.FromCenter(expected, new Vector3(0.1f)), found, ~0);
        Assert.Contains(proxy, found);
    }

    [Fact]
    public void ARefreshFromTheSamePoseLeavesTheColliderAndItsStampAlone()
    {
        var (space, body, proxy) = Placed();
        int stamp = proxy.PoseStamp;
        body.Position = new Vector3(10, 0, 0);
        body.Rotation = Turn;
        space.RefreshBodyColliders(body);
        Assert.Equal(stamp, proxy.PoseStamp);
        AssertNear(new Vector3(12, 0, 0), proxy.Bounds.Center);
    }
}
