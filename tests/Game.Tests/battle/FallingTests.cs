namespace Game.Tests.Battle;

public sealed class FallingTests
{
    /// <summary>A ledge: the ground probe (2.5 m down from 1.5 m up) misses ground 1.5 m below the feet.</summary>
    private static readonly Vector3 LedgeStart = new(0f, 1.5f, 0f);

    [Fact]
    public void ABotSwallowsItsFirstFallAndFallsOnTheSecondMiss()
    {
        using var f = new SoldierFixture();
        var (actor, driver) = f.SpawnSoldier(LedgeStart);

        f.Host.Step();
        Assert.False(actor.firstFall);
        Assert.False(actor.fallenOver);
        Assert.Equal(0, driver.Count(nameof(ScriptedController.StartRagdoll)));

        f.Host.Step();
        Assert.True(actor.fallenOver);
        Assert.Equal(ActiveRaggy.State.Ragdoll, actor.ragdoll!.state);
        Assert.Equal([nameof(ScriptedController.DisableInput), nameof(ScriptedController.StartRagdoll)],
            driver.calls.Skip(driver.calls.LastIndexOf(nameof(ScriptedController.SpawnAt)) + 1));
        Assert.True(actor.animator!.GetBool("ragdolled"));
        Assert.Equal(1f, actor.animator.GetLayerWeight(Actor.RAGDOLL_ANIMATION_LAYER));
        Assert.Equal(0f, actor.ik!.weight);
        Assert.True(actor.ragdoll.ragdollObject!.ActiveSelf);
    }

    [Fact]
    public void TheLocalPlayersFirstFallIsNotSwallowed()
    {
        using var f = new SoldierFixture();
        var (actor, _) = f.CreateSoldier();
        f.MakeLocalPlayer(actor);
        actor.SpawnAt(LedgeStart);
        f.Host.Step();
        Assert.True(actor.fallenOver);
        Assert.True(actor.firstFall);
    }

    [Fact]
    public void AFallenSoldierRestsThenGetsUpWithInputBackHalfwayAndEndsOnce()
    {
        using var f = new SoldierFixture();
        var (actor, driver) = f.SpawnSoldier(LedgeStart);
        f.Host.Step(2);
        Assert.True(actor.fallenOver);
        float fellAt = Clock.Time;

        var calls = new List<(string Call, float At)>();
        driver.observer = call => calls.Add((call, Clock.Time));

        Assert.True(f.Host.RunUntil(() => calls.Any(c => c.Call == nameof(ScriptedController.GettingUp)), 10f));
        float gotUpAt = calls.First(c => c.Call == nameof(ScriptedController.GettingUp)).At;
        // At least 3 s lying and 0.5 s at rest; the lying body settles within a second of landing.
        Assert.InRange(gotUpAt - fellAt, 3.45f, 4f);
        Assert.True(actor.fallenOver);
        Assert.False(actor.animator!.GetBool("ragdolled"));

        f.Host.RunFor(2f);
        var afterGetUp = calls.Where(c => c.At >= gotUpAt).ToList();
        var firstInput = afterGetUp.First(c => c.Call == nameof(ScriptedController.EnableInput)).At;
        Assert.InRange(firstInput - gotUpAt, 0.75f, 0.8f);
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
        actor.firstFall = false;
        driver.velocity = new Vector3(0f, 0.2f, 1f);
        BattleServer.isnetwork = true;
        f.Host.RunFor(1f);
        Assert.False(actor.fallenOver);
        Assert.Equal(1.7f, actor.Transform.Position.Y, 1);
        Assert.Equal(1f, actor.Transform.Position.Z, 1);
    }

    [Fact]
    public void ASoldierLyingAsARagdollIsPushedByAHitInsteadOfFlinching()
    {
        using var f = new SoldierFixture();
        var (actor, driver) = f.SpawnSoldier(LedgeStart);
        f.Host.Step(2);
        var body = actor.ragdoll!.MainRigidbody()!;
        var before = body.Velocity;

        Assert.True(actor.Damage(10f, 0f, false, actor.CenterPosition(), Vector3.UnitX, new Vector3(120f, 0f, 0f), null, 0));
        f.Host.Step();

        Assert.True(body.Velocity.X - before.X > 3f, $"pushed to {body.Velocity}");
        Assert.True(actor.hurtAction.TrueDone());
    }

    [Fact]
    public void InstantGetUpStandsAtOnce()
    {
        using var f = new SoldierFixture();
        var (actor, driver) = f.SpawnSoldier(LedgeStart);
        f.Host.Step(2);
        actor.InstantGetUp();
        Assert.False(actor.fallenOver);
        Assert.Equal(ActiveRaggy.State.Animate, actor.ragdoll!.state);
        Assert.Equal(1f, actor.ik!.weight);
        Assert.Equal(
            [nameof(ScriptedController.GettingUp), nameof(ScriptedController.EnableInput), nameof(ScriptedController.EndRagdoll)],
            driver.calls.TakeLast(3));
    }
}
