/*
 * Checks that a health change brought by a server verdict is visible to behaviours in the very
 * frame in which the message is handled, whether they were created before the session or after it.
 * The test arms one watcher of each age on the same victim, applies a verdict and compares the
 * frame each one noted.
 */
namespace Online.Tests.Net;

public sealed class ReceivedMessageOrderTests
{
    /// <summary>Notes, in its own frame step, the first frame in which the watched soldier's health changed.</summary>
    private sealed class HealthWatch : Behaviour
    {
        public Actor? Watched;
        public float StartHealth;
        public int SeenInFrame = -1;

        protected override void OnFrame()
        {
            if (Watched == null || SeenInFrame >= 0) return;
            // Written once only: -1 means nothing seen yet, and the guard above keeps later frames
            // from overwriting the first sighting.
            if (Watched.health != StartHealth) SeenInFrame = Clock.FrameCount;
        }
    }

    [Fact]
    public void SoldiersMadeBeforeAndAfterTheSessionSeeAServerVerdictInTheSameFrame()
    {
        HealthWatch? early = null;
        using var f = new OnlineFixture(beforeSession: () => early = new SceneObject("Soldier before the session").AddComponent<HealthWatch>());
        f.Join(3, 0, (5, 1), (7, 1));
        var victim = f.Respawn(7);
        var late = f.Respawn(5).Owner.AddComponent<HealthWatch>();
        foreach (var watch in new[] { early!, late })
        {
            watch.Watched = victim;
            watch.StartHealth = victim.health;
        }
        f.Host.Step();

        f.Apply(ServerSays.Verdict(victim: 7, attacker: 3, damage: 35f, health: 65));

        Assert.Equal(65f, victim.health);
        // The note is taken only in OnFrame, so a watcher that ran before the message was handled
        // would still hold -1 here.
        Assert.Equal(Clock.FrameCount, early!.SeenInFrame);
        Assert.Equal(Clock.FrameCount, late.SeenInFrame);
    }
}
