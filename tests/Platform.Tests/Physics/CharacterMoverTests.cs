/*
 * Exercises CharacterMover in small scenes: walls, steps, slopes, ledges, large boxes, disabling
 * and its own child colliders. Each test creates a Host before anything else, builds colliders
 * with the PhysicsScene helpers and places a mover through Mover, then drives it with Move,
 * directly or through Walk, which steps the host after each move. Move takes a displacement, so
 * the tests supply the downward motion themselves. Position is the middle of the mover, so half
 * the height, 0.9, comes off Y to give the feet.
 */
using System.Numerics;
using static Platform.Tests.Physics.PhysicsScene;

namespace Platform.Tests.Physics;

public sealed class CharacterMoverTests
{
    private sealed class HitLog : Behaviour, ICharacterMoverHitHandler
    {
        /// <summary>
        /// Grows over the whole walk and is not cleared, so a test searches it for a contact
        /// instead of counting entries.
        /// </summary>
        public readonly List<MoverHit> Hits = new();

        public void OnMoverHit(MoverHit hit) => Hits.Add(hit);
    }

    private static CharacterMover Mover(Vector3 feet, float height = 1.8f, float radius = 0.4f)
    {
        var obj = new SceneObject("player");
        // Starts 0.03 above the given feet so the mover does not begin in contact; with the
        // default height and feet at 0 the centre is at 0.93.
        obj.Transform.Position = feet + new Vector3(0f, height / 2f + 0.03f, 0f);
        var m = obj.AddComponent<CharacterMover>();
        m.Height = height;
        m.Radius = radius;
        return m;
    }

