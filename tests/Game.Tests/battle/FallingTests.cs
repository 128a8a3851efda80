/*
 * Follows a soldier from a ground probe that misses, through the ragdoll, to standing again.
 * SoldierFixture supplies the host and the actor, and a ScriptedController records the calls the
 * actor makes on its driver, so the tests can check their order and timing. All the tests start
 * from the same ledge position, and the last one shows that a networked battle suppresses the
 * fall.
 */
using Game.Tests.Fixtures;

namespace Game.Tests.Battle;

public sealed class FallingTests
{
    /// <summary>A ledge: the ground probe (2.5 m down from 1.5 m up) misses ground 1.5 m below the feet.</summary>
    private static readonly Vector3 LedgeStart = new(0f, 1.5f, 0f);

    /// <summary>The first fall of a soldier without control is swallowed, once for good; the local player's is not.</summary>
    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 1)]
    public void AMissedGroundProbeMakesTheSoldierFall(bool localPlayer, int framesToFall)
    {
        using var f = new SoldierFixture();
        var (actor, driver) = f.CreateSoldier();
        if (localPlayer) f.MakeLocalPlayer(actor);
        actor.SpawnAt(LedgeStart);

        // For the local player this is zero steps, so the checks below see the state straight
        // after spawning. For the other soldier one step passes, in which the first miss clears
        // firstFall without a fall.
        f.Host.Step(framesToFall - 1);
        Assert.False(actor.fallenOver);
        Assert.Equal(localPlayer, actor.firstFall);
        Assert.Equal(0, driver.Count(nameof(ScriptedController.StartRagdoll)));

        f.Host.Step();
        Assert.True(actor.fallenOver);
        Assert.Equal(ActiveRaggy.State.Ragdoll, actor.ragdoll!.state);
        // Only calls after the last SpawnAt count, and input must be disabled before the ragdoll
        // starts, with nothing else in between.
        Assert.Equal([nameof(ScriptedController.DisableInput), nameof(ScriptedController.StartRagdoll)],
            driver.calls.Skip(driver.calls.LastIndexOf(nameof(ScriptedController.SpawnAt)) + 1));
        Assert.True(actor.animator!.GetBool("ragdolled"));
        Assert.Equal(1f, actor.animator.GetLayerWeight(Actor.RAGDOLL_ANIMATION_LAYER));
        Assert.Equal(0f, actor.ik!.weight);
        Assert.True(actor.ragdoll.ragdollObject!.ActiveSelf);
        Assert.Equal(localPlayer, actor.firstFall);
    }

    [Fact]
    public void AFallenSoldierRestsThenGetsUpWithInputBackHalfwayAndEndsOnce()
    {
        using var f = new SoldierFixture();
        var (actor, driver) = f.SpawnSoldier(LedgeStart);
        // Two steps, because the first miss of a soldier without control is swallowed.
        f.Host.Step(2);
        Assert.True(actor.fallenOver);
        float fellAt = Clock.Time;

        var calls = new List<(string Call, float At)>();
        // Attached after the fall, so the list holds only what happens from lying down onwards,
        // each call with its time.
        driver.observer = call => calls.Add((call, Clock.Time));

        Assert.True(f.Host.RunUntil(() => calls.Any(c => c.Call == nameof(ScriptedController.GettingUp)), 10f));
        float gotUpAt = calls.First(c => c.Call == nameof(ScriptedController.GettingUp)).At;
        // At least 3 s lying and 0.5 s at rest; the lying body settles within a second of landing.
        Assert.InRange(gotUpAt - fellAt, 3.45f, 4f);
        // Getting up has only begun: the animator has left the ragdolled state, but the soldier
        // counts as fallen until EndRagdoll.
        Assert.True(actor.fallenOver);
        Assert.False(actor.animator!.GetBool("ragdolled"));

        f.Host.RunFor(2f);
        var afterGetUp = calls.Where(c => c.At >= gotUpAt).ToList();
        var firstInput = afterGetUp.First(c => c.Call == nameof(ScriptedController.EnableInput)).At;
        // Input returns 0.75 s into a get-up that ends at 1.5 s, hence halfway.
        Assert.InRange(firstInput - gotUpAt, 0.75f, 0.8f);
        // EnableInput is repeated during and after the second half, whereas EndRagdoll must come
        // exactly once.
        Assert.True(afterGetUp.Count(c => c.Call == nameof(ScriptedController.EnableInput)) > 10);
        var ends = afterGetUp.Where(c => c.Call == nameof(ScriptedController.EndRagdoll)).ToList();
        Assert.Single(ends);
        Assert.InRange(ends[0].At - gotUpAt, 1.5f, 1.55f);

        Assert.False(actor.fallenOver);
        Assert.Equal(ActiveRaggy.State.Animate, actor.ragdoll!.state);
        Assert.False(actor.ragdoll.ragdollObject!.ActiveSelf);
        Assert.Equal(0f, actor.animator.GetLayerWeight(Actor.RAGDOLL_ANIMATION_LAYER));
        Assert.Equal(1f, actor.ik!.weight, 2);
        // Laid on the ground below the ledge, where the ragdoll came to rest.
        Assert.InRange(actor.Transform.Position.Y, -0.1f, 0.3f);
    }

    [Fact]
    public void OnlineABotWhoseProbeMissesKeepsMovingInsteadOfFalling()
    {
        using var f = new SoldierFixture();
        var (actor, driver) = f.SpawnSoldier(LedgeStart);
        // Clears the one-time exemption, so that a soldier who stays up owes it to the network
        // flag and not to a swallowed first fall.
        actor.firstFall = false;
        driver.velocity = new Vector3(0f, 0.2f, 1f);
        BattleServer.isnetwork = true;
        f.Host.RunFor(1f);
        Assert.False(actor.fallenOver);
        // One second at 0.2 m/s lifts the soldier from 1.5 to 1.7, so the driver's velocity alone
        // moves it and no drop is added.
        Assert.Equal(1.7f, actor.Transform.Position.Y, 1);
        Assert.Equal(1f, actor.Transform.Position.Z, 1);
    }
}
