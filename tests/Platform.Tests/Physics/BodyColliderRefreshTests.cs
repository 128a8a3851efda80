/*
 * Checks when a collider attached to a body is placed anew and when it is left alone, working on
 * PhysicsSpace directly without scene objects. Placed builds one body with one offset collider and
 * refreshes it once; the tests then disturb something, or write the same pose again, and refresh
 * once more. PoseStamp is the witness: it must differ after a new placement and stay equal after a
 * skipped one. A separate test drives ColliderProxy.SetPose alone to pin down what counts as the
 * same pose.
 */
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
        // The collider was added at the origin, so this refresh carries it to its place: the
        // quarter turn about y takes the offset (0, 0, 2) to (2, 0, 0), and with the body at x =
        // 10 the centre lands on (12, 0, 0).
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
        // Half the box's size: 1 gives 0.5, and the edited size 3 gives 1.5.
        var extents = new Vector3(0.5f);
        AssertNear(expected, proxy.Bounds.Center);
        int stamp = proxy.PoseStamp;

        switch (disturbance)
        {
            case "placed elsewhere":
                // The body's pose is untouched here, so a refresh that looked only at the body
                // would leave the collider at -50.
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
                // The body ends on its starting numbers, yet the stamp must still differ because
                // the collider was at 42 in between.
                body.Position = new Vector3(10, 0, 0);
                break;
        }
        space.RefreshBodyColliders(body);

        AssertNear(expected, proxy.Bounds.Center);
        AssertNear(extents, proxy.Bounds.Extents);
        Assert.NotEqual(stamp, proxy.PoseStamp);
        var found = new List<ColliderProxy>();
        // Bounds could be right while the grid still files the collider under its old cell, so the
        // broad phase is asked too.
        space.BroadPhase.Query(Aabb.FromCenter(expected, new Vector3(0.1f)), found, ~0);
        Assert.Contains(proxy, found);
    }

    /// <summary>A pose that differs in one bit of any one of its ten numbers is a new pose; the same bits are not.</summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    public void APoseOneBitAwayIsPlacedAndTheSameBitsAreNot(int changed)
    {
        var numbers = new[] { 1.5f, -2f, 3.25f, 0f, 0.6f, 0f, 0.8f, 1f, 2f, 0.5f };
        Pose Make(float[] n) => new(new Vector3(n[0], n[1], n[2]), new Quaternion(n[3], n[4], n[5], n[6]), new Vector3(n[7], n[8], n[9]));
        // The compare reads a pose as five words: ten numbers and nothing else.
        Assert.Equal(40, System.Runtime.CompilerServices.Unsafe.SizeOf<Pose>());
        var proxy = new ColliderProxy(new SphereShape { LocalRadius = 0.5f }, 1);
        Assert.True(proxy.SetPose(Make(numbers)));
        var next = (float[])numbers.Clone();
        // Flipping the lowest bit gives the neighbouring float, about 1.5000001 for 1.5, so a
        // compare with a tolerance would fail here. At -1 the pose stays as it was.
        if (changed >= 0) next[changed] = BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(next[changed]) ^ 1);
        Assert.Equal(changed >= 0, proxy.SetPose(Make(next)));
        Assert.False(proxy.SetPose(Make(next)));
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