    /// <summary>Walks for a number of physics steps at a horizontal velocity with gravity pressing down.</summary>
    private static void Walk(Host host, CharacterMover m, Vector3 velocity, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            // Multiplying by the fixed step turns a velocity into a displacement. The distances
            // expected by the tests imply a step of 1/30 s, so 60 steps at 3 make 6 metres.
            m.Move((velocity + new Vector3(0f, -5f, 0f)) * Clock.FixedDeltaTime);
            host.Step();
        }
    }

    [Fact]
    public void SlidesAlongAWallAndStaysGrounded()
    {
        using var host = new Host();
        FlatTerrain();
        var wall = Box(new Vector3(2.5f, 1f, 0f), new Vector3(1f, 2f, 40f), name: "wall");
        var m = Mover(Vector3.Zero);
        var log = m.Owner.AddComponent<HitLog>();
        Walk(host, m, new Vector3(3f, 0f, 3f), 60);
        var p = m.Transform.Position;
        // Pressed against the wall face at x = 2, it kept going along z.
        Assert.InRange(p.X, 2f - 0.4f - 0.05f, 2f - 0.4f);
        Assert.InRange(p.Z, 5f, 6.1f);
        Assert.True(m.IsGrounded);
        // Exact equality: the last move must have touched the wall and the floor and nothing else.
        Assert.Equal(CollisionFlags.Sides | CollisionFlags.Below, m.CollisionFlags);
        Assert.Contains(log.Hits, h => h.Collider == wall && MathF.Abs(h.Normal.X + 1f) < 1e-3f);
        Assert.Equal(0f, m.Velocity.X, 2);
        Assert.Equal(3f, m.Velocity.Z, 1);
    }

    [Theory]
    // step height, climbs
    [InlineData(0.2f, true)]
    [InlineData(0.28f, true)]
    [InlineData(0.5f, false)]
    public void ClimbsStepsUpToTheStepOffset(float stepHeight, bool climbs)
    {
        using var host = new Host();
        FlatTerrain();
        // The step covers z = 2 to 4 with its top at stepHeight. An unhindered walk is 4 metres,
        // so a climber ends on the step and not beyond it.
        Box(new Vector3(0f, stepHeight / 2f, 3f), new Vector3(4f, stepHeight, 2f), name: "step");
        var m = Mover(Vector3.Zero);
        Walk(host, m, new Vector3(0f, 0f, 2f), 60);
        float feet = m.Transform.Position.Y - 0.9f;
        if (climbs)
        {
            Assert.True(m.Transform.Position.Z > 2.5f);
            // Both values are rounded to one decimal, so a height of 0.28 is compared as 0.3.
            Assert.Equal(stepHeight, feet, 1);
        }
        else
        {
            // The face at z = 2 less the radius 0.4 stops the centre at 1.6; the bound leaves 0.01
            // of slack.
            Assert.True(m.Transform.Position.Z < 2f - 0.39f);
            Assert.Equal(0f, feet, 1);
        }
        Assert.True(m.IsGrounded);
    }

    [Theory]
    // slope in degrees, walks up
    [InlineData(20f, true)]
    [InlineData(35f, true)]
    [InlineData(60f, false)]
    public void WalksUpSlopesWithinTheLimit(float degrees, bool climbs)
    {
        using var host = new Host();
        float tan = MathF.Tan(degrees * MathF.PI / 180f);
        Terrain(100f, 201, (x, z) => z > 1f ? (z - 1f) * tan : 0f);
        var m = Mover(Vector3.Zero);
        Walk(host, m, new Vector3(0f, 0f, 2f), 45);
        float z = m.Transform.Position.Z;
        // On flat ground 45 steps at 2 make 3 metres, so a climber may lose less than half a
        // metre, while a refused slope holds the mover near its foot at z = 1.
        if (climbs) Assert.True(z > 2.5f, $"z = {z}");
        else Assert.True(z < 1.6f, $"z = {z}");
        Assert.True(m.IsGrounded);
    }

    [Fact]
    public void WalkingOffALedgeFallsAndLandsGrounded()
    {
        using var host = new Host();
        FlatTerrain();
        Box(new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f), name: "ledge");
        var m = Mover(new Vector3(0f, 2f, 0f));
        Walk(host, m, Vector3.Zero, 2);
        Assert.True(m.IsGrounded);
        // One move from z = 0 to 3 clears the ledge's edge at 2 by more than the radius, with no
        // downward part that could find a floor.
        m.Move(new Vector3(0f, 0f, 3f));
        Assert.False(m.IsGrounded);
        var fall = Vector3.Zero;
        for (int i = 0; i < 60 && !m.IsGrounded; i++)
        {
            // Speed builds up step by step as in free fall. The loop is bounded, so a mover that
            // never lands fails the assertion below instead of hanging.
            fall += Platform.Physics.Gravity * Clock.FixedDeltaTime;
            m.Move(fall * Clock.FixedDeltaTime);
            host.Step();
        }
        Assert.True(m.IsGrounded);
        Assert.Equal(0.9f, m.Transform.Position.Y, 1);
    }

    [Theory]
    // box side, step per physics step
    [InlineData(60f, 0.13f, -0.33f, 0.05f)]
    [InlineData(1000f, 0.13f, -0.33f, 0.05f)]
    [InlineData(60f, -0.07f, -0.2f, 0.11f)]
    [InlineData(1000f, 0.05f, -0.5f, -0.17f)]
    [InlineData(8f, 0.09f, -0.33f, 0.02f)]
    public void WalkingAcrossALargeBoxNeverSinksIntoIt(float side, float dx, float dy, float dz)
    {
        using var host = new Host();
        // Sinking the centre by half the side puts the top at y = 0 for each size. On the 8 m box,
        // 30 steps of 0.09 reach x = 2.7, still inside its edge at 4.
        Box(new Vector3(0f, -side / 2f, 0f), new Vector3(side), name: "ground");
        var m = Mover(Vector3.Zero);
        var step = new Vector3(dx, dy, dz);
        for (int i = 0; i < 30; i++)
        {
            m.Move(step);
            host.Step();
            float feet = m.Transform.Position.Y - 0.9f;
            Assert.True(feet >= -m.SkinWidth, $"step {i}: feet at {feet} near x = {m.Transform.Position.X}");
            Assert.True(m.IsGrounded, $"step {i}: not grounded near x = {m.Transform.Position.X}");
        }
    }

    [Fact]
    public void ASwitchedOffMoverNeitherMovesNorBlocks()
    {
        using var host = new Host();
        var m = Mover(Vector3.Zero);
        var center = m.Transform.Position;
        Assert.True(Platform.Physics.Raycast(center + new Vector3(-5f, 0f, 0f), Vector3.UnitX, out var hit));
        Assert.Same(m, hit.Collider);
        m.Enabled = false;
        // The mover was the only collider in the scene, so the same ray now meets nothing.
        Assert.False(Platform.Physics.Raycast(center + new Vector3(-5f, 0f, 0f), Vector3.UnitX));
        Assert.Equal(CollisionFlags.None, m.Move(new Vector3(1f, 0f, 0f)));
        Assert.Equal(center, m.Transform.Position);
    }

    [Fact]
    public void IgnoresTheCollidersOfItsOwnHierarchy()
    {
        using var host = new Host();
        FlatTerrain();
        var m = Mover(Vector3.Zero);
        var hitbox = new SceneObject("hitbox");
        hitbox.Transform.SetParent(m.Transform, false);
        // The box reaches from 0.2 to 0.8 ahead of the centre, overlapping the mover and sticking
        // out in front, so treating it as an obstacle would spoil the 1 metre walk.
        hitbox.Transform.LocalPosition = new Vector3(0f, 0f, 0.5f);
        hitbox.AddComponent<BoxCollider>().Size = new Vector3(0.6f);
        Walk(host, m, new Vector3(0f, 0f, 2f), 15);
        Assert.Equal(1f, m.Transform.Position.Z, 1);
    }
}
