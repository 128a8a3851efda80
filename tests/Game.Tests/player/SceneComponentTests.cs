/*
 * Checks small scene components by building a few scene objects, stepping a Host and reading back
 * the transforms or materials they drive. A test creates its Host before any scene object and
 * disposes it at the end, and the guides only turn once the host has stepped. The shared Process
 * collection keeps these classes from running in parallel, which matters because state such as the
 * clock is static.
 */
namespace Game.Tests.Player;

[Collection("Process")]
public sealed class SceneComponentTests
{
    /// <summary>
    /// DelayFrame counts the frames skipped between two updates: 0 updates on each frame, 2 only on
    /// frames 3 and 6.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 1, 2, 3, 4, 5, 6 })]
    [InlineData(2, new[] { 3, 6 })]
    public void TheYawGuideUpdatesEveryDelayPlusOneFrames(int delay, int[] updateFrames)
    {
        using var host = new Host();
        var a = new SceneObject("A").Transform;
        var b = new SceneObject("B").Transform;
        var guide = new SceneObject("Guide").AddComponent<DeltaYawGui>();
        guide.a = a;
        guide.b = b;
        guide.DelayFrame = delay;
        guide.offset = new Vector3(0f, 5f, 0f);

        var updated = new List<int>();
        for (int frame = 1; frame <= 6; frame++)
        {
            a.Rotation = Mathx.Euler(0f, 10f * frame, 0f);
            b.Rotation = Mathx.Euler(0f, 4f * frame, 0f);
            host.Step();
            // The yaws drift apart by 10 - 4 = 6 degrees a frame and the offset adds 5. With a
            // delay of 2 the guide shows 23 on frame 3 and still 23 on frame 4, where 29 would be
            // current, so frame 4 is not recorded.
            if (MathF.Abs(guide.Transform.LocalEulerAngles.Y - (6f * frame + 5f)) < 0.01f) updated.Add(frame);
        }

        Assert.Equal(updateFrames, updated);
    }

    [Fact]
    public void TheScreenYawGuideTurnsInTheScreenPlane()
    {
        using var host = new Host();
        var a = new SceneObject("A").Transform;
        var b = new SceneObject("B").Transform;
        a.Rotation = Mathx.Euler(0f, 50f, 0f);
        b.Rotation = Mathx.Euler(0f, 20f, 0f);
        var guide = new SceneObject("Compass").AddComponent<DeltaYawGuUI>();
        guide.a = a;
        guide.b = b;

        host.Step();

        // The difference 50 - 20 = 30 lands on Z, the axis that turns a flat screen element, and
        // not on Y.
        Assert.Equal(new Vector3(0f, 0f, 30f), guide.Transform.LocalEulerAngles, new VectorComparer());
    }

    [Theory]
    [InlineData(0.1f, 0f)]   // too slow: it follows the vehicle itself
    [InlineData(5f, 90f)]    // it turns towards where the vehicle goes
    public void TheHeadingGuideFollowsTheMotionOnlyAboveItsThreshold(float speed, float expectedYaw)
    {
        using var host = new Host();
        var vehicle = new SceneObject("Vehicle");
        var body = vehicle.AddComponent<RigidBody>();
        body.UseGravity = false;
        var guide = new SceneObject("Heading").AddComponent<HeadingGuide>();
        guide.Transform.SetParent(vehicle.Transform, false);
        // The start at 45 degrees matches neither expected yaw, so a guide that never turns fails
        // both cases.
        guide.Transform.Rotation = Mathx.Euler(0f, 45f, 0f);

        // Motion along +X is a yaw of 90 while the vehicle itself stays at yaw 0, which keeps the
        // two outcomes apart.
        body.Velocity = new Vector3(speed, 0f, 0f);
        host.RunFor(1f);

        Assert.Equal(expectedYaw, guide.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void AnOwnerColourStaysWhenTheVehicleIsLeft()
    {
        using var host = new Host();
        var obj = new SceneObject("Tank");
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material("Paint");
        var indicator = obj.AddComponent<OwnerIndicator>();
        indicator.rendererM = renderer;
        host.Step();

        indicator.SetOwner(1);
        var red = Color.Lerp(ColorScheme.TeamColor(1), Color.Black, 0.2f);
        Assert.Equal(red, renderer.Material!.Color);
        Assert.True(renderer.Enabled);

        // An owner of -1 means nobody, and the last team's colour must remain.
        indicator.SetOwner(-1);
        Assert.Equal(red, renderer.Material!.Color);
    }

    [Fact]
    public void TrackOffsetsLeaveTheMaterialAlone()
    {
        using var host = new Host();
        var material = new Material("Track");
        var track = new SceneObject("Track").AddComponent<UvAutoScroll>();
        track.material = material;
        track.speed = new Vector2(1f, 0f);

        host.Step(3);
        track.IncrementOffset(new Vector2(0.5f, 0f));
        track.SetOffset(Vector2.One);

        Assert.Equal(Vector2.Zero, material.MainTextureOffset);
    }

    private sealed class VectorComparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 0.01f;

        /// <summary>
        /// Values equal within a tolerance must share a hash code, and a constant is the simplest
        /// way to ensure that.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
