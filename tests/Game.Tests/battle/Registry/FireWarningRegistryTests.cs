/*
 * Checks the number of soldiers that ActorManager.RegisterProjectile warns of a shot, using a line
 * of fire with one soldier for each reason to be warned or passed over.
 */
namespace Game.Tests.Battle.Registry;

public sealed class FireWarningRegistryTests
{
    [Fact]
    public void ShotWarnsTheEnemyBotsItPassesCloseToUnlessAWallStopsItFirst()
    {
        using var f = new RegistryFixture();
        f.StartMatch();
        var shooter = f.AliveSoldier(0, new Vector3(0f, 0f, -5f)).Actor;
        f.AliveSoldier(1, new Vector3(1f, 0f, 40f));   // next to the line of fire
        f.AliveSoldier(1, new Vector3(30f, 0f, 40f));  // far off it
        f.AliveSoldier(0, new Vector3(-1f, 0f, 40f));  // a teammate
        f.AliveSoldier(1, new Vector3(0f, 0f, 120f));  // behind the wall
        var wall = new SceneObject("Wall") { Layer = 0 };
        wall.Transform.Position = new Vector3(0f, 1f, 80f);
        // The box spans z 79.5 to 80.5 and reaches 3 m high, so it stops a shot at 1.5 m before
        // the last enemy but after the three soldiers at z 40.
        wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 4f, 1f);

        var shot = new SceneObject("Shot");
        shot.Transform.Position = new Vector3(0f, 1.5f, 0f);
        var projectile = shot.AddComponent<Projectile>();
        projectile.source = shooter;
        f.Host.Step();

        Assert.Equal(1, ActorManager.RegisterProjectile(projectile));

        // Without a source there is no team to tell enemies by, and nobody is warned.
        projectile.source = null;
        Assert.Equal(0, ActorManager.RegisterProjectile(projectile));
    }
}
