using Skirmish;

namespace Game.Tests.Levels;

public sealed class BotHelicopterAttackTests
{
    /// <summary>Within this many degrees of the target the nose gun's axis counts as on it.</summary>
    private const float NOSE_ON_DEGREES = 2f;

    /// <summary>
    /// Forty bots on a built-in level for ten minutes: its bot pilots fly attack runs (a minute
    /// and more of them), in them bring the nose gun's axis onto the target they lead, and fire
    /// the gun while they do.
    /// </summary>
    [Fact]
    public void OnABuiltInLevelBotPilotsFlyAttackRunsNoseOnTheirTargetAndFireTheirGuns()
    {
        LevelNavigationCache.Folder = LevelTestKit.SharedCacheFolder;
        using var match = new SkirmishMatch(new SkirmishSettings { Map = "Armor Field", Seed = 9, MaxSeconds = 600f, Quiet = true });
        float flown = 0f, noseOn = 0f;
        int rounds = 0;
        void Count(Projectile projectile, RayHit? hit)
        {
            if (projectile.source is { seat: { type: Seat.Type.Pilot, vehicle: Helicopter } } pilot && Flying(pilot) is { HelicopterAttackRunFlown: true }) rounds++;
        }
        Projectile.Resolved += Count;
        try
        {
            match.Run(m =>
            {
                foreach (var vehicle in ActorManager.instance!.vehicles)
                {
                    if (vehicle is not Helicopter helicopter || helicopter.dead || helicopter.Driver() is not { } pilot) continue;
                    if (Flying(pilot) is not { HelicopterAttackRunFlown: true, target: { } target }) continue;
                    flown += Clock.DeltaTime;
                    var muzzle = helicopter.helicopterMainWeapon!.configuration.muzzle!;
                    var toTarget = Vector3.Normalize(target.CenterPosition() - muzzle.Position);
                    if (MathF.Acos(Math.Clamp(Vector3.Dot(toTarget, muzzle.Forward), -1f, 1f)) * Mathx.Rad2Deg < NOSE_ON_DEGREES) noseOn += Clock.DeltaTime;
                }
            });
        }
        finally
        {
            Projectile.Resolved -= Count;
        }

        Assert.Empty(match.Result().Errors);
        Assert.True(flown > 60f, $"{flown:0} s of attack runs flown");
        Assert.True(noseOn > 0.5f, $"the nose on the target for {noseOn:0.00} s");
        Assert.True(rounds > 0, "no round of a pilot's gun in an attack run");
    }

    private static AiActorController? Flying(Actor pilot) => pilot.controller as AiActorController;
}
