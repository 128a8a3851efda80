/*
 * Plays a seeded skirmish of 40 bots and writes to the test output which trigger colliders are
 * active and which rigid bodies are awake. It asserts nothing, so only an exception makes it fail.
 */
using Xunit.Abstractions;
namespace Game.Tests;
public sealed class TmpProbe(ITestOutputHelper output)
{
    [Fact]
    public void Probe()
    {
        LevelNavigationCache.Folder = Game.Tests.Levels.LevelTestKit.SharedCacheFolder;
        using var match = new SkirmishMatch(new SkirmishSettings { Bots = 40, Seed = 1, MaxSeconds = 70f, Quiet = true });
        match.Run(m =>
        {
            // Samples every 300th frame, and only from 40 s on, so frame 0 is skipped although 0 %
            // 300 is 0.
            if (m.Frames % 300 != 0 || m.Elapsed < 40f) return;
            var trig = World.FindAll<Collider>().Where(c => c.IsTrigger && c.IsActiveAndEnabled).ToList();
            var groups = trig.GroupBy(c => (c.GetComponentInParent<Vehicle>() != null ? "veh:" : "") + (c.GetComponentInParent<Actor>() != null ? "actor:" : "") + c.GetType().Name + ":L" + c.Owner.Layer);
            output.WriteLine($"t={m.Elapsed:0} triggers {trig.Count}: " + string.Join(", ", groups.Select(g => $"{g.Key} x{g.Count()}")));
            var bodies = World.FindAll<RigidBody>().Where(b => !b.IsSleeping && !b.IsKinematic).GroupBy(b => b.Owner.Name);
            output.WriteLine("  awake: " + string.Join(", ", bodies.Select(g => $"{g.Key} x{g.Count()}")));
        });
    }
}
