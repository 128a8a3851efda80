/*
 * Checks that a look-at pass that throws does not stop a soldier's aiming: three failing passes
 * leave a single log entry, and later passes still aim.
 */
using Game.Tests.Fixtures;

namespace Game.Tests.Battle;

public sealed class ActorIkTests
{
    [Fact]
    public void AFailingLookAtPassIsLoggedOnceAndTheNextPassesStillAim()
    {
        LogGuard.Expect("ActorIk on ");
        using var f = new SoldierFixture();
        var (actor, _) = f.SpawnSoldier(Vector3.Zero);
        f.Host.Step();
        var ik = actor.ik!;
        using var log = new LogCapture();

        // A pass with no animator to look with fails inside the pass every time.
        for (int i = 0; i < 3; i++) ik.OnLookAtPass(null!);
        // These steps run the ordinary passes with the soldier's real animator, whose look-at
        // position is compared below.
        f.Host.Step(2);

        var error = Assert.Single(log.Errors);
        Assert.Contains(ik.Name, error.Text);
        Assert.Contains(nameof(NullReferenceException), error.Text);
        Assert.Equal(ik.aimPoint, ik.animator!.LookAtPosition);
    }
}
