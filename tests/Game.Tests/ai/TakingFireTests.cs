/*
 * Checks when a bot marks a passing shot and which direction it stores. Shot builds a projectile
 * that only supplies position, heading, speed and source; the test registers it with ActorManager
 * and reads the bot's takingFireDirection shortly before and after the expected moment.
 */
namespace Game.Tests.AI;

public sealed class TakingFireTests
{
    /// <summary>A shot that is never stepped: only its warning runs.</summary>
    private static Projectile Shot(Actor source, Vector3 from, Vector3 forward)
    {
        var shot = new SceneObject("Shot");
        shot.SetActive(false);
        shot.Transform.Position = from;
        shot.Transform.Rotation = Mathx.LookRotation(forward, Vector3.UnitY);
        var projectile = shot.AddComponent<Projectile>();
        projectile.source = source;
        return projectile;
    }

    [Fact]
    public void ABotMarksEachShotFromItsOwnSideOnceItHasPassedAndTheReactionTimeIsOver()
    {
        using var f = new BotFixture();
        f.StartMatch();
        var bot = f.SpawnBot(1, new Vector3(0f, 0f, 40f));
        var shooter = f.Dummy(0, new Vector3(0f, 0f, -5f));
        f.RunFor(0.5f);

        // One shot after the other, from two sides: a finished warning must not leak into the next.
        var sides = new[] { (From: new Vector3(0f, 1.5f, 0f), Forward: Vector3.UnitZ), (From: new Vector3(40f, 1.5f, 40f), Forward: -Vector3.UnitX) };
        foreach (var (from, forward) in sides)
        {
            var shot = Shot(shooter, from, forward);
            // Both shots start 40 m from the bot at (0, 0, 40), one coming along +z and one along
            // -x. Flight time plus reaction time gives the moment, read 0.1 s before and 0.1 s
            // after.
            float due = 40f / shot.configuration.speed + bot.PARAMETERS.TAKING_FIRE_REACTION_TIME;
            bot.takingFireDirection = Vector3.Zero;

            Assert.Equal(1, ActorManager.RegisterProjectile(shot));
            f.RunFor(MathF.Max(0f, due - 0.1f));
            Assert.Equal(Vector3.Zero, bot.takingFireDirection);

            f.RunFor(0.2f);
            Assert.True(bot.IsTakingFire());
            // The stored direction points back along the flight: (0, 0, -1) for the shot flying
            // along +z.
            Assert.True(Vector3.Distance(-forward, bot.takingFireDirection) < 1e-4f, $"marked from {bot.takingFireDirection}");
        }
    }
}
