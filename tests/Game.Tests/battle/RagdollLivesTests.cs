using Game.Tests.Fixtures;

namespace Game.Tests.Battle;

/// <summary>A soldier's ragdoll over many lives: what one life leaves must not carry into the next.</summary>
public sealed class RagdollLivesTests
{
    [Theory]
    // how far one arm is pulled out of its socket while the body is hidden after the first life (m)
    [InlineData(0f)]
    [InlineData(0.3f)]
    public void ASoldierStartsEveryLifeWithItsRagdollWhole(float stretchWhileHidden)
    {
        using var f = new SoldierFixture();
        var (actor, _) = f.SpawnSoldier(Vector3.Zero);
        f.Host.Step();
        var ragdoll = actor.ragdoll!;
        var arm = ragdoll.joints.First(j => j.Owner.Name == "LeftLowerArm");
        var startGaps = new List<float>();
        var spins = new List<float>();
        for (int life = 0; life < 30; life++)
        {
            actor.Damage(200f, 0f, true, actor.CenterPosition(), Vector3.UnitZ, Vector3.Zero, null, 0);
            Assert.Equal(ActiveRaggy.State.Ragdoll, ragdoll.state);
            startGaps.Add(RagdollMeasures.WidestJointGap(ragdoll));
            spins.Add(ragdoll.rigidbodies.Max(b => b.AngularVelocity.Length()));
            f.Host.RunFor(1f);
            actor.SpawnAt(Vector3.Zero);
            if (life == 0 && stretchWhileHidden > 0f)
                arm.Transform.Position += new Vector3(0f, stretchWhileHidden, 0f);
            f.Host.Step();
        }
        Assert.True(startGaps.Max() < 0.01f, "widest joint gap at the start of each life: " + string.Join(", ", startGaps.Select(g => g.ToString("F3"))));
        Assert.True(spins.Max() == 0f, "fastest spin at the start of each life: " + string.Join(", ", spins.Select(s => s.ToString("F2"))));
    }
}
