/*
 * Checks that a ManagerSpawner replaces managers left in the scene with a copy of its template,
 * leaving exactly one ActorManager.
 */
namespace Game.Tests.Battle.Registry;

public sealed class ManagerSpawnerTests
{
    [Fact]
    public void SceneStartsWithFreshManagers()
    {
        using var host = new Host();
        var template = Templates.Build(() =>
        {
            var managers = new SceneObject("Managers");
            // The score of 7 marks the template, so the check below can tell its copy from the old
            // manager.
            managers.AddComponent<ActorManager>().m_iLocalPlayerScore = 7;
            return managers;
        });
        var old = new SceneObject("Old Managers");
        old.AddComponent<ActorManager>();

        var spawner = new SceneObject("Manager Spawner");
        // Kept inactive until the prefab is set, so the spawner does not start without one.
        spawner.SetActive(false);
        spawner.AddComponent<ManagerSpawner>().prefab = template;
        spawner.SetActive(true);
        host.Step();

        Assert.False(old.Exists());
        Assert.True(ActorManager.instance.Exists());
        Assert.Equal(7, ActorManager.instance.m_iLocalPlayerScore);
        Assert.Single(World.FindAll<ActorManager>());
    }
}
