/*
 * Pins down the lifetimes of three kinds of singleton: a plain object, a behaviour that creates
 * its own scene object, and a component that has to be placed in a scene. The tests compare object
 * identity before and after destruction, scene loads and a change of Host. Instances live in
 * static state, so each test works inside a Host.
 */
namespace Game.Tests.Foundation;

public sealed class SingletonTests
{
    public sealed class PlainThing
    {
    }

    public sealed class LongLived : SingletonBehavior<LongLived>
    {
    }

    public sealed class SceneOnly : SingletonComponent<SceneOnly>
    {
    }

    [Fact]
    public void PlainSingletonIsCreatedOnceUntilDestroyed()
    {
        using var host = new Host();
        var first = Singleton<PlainThing>.ins;
        Assert.Same(first, Singleton<PlainThing>.GetInstance());
        // Unlike ins and GetInstance, Create makes a new object even while one exists.
        Assert.NotSame(first, Singleton<PlainThing>.Create());
        Singleton<PlainThing>.DestroyInstance();
        Assert.NotSame(first, Singleton<PlainThing>.ins);
    }

    [Fact]
    public void BehaviourSingletonCreatesOneObjectNamedAfterItsClassAndSurvivesLoads()
    {
        using var host = new Host();
        int level = Scenes.Register("Level", _ => { });
        var a = LongLived.Instance;
        Assert.Same(a, LongLived.Instance);
        Assert.Equal("LongLived", a.Owner.Name);
        Assert.Single(World.FindAll<LongLived>());

        Scenes.Load(level);
        // The load is carried out by the step, so survival can be judged only after it.
        host.Step();
        Assert.True(a.Exists());
        Assert.Same(a, LongLived.Instance);

        World.DestroyImmediate(a.Owner);
        var b = LongLived.Instance;
        Assert.NotSame(a, b);
        Assert.True(b.Exists());
    }

    [Fact]
    public void SecondSceneComponentRemovesItsObjectInTheSameFrame()
    {
        using var host = new Host();
        var firstObj = new SceneObject("first");
        var first = firstObj.AddComponent<SceneOnly>();
        int level = Scenes.Register("Level", _ => new SceneObject("second").AddComponent<SceneOnly>());
        // Without this the load would remove the first object, and the second component would meet
        // no rival.
        World.KeepAcrossLoads(firstObj);
        Scenes.Load(level);
        host.Step();
        Assert.Null(World.Find("second"));
        Assert.Same(first, SceneOnly.Instance);

        World.DestroyImmediate(firstObj);
        // This kind is not created on demand: with its object gone, Instance is null.
        Assert.Null(SceneOnly.Instance);
    }

    [Fact]
    public void ANewHostStartsWithEmptySingletons()
    {
        PlainThing first;
        using (new Host())
        {
            first = Singleton<PlainThing>.ins;
        }
        using var host = new Host();
        Assert.NotSame(first, Singleton<PlainThing>.ins);
    }
}
